using Engine;
using Game.AI;
using Infrastructure.Factories.Ui;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Kavra;
using Tarvo;
using Tarvo.UI;

namespace Game.SceneConfiguration;

/// <summary>
/// Turns the player's choices and the scene's entry of the scene configuration into a running level. On creation
/// it spawns the chosen car at the spawn point (with health where the scene has it) through the car factory, gives
/// it the scene's damage factor and the chosen drive configuration, and makes the booster pop-up area. At start
/// (after the game controller has made the rig) it hides the HUD buttons the scene does not show and sets the
/// camera's far clip distance. A scene without an entry fails with "SceneData for scene {0} not found.".
/// </summary>
public class SceneConfigurator : Component
{
    public CarConfiguration? carConfiguration;
    public Transform? spawnPoint;
    /// <summary>The scene whose configuration entry the level uses; <see cref="Scenes.None"/> for the active scene (a scene built under another name, as tests do, names its own).</summary>
    public Scenes configuredScene = Scenes.None;
    /// <summary>The car of a player who has not chosen one yet; with none set, the catalogue's first free car.</summary>
    public CarType fallbackCar = CarType.None;

    private ICarSpecificationService? _carSpecificationService;
    private IStaticDataProvider? _staticDataProvider;
    private ICarFactory? _carFactory;
    private IUiFactory? _uiFactory;
    private CarType _currentCarType;
    private MobileUI? _mobileUi;
    private CarController? _car;
    private SceneData? _sceneData;

    public CarController? Car => _car;
    public SceneData? SceneData => _sceneData;

    public void Construct(ICarSpecificationService carSpecificationService, ICarFactory carFactory, IUiFactory uiFactory, IStaticDataProvider staticDataProvider)
    {
        _carSpecificationService = carSpecificationService;
        _carFactory = carFactory;
        _uiFactory = uiFactory;
        _staticDataProvider = staticDataProvider;
    }

    protected override void Awake()
    {
        if (_carSpecificationService is null || _staticDataProvider is null || _carFactory is null || _uiFactory is null)
        {
            Debug.LogError("SceneConfigurator :: the game's services were not injected (the scene has no scene context); no car is spawned");
            return;
        }
        _currentCarType = _carSpecificationService.LoadCar();
        if (_currentCarType == CarType.None) _currentCarType = FallbackCar();
        string startCar = "StartCar_" + _currentCarType;
        AnalyticsManager.Log(AnalyticsEvents.Custom, startCar);
        Debug.Log(startCar);
        LoadSceneConfiguration();
        SpawnCar();
    }

    protected override void Start()
    {
        _mobileUi = PlayerController.Instance?.MobileUI;
        ConfigureUI();
    }

    /// <summary>The car a player without a choice drives: <see cref="fallbackCar"/>, else the first free car of the catalogue.</summary>
    private CarType FallbackCar()
    {
        var type = fallbackCar != CarType.None ? fallbackCar
            : _staticDataProvider!.GetCarsData()?.CarsDataList.FirstOrDefault(c => c.CarProductData?.PriceType == PriceType.Free)?.CarType ?? CarType.None;
        Debug.Log($"SceneConfigurator :: no car chosen yet; {type} is driven");
        return type;
    }

    public void LoadSceneConfiguration()
        => _sceneData = _staticDataProvider!.GetSceneConfigurationData(configuredScene != Scenes.None ? configuredScene : SceneLoader.GetCurrentScene());

    public void SpawnCar()
    {
        var at = spawnPoint is not null && spawnPoint ? spawnPoint : transform;
        _car = _sceneData!.HaveHeal ? _carFactory!.CreateCarWithHealth(_currentCarType, at) : _carFactory!.CreateSimpleCar(_currentCarType, at);
        _car.name = _currentCarType.ToString();
        // The game controller takes this car as the player's, whatever other cars the scene holds.
        if (GameControllerBase.Instance is { } game && (game.PlayerCar1 is null || !game.PlayerCar1)) game.PlayerCar1 = _car;
        if (_car.GetComponent<VehicleDamageController>() is { } damage) damage.DamageFactor = _sceneData.DamageFactor;
        carConfiguration?.InitCarConfig(_car);
        _uiFactory!.CreateBoosterInfo(transform);
    }

    public void ConfigureUI()
    {
        if (_sceneData is null) return;
        if (_mobileUi is not null && _mobileUi)
        {
            if (!_sceneData.RestoreCarButton) Hide(_mobileUi.RestoreCar);
            if (!_sceneData.CameraViewButton) Hide(_mobileUi.ChangeViewBtn);
            if (!_sceneData.ResetCarButton) Hide(_mobileUi.ResetCarBtn);
            if (!_sceneData.MoneyDisplay) Hide(_mobileUi.MoneyDisplayPanel);
        }
        var camera = PlayerController.Instance?.CameraController?.MainCamera;
        if (camera is not null && camera) camera.farClipPlane = _sceneData.CameraFar;
    }

    private static void Hide(Component? c)
    {
        if (c is not null && c) c.gameObject.SetActive(false);
    }
}
