using Engine;
using Engine.DI;

namespace Tarvo;

/// <summary>
/// The scene's holder of the player car, as the vehicle, rig and AI code see it: at start it takes the scene's car
/// (or creates the first available one), makes the player rig for it and announces both steps. The level's
/// <see cref="GameController"/> is the one kind in the game; it adds the scene commands that need the level's
/// services (restart, next level, main menu), which the buttons and keys reach through this base.
/// </summary>
[ExecutionOrder(-1000)]
public abstract class GameControllerBase : Singleton<GameControllerBase>
{
    public Transform[]? StartPositions;
    public List<CarController?> AllCars = new();
    public InitializePlayer? Player1 { get; private set; }
    public CarController? PlayerCar1 { get; set; }
    public List<VehicleController> AllVehicles = new();

    /// <summary>The container the player rig is copied through; null in a scene without the game's services.</summary>
    protected DiContainer? Container { get; set; }

    /// <summary>Set once the container has injected the controller.</summary>
    protected bool Constructed { get; set; }

    // The tag the player car had before it was tagged "Player", given back when the player leaves it.
    private CarController? taggedCar;
    private string taggedCarPreviousTag = "Untagged";

    public event Action? OnButtonMenuClick;
    public event Action? OnPlayerInit;
    public event Action<CarController>? OnPlayerSpawned;

    protected override void Start()
    {
        // A scene without a scene context is not injected; it still uses the game's services when they are up.
        if (!Constructed && ProjectContext.HasInstance)
        {
            try { SceneContext.ContainerFor(gameObject).Inject(this); }
            catch (Exception ex) { Debug.LogWarning($"GameController :: the game's services are not available here ({ex.Message}); scene commands use the scene loader directly"); }
        }

        if (StartPositions is null || StartPositions.Length == 0)
            StartPositions = GameObject.FindGameObjectsWithTag("Respawn").Select(g => g.transform).ToArray();
        AllCars.RemoveAll(c => c is null || !c);
        AllVehicles = FindObjectsOfType<VehicleController>().Where(v => v.isActiveAndEnabled).ToList();
        foreach (var car in FindObjectsOfType<CarController>())
            if (car.isActiveAndEnabled && !AllCars.Contains(car)) AllCars.Add(car);

        if (PlayerCar1 is not null && PlayerCar1 || AllCars.Count > 0)
        {
            if (PlayerCar1 is null || !PlayerCar1) PlayerCar1 = AllCars[0];
        }
        else if (!SpawnFirstAvailableCar())
        {
            Debug.LogError("GameController :: the scene has no car and the vehicle settings list no car to create; there is no player");
            return;
        }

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
            var rig = Container is not null ? Container.InstantiatePrefab(template) : Instantiate(template);
            player = (InitializePlayer?)rig.GetComponent<PlayerController>() ?? rig.GetComponent<InitializePlayer>();
            if (player is null)
            {
                Debug.LogError("GameController :: the player rig template has no PlayerController");
                Destroy(rig);
                return null;
            }
        }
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
        if (!ReferenceEquals(taggedCar, car)) taggedCarPreviousTag = car.gameObject.tag == "Player" ? "Untagged" : car.gameObject.tag;
        taggedCar = car;
        car.gameObject.tag = "Player";
    }

    public void SetNextCar()
    {
        AllCars.RemoveAll(c => c is null || !c);
        if (AllCars.Count == 0) return;
        if (PlayerCar1 is not null && PlayerCar1 && PlayerCar1.GetComponentInChildren<VehicleSFX>(true) is { } sound) sound.RemoveStudioListiner();
        int index = PlayerCar1 is not null && PlayerCar1 ? AllCars.IndexOf(PlayerCar1) + 1 : 1;
        PlayerCar1 = AllCars[MathExtentions.Repeat(index, 0, AllCars.Count - 1)];
        UpdateSelectedCars();
    }

    /// <summary>Reloads the level.</summary>
    public abstract void RestartScene();

    /// <summary>Leaves the level for the main menu.</summary>
    public abstract void MainMenu();

    /// <summary>Goes on to the level after this one.</summary>
    public abstract void NextScene();

    public void Menu()
    {
        Debug.Log("OnButtonMenuClick");
        OnButtonMenuClick.SafeInvoke();
    }
}
