using Engine;

namespace Tarvo;

/// <summary>
/// Base of every rig component bound to one vehicle: the rig root, the camera, the dashboard and the input.
/// A component left without a vehicle after its start step switches its object off.
/// </summary>
public class InitializePlayer : Component
{
    public VehicleController? TargetVehicle;

    public VehicleController? Vehicle { get; private set; }
    public CarController? Car { get; private set; }
    public bool IsInitialized { get; private set; }

    public GameControllerBase? GameController => GameControllerBase.Instance;

    protected override void Start()
    {
        if (IsInitialized) return;
        if (TargetVehicle is not null && TargetVehicle) Initialize(TargetVehicle);
        else gameObject.SetActive(false);
    }

    public virtual bool Initialize(VehicleController? vehicle)
    {
        if (IsInitialized) Uninitialize();
        gameObject.SetActive(true);
        bool present = vehicle is not null && vehicle;
        Vehicle = present ? vehicle : null;
        Car = present ? vehicle as CarController : null;
        IsInitialized = present;
        if (!present) Debug.LogError("Error initialize player: Car is null");
        return IsInitialized;
    }

    public virtual void Uninitialize()
    {
        Vehicle = null;
        Car = null;
        IsInitialized = false;
        gameObject.SetActive(false);
    }
}
