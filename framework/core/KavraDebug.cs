namespace Kavra.Utility;

/// <summary>The framework's log channels. The value 5 belongs to no channel.</summary>
public enum KavraDebug
{
    Game = 0,
    ADS = 1,
    Audio = 2,
    Analytics = 3,
    AssetBundles = 4,
    SceneLoader = 6,
    Localization = 7,
}
