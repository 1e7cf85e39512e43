namespace Kavra.ADS;

/// <summary>The kinds of ad as the mediation SDK numbers them; the names appear in log lines and storage keys.</summary>
public enum AdKind
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
    AppOpen = 3,
    Native = 4,
    None = 5,
}
