using Engine;

namespace Tarvo;

/// <summary>
/// The root of the player rig: binds its listed components (camera, dashboard, input) to the player's vehicle and
/// marks that vehicle as the player's.
/// </summary>
public class PlayerController : InitializePlayer
{
    public List<InitializePlayer> InitializeObjects = new();
    public bool NeedAddAudiolistinerToCar = true;
    /// <summary>The touch HUD of the rig (inactive off the phone).</summary>
    public Tarvo.UI.MobileUI? MobileUI;
    public CameraController? CameraController;

    public bool CanExitFromCar { get; private set; }
    public event Action<CarController>? OnExitAction;

    /// <summary>The rig of the scene; a destroyed rig counts as missing. Each running game has its own.</summary>
    public static PlayerController? Instance
    {
        get => Kavra.RuntimeLocal<Slot>.Value.rig is { } rig && rig ? rig : null;
        private set => Kavra.RuntimeLocal<Slot>.Value.rig = value;
    }

    /// <summary>Kept per running game, so that two games in one process (tests) never drive each other's rig.</summary>
    private sealed class Slot
    {
        public PlayerController? rig;
    }

    protected override void Awake() => Instance = this;

    public override bool Initialize(VehicleController? vehicle)
    {
        if (!base.Initialize(vehicle))
        {
            Destroy(gameObject);
            return false;
        }
        foreach (var part in InitializeObjects)
            if (part is not null && part) part.Initialize(vehicle);
        vehicle!.IsPlayerVehicle = true;
        // The driven car is where the player listens from.
        if (Car is not null && NeedAddAudiolistinerToCar && Car.GetComponentInChildren<VehicleSFX>(true) is { } sound) sound.AddStudioListiner();
        return true;
    }

    public override void Uninitialize()
    {
        if (Car is not null && Car)
        {
            if (NeedAddAudiolistinerToCar && Car.GetComponentInChildren<VehicleSFX>(true) is { } sound) sound.RemoveStudioListiner();
            Car.StopEngine();
        }
        if (Vehicle is not null && Vehicle) Vehicle.IsPlayerVehicle = false;
        base.Uninitialize();
        foreach (var part in InitializeObjects)
            if (part is not null && part) part.Uninitialize();
    }

    protected override void OnDestroy()
    {
        if (Vehicle is not null && Vehicle) Vehicle.IsPlayerVehicle = false;
    }

    public void EnterInCar(VehicleController vehicle)
    {
        Initialize(vehicle);
        CanExitFromCar = true;
    }

    public void ExitFromCar()
    {
        if (!CanExitFromCar) return;
        var car = Car;
        Uninitialize();
        if (car is not null) OnExitAction?.Invoke(car);
    }

    public void SetWorldPos(Transform target)
    {
        if (target is null || !target) return;
        transform.SetPositionAndRotation(target.position, target.rotation);
    }

    /// <summary>The scene's rig, or a plain copy of the platform's rig template when there is none.</summary>
    public static PlayerController? GetOrCreatePlayerController()
    {
        if (Instance is { } existing) return existing;
        var template = RigTemplate();
        if (template is null)
        {
            Debug.LogError("PlayerController :: the vehicle settings name no player rig template");
            return null;
        }
        var rig = Instantiate(template).GetComponent<PlayerController>();
        if (rig is null) Debug.LogError("PlayerController :: the player rig template has no PlayerController");
        else Instance = rig;
        return rig;
    }

    /// <summary>The rig template for this platform; the desktop one when the phone one is missing.</summary>
    public static GameObject? RigTemplate()
    {
        var r = B.ResourcesSettings;
        var t = GameSettings.IsMobilePlatform ? r.PlayerControllerPrefab_ForMobile ?? r.PlayerControllerPrefab : r.PlayerControllerPrefab;
        return t is not null && t ? t : null;
    }
}
