/*
 * Ad formats as combinable bits; Everything is 1 + 2 + 4 + 8.
 */
namespace Kavra.ADS;

[Flags]
public enum AdTypeFlags
{
    None = 0,
    Small = 1,
    Interstitial = 2,
    Rewarded = 4,
    AppOpen = 8,
    Everything = 15,
}
