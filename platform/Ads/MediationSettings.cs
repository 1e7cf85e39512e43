using Engine;

namespace Platform.Ads;

/// <summary>
/// The stand-in mediation's global settings, per run: debug flag, interstitial interval, consent, audience, ad
/// sound muting and how its test ads answer (<see cref="Fill"/>). The interval runs in real time from its last
/// restart; while it runs an interstitial reports not ready. Main thread only.
/// </summary>
public static class MediationSettings
{
    public const string Version = "test-ads 1.0";
    /// <summary>Formats the preset allows.</summary>
    public const MediationAdFlags PresetAllowedFormats = MediationAdFlags.Everything;
    /// <summary>The preset's manager ids; the first is the main manager.</summary>
    public static readonly string[] PresetManagerIds = ["Default"];

    private sealed class State
    {
        public bool debugMode;
        public int interstitialInterval = 45;
        public int bannerRefreshInterval = 30;
        public bool allowInterstitialWhenVideoCostLower;
        public MediationConsent userConsent = MediationConsent.Undefined;
        public MediationAudience taggedAudience = MediationAudience.Mixed;
        public bool mutedAdSounds;
        public TestAdFill fill = TestAdFill.Fill;
        public float rewardedSeconds = 5f;
        public int presetBannerSize = 1;
        public double intervalStart = double.NegativeInfinity;
        public readonly List<string> journal = new();
    }

    private static State S => PerRun<State>.Value;

    public static bool debugMode { get => S.debugMode; set => S.debugMode = value; }
    /// <summary>Seconds between two interstitials. Default value: 45.</summary>
    public static int interstitialInterval { get => S.interstitialInterval; set => S.interstitialInterval = Math.Max(0, value); }
    public static int bannerRefreshInterval => S.bannerRefreshInterval;
    public static bool allowInterstitialAdsWhenVideoCostAreLower { get => S.allowInterstitialWhenVideoCostLower; set => S.allowInterstitialWhenVideoCostLower = value; }
    public static MediationConsent userConsent { get => S.userConsent; set => S.userConsent = value; }
    public static MediationAudience taggedAudience { get => S.taggedAudience; set => S.taggedAudience = value; }
    public static bool mutedAdSounds { get => S.mutedAdSounds; set => S.mutedAdSounds = value; }
    /// <summary>The preset's banner size code (1: the standard banner; 0: none chosen).</summary>
    public static int presetBannerSize { get => S.presetBannerSize; set => S.presetBannerSize = value; }

    /// <summary>How the test ads answer from now on (loads already done keep their result until the next load).</summary>
    public static TestAdFill Fill
    {
        get => S.fill;
        set
        {
            if (S.fill == value) return;
            S.fill = value;
            Write("Test ads now answer: " + value);
        }
    }

    /// <summary>Seconds a rewarded test ad counts down before it pays. Default value: 5.</summary>
    public static float RewardedSeconds { get => S.rewardedSeconds; set => S.rewardedSeconds = Math.Max(0f, value); }

    /// <summary>Starts the interstitial interval again from now.</summary>
    public static void RestartInterstitialInterval() => S.intervalStart = Time.unscaledTimeAsDouble;

    /// <summary>Whether the interstitial interval has run out.</summary>
    public static bool InterstitialIntervalPassed
        => Time.unscaledTimeAsDouble - S.intervalStart >= S.interstitialInterval;

    /// <summary>The stand-in has no integration of network adapters to check; it says so.</summary>
    public static void ValidateIntegration() => Write("Integration check: the test ads need no network adapters");

    /// <summary>What the stand-in did this run, one line each, oldest first (consent flags, shows, ends).</summary>
    public static IReadOnlyList<string> Journal => S.journal;

    internal static void Write(string line)
    {
        S.journal.Add(line);
        if (S.debugMode) Debug.Log("Test ads: " + line);
    }
}
