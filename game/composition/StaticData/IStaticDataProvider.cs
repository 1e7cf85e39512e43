using Kavra;

namespace Infrastructure.StaticData;

/// <summary>The game's fixed data, loaded once at start-up (copies of the data assets); getters give null before <see cref="LoadAll"/>.</summary>
public interface IStaticDataProvider
{
    void LoadAll();
    CarsData? GetCarsData();
    LevelsData? GetLevelsData();
    LevelRewardedData? GetWipeOutRewarded();
    LevelRewardedData? GetSkillTestRewarded();
    /// <summary>The scene's entry of the scene configuration; fails with "SceneData for scene {0} not found." when it has none.</summary>
    SceneData GetSceneConfigurationData(Scenes scenes);
    LevelRewardedData? GetCityRaceRewarded();
}
