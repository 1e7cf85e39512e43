using Engine;
using Engine.Hosting;
using Kavra.ADS;
using Kavra.ADS.Core;
using Kavra.Utility;
using Platform.Ads;

namespace Kavra;

/// <summary>
/// The game's ads facade over the mediation SDK: creates its manager 5 s after start-up, shows interstitial and
/// rewarded ads with one show routine, hands rewarded results to one-shot callbacks (at most one of success and
/// failure per request, once), owns the small banner's view and its lifecycle, and forwards the shared ad state
/// to the SDK. A fullscreen ad always ends: an SDK that never reports the end is closed by a watchdog after
/// <see cref="fullscreenAdTimeout"/> seconds of real time, and an end reported after that is ignored.
/// Main thread only.
/// </summary>
public static partial class AdsManager
{
    /// <summary>Seconds of real time a fullscreen ad may stay without its end being reported. Default value: 120.</summary>
    public const float DefaultFullscreenAdTimeout = 120f;
    public const string LastActiveNetworkKey = "LastActiveNetwork";
    /// <summary>Mediation extra of the mediated social network: data processing options.</summary>
    public const string DataProcessingExtra = "facebook_data_processing_options";
    /// <summary>Mediation extra of the mediated social network: advertiser tracking ("1" only with consent).</summary>
    public const string AdvertiserTrackingExtra = "facebook_advertiser_tracking_enabled";

    private static KavraDebug Channel => KavraDebug.ADS;

    private sealed class State
    {
        public MediationManager? current;
        public BannerView? bannerView;
        public BaseBannerLifecycle? bannerLifecycle;
        public Action<MediationConfiguration>? initQueue;
        public SafeEvent<Action<bool>>? adsEnabledEvent;
        public SafeEvent<Action>? bannerShownEvent, bannerHiddenEvent, interstitialShowEvent, interstitialClosedEvent,
            rewardedShowEvent, rewardedClosedEvent, rewardedCompletedEvent;
        public readonly List<Action> rewardedSuccessfulOnce = new();
        public readonly List<Action> rewardedFailOnce = new();
        public int bannerSize;
        /// <summary>The fullscreen kind on screen now (Interstitial or Rewarded), else None.</summary>
        public AdKind showing = AdKind.None;
        public int showToken;
        public float fullscreenAdTimeout = DefaultFullscreenAdTimeout;
        public bool interopSubscribed;
        /// <summary>The build runs without ads (the desktop profile): a show that finds no manager is expected, not an error.</summary>
        public bool withoutAds;
    }

    private static State S => RuntimeLocal<State>.Value;

    /// <summary>The main mediation manager; null until its creation succeeded.</summary>
    public static MediationManager? current => S.current;

    /// <summary>Whether this build runs without ads (said once, when the manager was refused).</summary>
    internal static bool WithoutAds => S.withoutAds;

    /// <summary>The banner lifecycle in force; a new lifecycle made with a predecessor installs itself.</summary>
    public static BaseBannerLifecycle bannerLifecycle
    {
        get => S.bannerLifecycle ??= new SmallBannerAdLifecycle(null);
        internal set => S.bannerLifecycle = value;
    }

    internal static bool HasLifecycle => S.bannerLifecycle is not null;

    /// <summary>The SDK's banner size code; 0 until chosen.</summary>
    public static int bannerSize => S.bannerSize;

    /// <summary>See <see cref="DefaultFullscreenAdTimeout"/>.</summary>
    public static float fullscreenAdTimeout
    {
        get => S.fullscreenAdTimeout;
        set => S.fullscreenAdTimeout = value > 0 && float.IsFinite(value) ? value : DefaultFullscreenAdTimeout;
    }

    // ---- events ----

    /// <summary>
    /// Listeners of the SDK's initialisation report: queued until the manager exists, then each listener added
    /// later is told by a fresh build request of its own.
    /// </summary>
    public static event Action<MediationConfiguration> onMedrixManagerInitialized
    {
        add
        {
            if (value is null) return;
            var s = S;
            if (s.current is null)
            {
                if (s.initQueue?.GetInvocationList().Contains(value) == true) return;
                s.initQueue += value;
                return;
            }
            try { MediationManagerBuilder.GetDefault().WithCompletionListener(Guarded(value)).Build(); }
            catch (Exception e) { Channel.Exception("Initialization listener", e); }
        }
        remove => S.initQueue -= value;
    }

    public static event Action<bool> OnAdsEnabled { add => S.adsEnabledEvent += value; remove => S.adsEnabledEvent -= value; }
    public static event Action OnBannerShown { add => S.bannerShownEvent += value; remove => S.bannerShownEvent -= value; }
    public static event Action OnBannerHidden { add => S.bannerHiddenEvent += value; remove => S.bannerHiddenEvent -= value; }
    public static event Action OnInterstitialShown { add => S.interstitialShowEvent += value; remove => S.interstitialShowEvent -= value; }
    public static event Action OnInterstitialClosed { add => S.interstitialClosedEvent += value; remove => S.interstitialClosedEvent -= value; }
    public static event Action OnRewardedShown { add => S.rewardedShowEvent += value; remove => S.rewardedShowEvent -= value; }
    public static event Action OnRewardedClosed { add => S.rewardedClosedEvent += value; remove => S.rewardedClosedEvent -= value; }
    public static event Action OnRewardedComplete { add => S.rewardedCompletedEvent += value; remove => S.rewardedCompletedEvent -= value; }

    private static void Raise(SafeEvent<Action>? e)
    {
        if (e) e!.Invoke();
    }

    // ---- queries ----

    public static bool IsAdsEnabled() => AdsInterop.AllowAdditionalAd;

    public static bool IsAdsEnabled(AdTypeFlags types) => (AdsInterop.enabledAds & types) == types;

    public static bool IsAdReady(AdKind kind)
    {
        var s = S;
        if (kind == AdKind.Banner) return s.bannerView is { isReady: true };
        return s.current is not null && kind is AdKind.Interstitial or AdKind.Rewarded or AdKind.AppOpen && s.current.IsReadyAd((MediationAdType)kind);
    }

    /// <summary>Whether a fullscreen ad (interstitial or rewarded) is on screen.</summary>
    public static bool IsDisplayedRewardedVideo() => AdsInterop.isFullscreenAdVisible;

    /// <summary>The kind of fullscreen ad on screen now, or <see cref="AdKind.None"/>.</summary>
    public static AdKind ShowingKind => S.showing;

    public static string GetInfoLastActiveAd(AdKind kind) => KeyValueStore.GetString(LastActiveNetworkKey + kind, "");

    public static bool GetBannerVisible() => S.bannerLifecycle?.IsVisible() ?? false;

    public static BannerPosition GetAdPos() => S.bannerView is { } v ? (BannerPosition)v.position : BannerPosition.BottomCenter;

    /// <summary>The banner view's size in screen pixels once the manager exists, else (0, 0).</summary>
    public static Vector2 GetBannerSizeInPX()
    {
        var s = S;
        if (s.current is null || s.bannerView is null) return Vector2.Zero;
        var r = s.bannerView.rectInPixels;
        return new Vector2(r.width, r.height);
    }

    // ---- banner control ----

    public static void HideSmallBanner() => bannerLifecycle.Hide();

    public static void ShowSmallBanner() => bannerLifecycle.Show();

    public static void ShowSmallBanner(BannerPosition position)
    {
        bannerLifecycle.SetPositionInternal(position);
        bannerLifecycle.Show();
    }

    public static void SetBannerPosition(BannerPosition position) => bannerLifecycle.SetPositionInternal(position);

    public static void RefreshSmallBannerForCurrentScene() => bannerLifecycle.RefreshForCurrentScene();

    /// <summary>The lifecycle's switch of the real banner view.</summary>
    public static void SetBannerActiveInternal(bool active)
    {
        var s = S;
        if (active && s.bannerView is not null)
        {
            Raise(s.bannerShownEvent);
            s.bannerView.SetActive(true);
            return;
        }
        Raise(s.bannerHiddenEvent);
        s.bannerView?.SetActive(false);
    }

    internal static void SetBannerPositionNative(BannerPosition position)
    {
        if (S.bannerView is { } v) v.position = (int)position;
    }

    internal static bool BannerViewExists => S.bannerView is not null;

    // ---- start-up ----

    [StartupHook(StartupStage.AfterFirstScene)]
    public static void AwakeManager()
    {
        AwakeStatic.Done(typeof(AdsManager));
        Channel.SetEnabled(MediationSettings.debugMode);
        _ = bannerLifecycle;
        if (Application.isEditor) CreateManager();
        else DelayedCallHandler.DelayedCallScaled(CreateManager, 5f, true);
    }

    public static void CreateManager()
    {
        var s = S;
        if (s.current is not null) return;
        if (KavraSettings.settings.interstitial_ad_startup_delay) MediationSettings.RestartInterstitialInterval();
        MediationSettings.allowInterstitialAdsWhenVideoCostAreLower = true;
        var builder = MediationManagerBuilder.GetDefault();
        if (s.bannerSize == 0) s.bannerSize = builder.bannerSize;
        builder.bannerSize = 0;
        if (s.bannerSize == 0) s.bannerSize = 1;
        var supported = AdsInterop.InitAndGetAd((AdTypeFlags)builder.allowedFormats, AdsInterop.minimumAds);
        MediationManager manager;
        try
        {
            // Tracking only with the user's consent: an unanswered question is no consent.
            bool tracking = MediationSettings.userConsent == MediationConsent.Accepted;
            var listeners = s.initQueue;
            manager = builder
                .WithEnabledAdTypes((MediationAdFlags)supported & builder.allowedFormats)
                .WithMediationExtras(DataProcessingExtra, "LDU")
                .WithMediationExtras(AdvertiserTrackingExtra, tracking ? "1" : "0")
                .WithCompletionListener(listeners is null ? null : Guarded(listeners))
                .Initialize();
        }
        catch (NotSupportedException e)
        {
            // The desktop profile: no ads, said once, as a warning (this is how the build is meant to run).
            Channel.Warning(e.Message);
            s.withoutAds = true;
            return;
        }
        catch (Exception e)
        {
            Channel.Exception("Initialization", e);
            return;
        }
        s.current = manager;
        s.initQueue = null;
        if (!s.interopSubscribed)
        {
            s.interopSubscribed = true;
            AdsInterop.OnEnabledAdsChanged += CallEnabledAdsChanged;
            AdsInterop.OnMuteSoundsChanged += CallMuteSoundsChanged;
        }
        s.bannerView = manager.GetBannerView(s.bannerSize);
        s.bannerView.OnImpression += CallbackBannerImpression;
        s.bannerView.OnFailed += CallbackBannerFail;
        manager.OnInterstitialImpression += CallbackSaveImpression;
        manager.OnRewardedImpression += CallbackSaveImpression;
        manager.OnInterstitialFailedToShow += e => FromSdk(AdKind.Interstitial, () => CallbackInterstitialFail(e));
        manager.OnInterstitialClosed += () => FromSdk(AdKind.Interstitial, CallbackInterstitialClosed);
        manager.OnRewardedFailedToShow += e => FromSdk(AdKind.Rewarded, () => CallbackRewardFail(e));
        manager.OnRewardedCompleted += () => FromSdk(AdKind.Rewarded, CallbackRewardCompleted);
        manager.OnRewardedClosed += () => FromSdk(AdKind.Rewarded, CallbackRewardClosed);
        if (MediationSettings.taggedAudience == MediationAudience.Children) AdsInterop.isChildrenAudience = true;
        else manager.SetAdsOnReturnEnabled(true);
        if (s.bannerLifecycle is { } lifecycle) lifecycle.RestoreImpression();
    }

    /// <summary>Each listener of the initialisation report runs on its own: one that throws is logged and the others still run.</summary>
    private static Action<MediationConfiguration> Guarded(Action<MediationConfiguration> listeners) => config =>
    {
        foreach (var d in listeners.GetInvocationList())
        {
            try { ((Action<MediationConfiguration>)d)(config); }
            catch (Exception e) { Channel.Exception("Initialization listener " + d.Method.DeclaringType?.Name, e); }
        }
    };

    /// <summary>An end the SDK reports for a kind that is no longer on screen (the watchdog closed it) is ignored.</summary>
    private static void FromSdk(AdKind kind, Action callback)
    {
        if (S.showing != kind)
        {
            Channel.Warning($"The {kind} ad reported its end after it was closed; ignored.");
            return;
        }
        callback();
    }
}
