using Engine;
using Kavra;
using Platform.Ads;

/// <summary>
/// Starts the in-game billboard ads once the mediation has started, when ads are on and the device has at least
/// 3074 MB of memory, passing the user's consent (none when the user has not answered); stops them for the rest
/// of the run when ads are switched off. Subscribes to the mediation once per run, however often its scene loads.
/// </summary>
public class BillvueAds : Component
{
    public const int MinMemoryMb = 3074;

    private sealed class State { public bool subscribed; public bool listening; }

    protected override void Awake()
    {
        var s = RuntimeLocal<State>.Value;
        if (s.subscribed) return;
        s.subscribed = true;
        AdsManager.onMedrixManagerInitialized += OnMedrixInit;
    }

    public static void OnMedrixInit(MediationConfiguration configuration)
    {
        if (!AdsManager.IsAdsEnabled() || SystemInfo.systemMemorySize < MinMemoryMb) return;
        var s = RuntimeLocal<State>.Value;
        if (!s.listening)
        {
            s.listening = true;
            AdsManager.OnAdsEnabled += OnAdsEnable;
        }
        switch (MediationSettings.userConsent)
        {
            case MediationConsent.Accepted: BillboardSdk.SetConsent(true); break;
            case MediationConsent.Denied: BillboardSdk.SetConsent(false); break;
        }
        BillboardSdk.Start();
    }

    public static void OnAdsEnable(bool enabled)
    {
        if (!enabled) BillboardSdk.Stop();
    }
}
