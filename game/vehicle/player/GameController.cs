/*
 * At start this gathers the scene's live cars, settles on PlayerCar1, raises OnPlayerSpawned and
 * then has UpdateSelectedCars make the rig and bind it to that car. SetNextCar moves PlayerCar1
 * along AllCars and goes through the same binding, which reuses the rig while it is alive. The
 * scene commands meet in SwitchTo, which uses the injected loader service or, without it, the
 * static scene loader. The injected services may therefore be null, and code that uses them has to
 * check.
 */
using Engine;
using Engine.DI;
using Engine.UI;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Kavra;
using Kavra.SceneManagement;

namespace Tarvo;

/// <summary>
/// The per-scene holder of the player car: at start it takes the scene's car (or creates the first available one),
/// makes the player rig for it and announces both steps. It also carries the scene commands the buttons call:
/// restart, next level, main menu, next car, menu and time scale.
/// </summary>
[ExecutionOrder(-1000)]
public class GameController : Singleton<GameController>
{
    public TextLabel? TimeScaleText;
    public Transform[]? StartPositions;
    public List<CarController?> AllCars = new();
    public InitializePlayer? Player1 { get; private set; }
    public CarController? PlayerCar1 { get; set; }
    public List<VehicleController> AllVehicles = new();

    private ISceneLoaderService? _sceneLoaderService;
    private ISceneLevelSelectionService? _sceneLevelSelectionService;
    private ICurrencyService? _currencyService;
    private IStaticDataProvider? _staticDataProvider;
    private DiContainer? _container;
    private bool constructed;

    // The tag the player car had before it was tagged "Player", given back when the player leaves it.
    private CarController? taggedCar;
    /// <summary>
    /// Belongs to taggedCar; TagAsPlayer changes the two together.
    /// </summary>
    private string taggedCarPreviousTag = "Untagged";

    public event Action? OnButtonMenuClick;
    /// <summary>
    /// Raised after each successful binding, so on car changes too, while OnPlayerSpawned is raised
    /// only from Start.
    /// </summary>
    public event Action? OnPlayerInit;
    public event Action<CarController>? OnPlayerSpawned;

    /// <summary>
    /// Sets constructed, which makes Start skip its own injection attempt.
    /// </summary>
    public void Construct(ISceneLoaderService sceneLoaderService, ISceneLevelSelectionService sceneLevelSelectionService,
        ICurrencyService currencyService, IStaticDataProvider staticDataProvider, DiContainer container)
    {
        _sceneLoaderService = sceneLoaderService;
        _sceneLevelSelectionService = sceneLevelSelectionService;
        _currencyService = currencyService;
        _staticDataProvider = staticDataProvider;
        _container = container;
        constructed = true;
    }

    protected override void Start()
    {
        // A scene without a scene context is not injected; it still uses the game's services when they are up.
        if (!constructed && ProjectContext.HasInstance)
        {
            try { SceneContext.ContainerFor(gameObject).Inject(this); }
            catch (Exception ex) { Debug.LogWarning($"GameController :: the game's services are not available here ({ex.Message}); scene commands use the scene loader directly"); }
        }

        if (TimeScaleText is not null && TimeScaleText) TimeScaleText.gameObject.SetActive(false);
        if (StartPositions is null || StartPositions.Length == 0)
            StartPositions = GameObject.FindGameObjectsWithTag("Respawn").Select(g => g.transform).ToArray();
        // Destroyed entries go first, so that AllCars[0] below is a live car. Cars already listed
        // keep their places ahead of those found in the scene.
        AllCars.RemoveAll(c => c is null || !c);
        AllVehicles = FindObjectsOfType<VehicleController>().Where(v => v.isActiveAndEnabled).ToList();
        foreach (var car in FindObjectsOfType<CarController>())
            if (car.isActiveAndEnabled && !AllCars.Contains(car)) AllCars.Add(car);

        // A live PlayerCar1 set beforehand wins, even when AllCars is empty; otherwise the first
        // listed car is taken.
        if (PlayerCar1 is not null && PlayerCar1 || AllCars.Count > 0)
        {
            if (PlayerCar1 is null || !PlayerCar1) PlayerCar1 = AllCars[0];
        }
        else if (!SpawnFirstAvailableCar())
        {
            Debug.LogError("GameController :: the scene has no car and the vehicle settings list no car to create; there is no player");
            return;
        }

        // Handlers run before the rig is bound, and PlayerCar1 is read again afterwards, so a
        // handler that replaces it decides which car is driven.
        OnPlayerSpawned.SafeInvoke(PlayerCar1!);
        UpdateSelectedCars();
    }

    private bool SpawnFirstAvailableCar()
    {
        var template = B.GameSettings.AvailableVehicles.FirstOrDefault(v => v is CarController && v);
        if (template is null) return false;
        var copy = Instantiate(template.gameObject);
        if (StartPositions is { Length: > 0 } && StartPositions[0] is { } start && start)
            copy.transform.SetPositionAndRotation(start.position, start.rotation);
        var car = copy.GetComponent<CarController>()!;
        AllVehicles.Add(car);
        AllCars.Add(car);
        PlayerCar1 = car;
        return true;
    }

    public void UpdateSelectedCars() => Player1 = UpdateSelectedCar(Player1, PlayerCar1);

    public InitializePlayer? UpdateSelectedCar(InitializePlayer? player, CarController? car)
    {
        if (player is null || !player)
        {
            var template = PlayerController.RigTemplate();
            if (template is null)
            {
                Debug.LogError("GameController :: the vehicle settings name no player rig template");
                return null;
            }
            var rig = _container is not null ? _container.InstantiatePrefab(template) : Instantiate(template);
            // PlayerController is looked for first because the camera and input parts share its
            // base type, and a search for the base alone could return one of them.
            player = (InitializePlayer?)rig.GetComponent<PlayerController>() ?? rig.GetComponent<InitializePlayer>();
            if (player is null)
            {
                Debug.LogError("GameController :: the player rig template has no PlayerController");
                Destroy(rig);
                return null;
            }
        }
        // Initialize releases the previous vehicle first. On failure a PlayerController destroys
        // its own object, so the reference returned here tests as missing on the next call and a
        // new rig is made.
        if (!player.Initialize(car)) return player;

        var vehicleName = player.Vehicle!.name;
        player.gameObject.name = $"PlayerController_{vehicleName}";
        Debug.Log($"Player for {vehicleName} is initialized");
        TagAsPlayer(car!);
        OnPlayerInit.SafeInvoke();
        return player;
    }

    private void TagAsPlayer(CarController car)
    {
        if (taggedCar is not null && taggedCar && !ReferenceEquals(taggedCar, car)) taggedCar.gameObject.tag = taggedCarPreviousTag;
        // The stored tag changes only when the car does; binding the same car again would read
        // "Player" and lose its real tag. Moving from car A, first tagged "Car", to car B, already
        // tagged "Player", gives A "Car" back and stores "Untagged" for B.
        if (!ReferenceEquals(taggedCar, car)) taggedCarPreviousTag = car.gameObject.tag == "Player" ? "Untagged" : car.gameObject.tag;
        taggedCar = car;
        car.gameObject.tag = "Player";
    }

    public void SetNextCar()
    {
        AllCars.RemoveAll(c => c is null || !c);
        if (AllCars.Count == 0) return;
        // A player car missing from the list gives -1 + 1 = 0, the first car. With no live player
        // car the index is 1.
        int index = PlayerCar1 is not null && PlayerCar1 ? AllCars.IndexOf(PlayerCar1) + 1 : 1;
        PlayerCar1 = AllCars[MathExtentions.Repeat(index, 0, AllCars.Count - 1)];
        UpdateSelectedCars();
    }

    public void RestartScene()
    {
        SwitchTo(SceneLoader.GetCurrentScene());
        // The time scale is global and outlives a scene change, so a slowed game would carry over
        // without this.
        Time.timeScale = 1f;
    }

    public void MainMenu()
    {
        SwitchTo(Scenes.MainMenu);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// Loads the same scene again with the level index raised by one; the index is saved before the
    /// switch so that the reloaded scene can read it. Without the selection service the scene is
    /// simply reloaded.
    /// </summary>
    public void NextScene()
    {
        var current = SceneLoader.GetCurrentScene();
        if (_sceneLevelSelectionService is not null)
            _sceneLevelSelectionService.SaveLevelIndex(current, _sceneLevelSelectionService.GetIndex() + 1);
        SwitchTo(current);
        Time.timeScale = 1f;
    }

    private void SwitchTo(Scenes scene)
    {
        if (_sceneLoaderService is not null) { _sceneLoaderService.SwitchToScene(scene); return; }
        // Without the game's services (a scene started on its own) the scene loader switches directly.
        var name = scene == Scenes.None ? SceneLoaderBase.GetCurrentSceneName() : scene.ToString();
        SceneLoaderBase.SwitchToScene(name);
    }

    public void Menu()
    {
        Debug.Log("OnButtonMenuClick");
        OnButtonMenuClick.SafeInvoke();
    }

    public void ChangeTimeScale(float delta)
    {
        // A delta that is not finite counts as 0. The lower bound keeps time running: 0.3 with a
        // delta of -0.5 gives 0.1, not -0.2.
        float scale = Math.Clamp(Time.timeScale + (float.IsFinite(delta) ? delta : 0f), 0.1f, 2f);
        Time.timeScale = scale;
        if (TimeScaleText is null || !TimeScaleText) return;
        TimeScaleText.gameObject.SetActive(!Mathf.Approximately(scale, 1f));
        TimeScaleText.text = $"Time scale: {scale}";
    }
}
