using System.Runtime.ExceptionServices;
using Engine;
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

    /// <summary>
    /// Loads the six data assets in order. Each is loaded whatever happened to the ones before it: a damaged one has
    /// already been replaced by its shipped copy (with one error) when it was read, and a missing one stays none;
    /// once all are tried, the first missing one fails with the asset provider's error.
    /// </summary>
    public void LoadAll()
    {
        ExceptionDispatchInfo? missing = null;
        T? Load<T>(string path) where T : EngineObject
        {
            try { return _assetProvider.Instantiate<T>(path, null); }
            catch (AssetNotFoundException ex)
            {
                missing ??= ExceptionDispatchInfo.Capture(ex);
                return null;
            }
        }
        _carsData = Load<CarsData>(GameAssetPath.CarsData);
        _levelsData = Load<LevelsData>(GameAssetPath.LevelsData);
        _skillTestRewarded = Load<LevelRewardedData>(GameAssetPath.SkillTestRewarded);
        _wipeOutRewarded = Load<LevelRewardedData>(GameAssetPath.WipeOutRewarded);
        _cityRaceRewarded = Load<LevelRewardedData>(GameAssetPath.CityRaceRewarded);
        _sceneConfigurationData = Load<SceneConfigurationData>(GameAssetPath.SceneConfigurationData);
        missing?.Throw();
    }

    public CarsData? GetCarsData() => _carsData;
    public LevelsData? GetLevelsData() => _levelsData;
    public LevelRewardedData? GetWipeOutRewarded() => _wipeOutRewarded;
    public LevelRewardedData? GetSkillTestRewarded() => _skillTestRewarded;

    public SceneData GetSceneConfigurationData(Scenes scenes)
        => (_sceneConfigurationData ?? throw new InvalidOperationException("The scene configuration has not been loaded yet.")).GetSceneData(scenes);

    public LevelRewardedData? GetCityRaceRewarded() => _cityRaceRewarded;
}
