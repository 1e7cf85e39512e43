using Engine;

namespace Platform.Ads;

/// <summary>
/// The stand-in mediation's manager: loads, readiness and shows of test ads drawn by <see cref="TestAdScreen"/>.
/// An interstitial is ready only when loaded, enabled and past the interval. Every show ends with a close or a
/// failure, except with <see cref="TestAdFill.Silent"/>, which stands for a network that never answers: the
/// caller must not wait for it for ever. A rewarded ad reports completion only after its countdown ran to the end
/// on screen. Main thread only.
/// </summary>
public sealed class MediationManager
{
    public const string TestNetwork = "Test ads";

    private sealed class State { public MediationManager? current; }

    private readonly bool[] loaded = new bool[4];
    private readonly bool[] loading = new bool[4];
    private readonly bool[] enabled = new bool[4];
    private BannerView? bannerView;
    private int creative;

    internal MediationManager(MediationAdFlags types)
    {
        for (int i = 0; i < 4; i++) enabled[i] = (types & (MediationAdFlags)(1 << i)) != 0;
        PerRun<State>.Value.current = this;
        foreach (var t in new[] { MediationAdType.Interstitial, MediationAdType.Rewarded }) Load(t);
    }

    /// <summary>The manager of the last initialisation, or null.</summary>
    public static MediationManager? current => PerRun<State>.Value.current;

    public event Action<MediationImpression>? OnInterstitialImpression, OnRewardedImpression;
    public event Action<string>? OnInterstitialFailedToShow, OnRewardedFailedToShow, OnAppOpenFailedToShow;
    public event Action<string>? OnInterstitialFailedToLoad, OnRewardedFailedToLoad, OnAppOpenFailedToLoad;
    public event Action? OnInterstitialClosed, OnRewardedClosed, OnRewardedCompleted, OnAppOpenClosed;
    public event Action? OnInterstitialLoaded, OnRewardedLoaded, OnAppOpenLoaded;
    public event Action? OnAppOpenShown;
    /// <summary>Test ads have no advertiser to visit, so no click is ever reported.</summary>
    public event Action? OnInterstitialClicked { add { } remove { } }
    public event Action? OnRewardedClicked { add { } remove { } }
    public event Action? OnAppOpenClicked { add { } remove { } }

    public bool returnAdsEnabled { get; private set; }

    /// <summary>Shows an app-open ad when the player comes back to the app (the game never asks it to).</summary>
    public void SetAdsOnReturnEnabled(bool on) => returnAdsEnabled = on;

    public bool IsEnabled(MediationAdType type) => enabled[(int)type];

    public void SetEnabled(MediationAdType type, bool on)
    {
        if (enabled[(int)type] == on) return;
        enabled[(int)type] = on;
        MediationSettings.Write($"{type} {(on ? "enabled" : "disabled")}");
        if (type == MediationAdType.Banner && !on) bannerView?.SetActive(false);
        if (on && type != MediationAdType.Banner) Load(type);
    }

    public bool IsReadyAd(MediationAdType type)
    {
        if (!enabled[(int)type]) return false;
        if (type == MediationAdType.Banner) return bannerView?.isReady ?? false;
        if (!loaded[(int)type]) return false;
        return type != MediationAdType.Interstitial || MediationSettings.InterstitialIntervalPassed;
    }

    /// <summary>Asks for an ad of <paramref name="type"/>; the answer (loaded or failed) comes on the next frame.</summary>
    public void Load(MediationAdType type)
    {
        if (type == MediationAdType.Banner || loaded[(int)type] || loading[(int)type] || !enabled[(int)type]) return;
        loading[(int)type] = true;
        TestAdScreen.Later(() =>
        {
            loading[(int)type] = false;
            if (MediationSettings.Fill == TestAdFill.NoFill)
            {
                MediationSettings.Write($"{type} failed to load: No Fill");
                Raise(type switch
                {
                    MediationAdType.Interstitial => OnInterstitialFailedToLoad,
                    MediationAdType.Rewarded => OnRewardedFailedToLoad,
                    _ => OnAppOpenFailedToLoad,
                }, "No Fill");
                return;
            }
            loaded[(int)type] = true;
            Raise(type switch
            {
                MediationAdType.Interstitial => OnInterstitialLoaded,
                MediationAdType.Rewarded => OnRewardedLoaded,
                _ => OnAppOpenLoaded,
            });
        });
    }

    /// <summary>Shows a loaded ad of <paramref name="type"/>; one not loaded fails to show on the next frame.</summary>
    public void ShowAd(MediationAdType type)
    {
        if (type == MediationAdType.Banner) return;
        if (!loaded[(int)type] || !enabled[(int)type])
        {
            TestAdScreen.Later(() => FailToShow(type, "Ad not loaded"));
            return;
        }
        loaded[(int)type] = false;
        switch (MediationSettings.Fill)
        {
            case TestAdFill.Silent:
                MediationSettings.Write($"{type} show asked: the test network does not answer");
                return;
            case TestAdFill.Fail:
                TestAdScreen.Later(() => FailToShow(type, "Internal error"));
                return;
        }
        MediationSettings.Write($"{type} shown");
        var screen = TestAdScreen.Get();
        var impression = new MediationImpression(type, TestNetwork, "test-" + (++creative), 0.0, "USD");
        switch (type)
        {
            case MediationAdType.Interstitial:
                screen.ShowFullscreen("Interstitial", 0f, null, () => Closed(type));
                Raise(OnInterstitialImpression, impression);
                break;
            case MediationAdType.Rewarded:
                screen.ShowFullscreen("Rewarded", MediationSettings.RewardedSeconds, () =>
                {
                    MediationSettings.Write("Rewarded counted down to its end");
                    Raise(OnRewardedCompleted);
                }, () => Closed(type));
                Raise(OnRewardedImpression, impression);
                break;
            case MediationAdType.AppOpen:
                screen.ShowFullscreen("App open", 0f, null, () => Closed(type));
                Raise(OnAppOpenShown);
                break;
        }
    }

    private void FailToShow(MediationAdType type, string error)
    {
        MediationSettings.Write($"{type} failed to show: {error}");
        Raise(type switch
        {
            MediationAdType.Interstitial => OnInterstitialFailedToShow,
            MediationAdType.Rewarded => OnRewardedFailedToShow,
            _ => OnAppOpenFailedToShow,
        }, error);
        Load(type);
    }

    private void Closed(MediationAdType type)
    {
        MediationSettings.Write($"{type} closed");
        if (type == MediationAdType.Interstitial) MediationSettings.RestartInterstitialInterval();
        Raise(type switch
        {
            MediationAdType.Interstitial => OnInterstitialClosed,
            MediationAdType.Rewarded => OnRewardedClosed,
            _ => OnAppOpenClosed,
        });
        Load(type);
    }

    /// <summary>The manager's one banner view (the size code only names the standard banner here).</summary>
    public BannerView GetBannerView(int size) => bannerView ??= new BannerView(this);

    /// <summary>The stand-in has no debugger screen; false.</summary>
    public bool TryOpenDebugger()
    {
        MediationSettings.Write("The test ads have no debugger");
        return false;
    }

    private static void Raise(Action? e)
    {
        try { e?.Invoke(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    private static void Raise<T>(Action<T>? e, T arg)
    {
        try { e?.Invoke(arg); }
        catch (Exception ex) { Debug.LogException(ex); }
    }
}
