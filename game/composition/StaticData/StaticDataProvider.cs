using Infrastructure.AssetManagement;
using Kavra;

namespace Infrastructure.StaticData;

public sealed class StaticDataProvider : IStaticDataProvider
{
    private readonly IAssetProvider _assetProvider;
    private CarsData? _carsData;
    private LevelsData? _levelsData;
    private LevelRewardedData? _skillTestRewarded;
    private LevelRewardedData? _wipeOutRewarded;
    private LevelRewardedData? _cityRaceRewarded;
    private SceneConfigurationData? _sceneConfigurationData;

    public StaticDataProvider(IAssetProvider assetProvider) => _assetProvider = assetProvider;

    /// <summary>Loads the six data assets in order; a missing one stops loading there with the asset provider's error.</summary>
    public void LoadAll()
    {
        _carsData = _assetProvider.Instantiate<CarsData>(GameAssetPath.CarsData, null);
        _levelsData = _assetProvider.Instantiate<LevelsData>(GameAssetPath.LevelsData, null);
        _skillTestRewarded = _assetProvider.Instantiate<LevelRewardedData>(GameAssetPath.SkillTestRewarded, null);
        _wipeOutRewarded = _assetProvider.Instantiate<LevelRewardedData>(GameAssetPath.WipeOutRewarded, null);
        _cityRaceRewarded = _assetProvider.Instantiate<LevelRewardedData>(GameAssetPath.CityRaceRewarded, null);
        _sceneConfigurationData = _assetProvider.Instantiate<SceneConfigurationData>(GameAssetPath.SceneConfigurationData, null);
    }

    public CarsData? GetCarsData() => _carsData;
    public LevelsData? GetLevelsData() => _levelsData;
    public LevelRewardedData? GetWipeOutRewarded() => _wipeOutRewarded;
    public LevelRewardedData? GetSkillTestRewarded() => _skillTestRewarded;

    public SceneData GetSceneConfigurationData(Scenes scenes)
        => (_sceneConfigurationData ?? throw new InvalidOperationException("The scene configuration has not been loaded yet.")).GetSceneData(scenes);

    public LevelRewardedData? GetCityRaceRewarded() => _cityRaceRewarded;
}
