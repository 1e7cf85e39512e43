using Engine;

namespace Kavra;

/// <summary>The kinds of ad.</summary>
public enum AdKind { Banner = 0, Interstitial = 1, Rewarded = 2, AppOpen = 3, Native = 4, None = 5 }

/// <summary>Banner positions on the screen.</summary>
public enum BannerPosition
{
    TopCenter = 0, TopLeft = 1, TopRight = 2, BottomCenter = 3, BottomLeft = 4, BottomRight = 5,
    MiddleCenter = 6, MiddleLeft = 7, MiddleRight = 8, Undefined = 9,
}

/// <summary>
/// The game's ads entry points. The desktop build has no ads network, so no ad is ever ready: an interstitial
/// only runs its closed callbacks on the next frame, and a rewarded ad reports failure on the next frame — the
/// caller never gets a reward it did not earn. Main thread only.
/// </summary>
public static class AdsManager
{
    /// <summary>Raised just before an interstitial shows; never raised while no ad can be shown.</summary>
    public static event Action? OnInterstitialShown;

    /// <summary>Runs after an interstitial was closed (or could not be shown), on the next frame.</summary>
    public static event Action? OnInterstitialClosed;

    public static void ShowInterstitial()
    {
        if (IsAdReady(AdKind.Interstitial)) OnInterstitialShown?.Invoke();
        if (OnInterstitialClosed is { } closed) NextFrame(closed);
    }

    public static void ShowRewardedAd(Action? success, Action? fail)
    {
        if (fail is not null) NextFrame(fail);
    }

    public static bool IsAdReady(AdKind kind) => false;

    public static BannerPosition GetAdPos() => BannerPosition.BottomCenter;

    public static void ShowSmallBanner() { }
    public static void ShowSmallBanner(BannerPosition position) { }

    private static void NextFrame(Action action)
    {
        if (EngineRuntime.Current is null) { action(); return; }
        CoroutineHandler.Start(Later(action));
    }

    private static IEnumerator Later(Action action)
    {
        yield return null;
        try { action(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }
}
