using Engine;
using Platform.Ads;

namespace Kavra.AttributionAnalytics;

/// <summary>
/// The attribution start-up's settings, the resource "AttributionSettings". The keys in the repository are
/// placeholders; a key is never logged or shown (the attribution journal masks it).
/// </summary>
public class AttributionSettings : DataAsset
{
    public const string ResourcePath = nameof(AttributionSettings);

    public string androidKey = "";
    public string iOSKey = "";
    public bool limitUserTracking;
    public bool ignoreConsentFlow;
    public bool isIrldEnabled;
    public bool useCMPConsentFlow;
    public AttributionSdk.StoreKind appStoreType = AttributionSdk.StoreKind.GooglePlay;
    [System.Text.Json.Serialization.JsonIgnore]
    public AttributionUserConsentBase consentProvider = new AttributionMedrixUserConsent();
    private bool consentRequired;

    public string AndroidKey => androidKey;
    public string IOSKey => iOSKey;
    public bool LimitUserTracking => limitUserTracking;
    public bool IgnoreConsentFlow => ignoreConsentFlow;
    public bool UseCMPConsentFlow => useCMPConsentFlow;
    public bool IsIrldEnabled => isIrldEnabled;
    public AttributionSdk.StoreKind AppStoreType => appStoreType;
    public bool IsConsentRequired { get => consentRequired; set => consentRequired = value; }
    public AttributionConsentStatus ConsentStatus => consentProvider.CheckOptInValue();

    public void SetConsentRequired(bool required) => consentRequired = required;
}

public enum AttributionConsentStatus { Undefined = 0, Accepted = 1, Denied = 2 }

public abstract class AttributionUserConsentBase
{
    public abstract AttributionConsentStatus CheckOptInValue();
}

/// <summary>The mediation's consent as attribution consent: accepted only when the user accepted; an unanswered question is no consent.</summary>
public class AttributionMedrixUserConsent : AttributionUserConsentBase
{
    public override AttributionConsentStatus CheckOptInValue()
        => MediationSettings.userConsent == MediationConsent.Accepted ? AttributionConsentStatus.Accepted : AttributionConsentStatus.Denied;
}
