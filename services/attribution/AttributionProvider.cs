/*
 * Start-up runs in two steps: Init, called by the startup hook, makes the pause listener and
 * subscribes to the mediation's report, and the report then leads through
 * OnMedrixManagerInitCallback to InitAttribution. That method sets the store and the tracking
 * choice on the SDK instance, connects it, and runs the queued OnInitialized handlers. The
 * settings, the instance and the queue live in one State object that the methods share. Sending an
 * event or asking for the installation id creates the instance on demand.
 */
using Engine;
using Engine.Hosting;
using Platform.Ads;

namespace Kavra.AttributionAnalytics;

/// <summary>
/// Starts the attribution SDK once the mediation reported its start, with the user's consent: the advertising id
/// is left out unless the user accepted tracking (or when the settings limit tracking). A missing settings asset
/// is logged as an error and a default one stands in, so the other listeners of the mediation's start still run.
/// </summary>
public static class AttributionProvider
{
    private sealed class State
    {
        public Action? onInitialized;
        public AttributionSettings? settings;
        public AttributionCallbackObject? behaviour;
        public AttributionSdk? instance;
        public MediationConfiguration? configuration;
    }

    private static State S => RuntimeLocal<State>.Value;

    /// <summary>
    /// Handlers run once, at the end of InitAttribution; one added later waits for the next run of
    /// that method.
    /// </summary>
    public static event Action OnInitialized { add => S.onInitialized += value; remove => S.onInitialized -= value; }

    public static AttributionSettings Settings
    {
        get
        {
            var s = S;
            if (s.settings is not null) return s.settings;
            var loaded = Resources.Load<AttributionSettings>(AttributionSettings.ResourcePath);
            if (loaded is null)
            {
                Debug.LogError($"Attribution settings not found: add the resource \"{AttributionSettings.ResourcePath}\"; defaults without keys are used.");
                loaded = DataAsset.CreateInstance<AttributionSettings>();
            }
            // The default asset is cached too, so a missing resource is looked up and logged once
            // per State.
            return s.settings = loaded;
        }
    }

    /// <summary>Waits for the mediation's start report; the pause listener's object is made now, with the other start-up objects.</summary>
    [StartupHook(StartupStage.AfterFirstScene)]
    public static void Init()
    {
        GetBehaviour();
        AdsManager.onMedrixManagerInitialized += OnMedrixManagerInitCallback;
    }

    public static void OnMedrixManagerInitCallback(MediationConfiguration configuration)
    {
        // A report with an error keeps the subscription, so a later report starts the SDK again.
        if (configuration.Error is null) AdsManager.onMedrixManagerInitialized -= OnMedrixManagerInitCallback;
        S.configuration = configuration;
        Settings.IsConsentRequired = configuration.IsConsentRequired;
        // Must be queued before InitAttribution, which empties the queue.
        if (Settings.IsIrldEnabled) OnInitialized += ImpressionLevelStep;
        InitAttribution();
    }

    public static void InitAttribution()
    {
        var s = S;
        GetBehaviour();
        var instance = AttributionConnect();
        instance.SetStore(Settings.AppStoreType);
        // Undefined and Denied both opt out; only Accepted without the limit opts in. The choice
        // is made before Connect.
        if (Settings.LimitUserTracking || CheckOptInValue() != AttributionConsentStatus.Accepted) instance.OptOut("advertising_id");
        else instance.OptIn();
        instance.Connect();
        Debug.Log("Attribution start-up finished");
        var callbacks = s.onInitialized;
        // Cleared before the call, so a handler that subscribes again while running is kept for
        // the next run.
        s.onInitialized = null;
        callbacks?.Invoke();
    }

    private static void ImpressionLevelStep()
    {
        // An exception leaving this handler would stop the handlers queued after it.
        try
        {
            int size = MediationSettings.presetBannerSize == 0 ? 1 : MediationSettings.presetBannerSize;
            S.configuration?.Manager?.GetBannerView(size);
            Debug.Log("Attribution impression-level revenue enabled");
        }
        catch (Exception e)
        {
            Debug.Log("Attribution impression-level revenue not enabled: " + e.Message);
        }
    }

    public static AttributionCallbackObject GetBehaviour()
    {
        var s = S;
        // The second test asks the engine object itself, since a non-null reference may point to a
        // destroyed one.
        if (s.behaviour is not null && s.behaviour) return s.behaviour;
        var go = new GameObject(nameof(AttributionCallbackObject));
        EngineObject.DontDestroyOnLoad(go);
        return s.behaviour = go.AddComponent<AttributionCallbackObject>();
    }

    /// <summary>
    /// The key is read only when the instance is created.
    /// </summary>
    public static AttributionSdk AttributionConnect() => S.instance ??= AttributionSdk.GetInstance(Settings.AndroidKey);

    internal static void OnApplicationPause(bool paused)
    {
        // Reads the field directly, so a resume before any instance exists creates none.
        if (!paused && S.instance is { } i) i.Connect();
    }

    public static AttributionConsentStatus CheckOptInValue() => Settings.ConsentStatus;

    public static void SetConsent(bool required) => Settings.IsConsentRequired = required;

    public static void SendEvent(string name)
    {
        if (!Settings.LimitUserTracking) AttributionConnect().SendEvent(name);
    }

    public static void SendEvent(string name, int value)
    {
        // Invariant formatting keeps the text the same under every device culture.
        if (!Settings.LimitUserTracking) AttributionConnect().SendEvent(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static string GetAnalyticsInstallationId() => AttributionConnect().GetInstallationId();
}
