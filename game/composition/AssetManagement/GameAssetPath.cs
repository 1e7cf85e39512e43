/*
 * Supplies fixed strings in the form AssetProvider's path overloads accept, where a path that
 * loads nothing throws AssetNotFoundException instead of giving null.
 */
namespace Infrastructure.AssetManagement;

/// <summary>Resource paths of the game's data assets and templates.</summary>
public static class GameAssetPath
{
    /// <summary>
    /// As constants, these values are copied into calling code at compile time, so another assembly
    /// sees a changed path only after its own rebuild.
    /// </summary>
    public const string CarsData = "Data/Cars/CarsData";
    public const string LevelsData = "Data/MainMenu/LevelsData";
    public const string SceneConfigurationData = "Data/SceneConfigurationData";
    public const string SkillTestRewarded = "Data/LevelRewarded/SkillTestRewardedData";
    public const string WipeOutRewarded = "Data/LevelRewarded/WipeOutRewardedData";
    public const string CityRaceRewarded = "Data/LevelRewarded/CityRaceRewardedData";
    public const string CarHeals = "Prefabs/Car/CarHeals";
    public const string EnemyCarHeals = "Prefabs/Car/EnemyCarHealsUi";
    public const string EnemyCarController = "Prefabs/Car/EnemyCarController";
    public const string Explosion = "Prefabs/Car/Explosion";
    public const string WinPanel = "Prefabs/Ui/WinPanel";
    public const string WinPanelFreeWiev = "Prefabs/Ui/WinPanelFreeWiev";
    public const string BoosterInfoUi = "Prefabs/Ui/BoosterInfoUi";
    /// <summary>
    /// The last segment differs from the constant's name, so nameof cannot build this path.
    /// </summary>
    public const string MoneyDisplay = "Prefabs/Ui/MoneyCounterUi";
}
