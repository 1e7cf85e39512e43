using Engine;
using Engine.UI;
using Kavra;

namespace Tarvo;

/// <summary>
/// The player's control source: the touch layouts and the desktop input write throttle, brake, steering, hand
/// brake and boost into it, and the bound car reads them every physics step. It also turns a free finger (or the
/// mouse) into camera rotation.
/// </summary>
public class CarControllerInput : InitializePlayer, ICarControl
{
    public bool RotateCameraWithMousePressed;
    public string MouseX = "Mouse X";
    public string MouseY = "Mouse Y";

    public virtual float Acceleration { get; private set; }
    public virtual float BrakeReverse { get; private set; }
    public virtual float Horizontal => TargetHorizontal;
    public virtual float Pitch { get; private set; }
    public virtual bool HandBrake { get; private set; }
    public virtual bool Boost { get; private set; }

    public Vector2 ViewDelta;
    public bool ManualCameraRotation;
    public event Action? OnChangeViewAction;
    public float TargetHorizontal;
    public int TouchCount;
    public Touch Touch;
    public int RotateTouchId = -1;
    public event Action? OnDestroyAction;
    /// <summary>Raised by every light command, before the bound car's lights carry it out.</summary>
    public event Action<CarLightCommand>? OnLightCommandAction;
    /// <summary>The lights of the bound car (none when the car has no lights).</summary>
    [NonSerialized] public CarLighting? CarLighting;

    private float _rotationSpeed = 1f;
    private Rigidbody? _carRigidbody;

    public override bool Initialize(VehicleController? vehicle)
    {
        base.Initialize(vehicle);
        if (!IsInitialized) return false;
        _carRigidbody = Vehicle!.GetComponent<Rigidbody>();
        CarLighting = Car?.GetComponent<CarLighting>();
        if (Car is not null && !Car.GetComponents<ICarControl>().Any(IsPositioningDriver)) Car.CarControl = this;
        return IsInitialized;
    }

    // A car that carries a positioning driver (the race and drift drivers are ones) keeps it as its control
    // source. The AI layer sits above the vehicle, so the driver kind is known here by its name only.
    private static bool IsPositioningDriver(ICarControl control)
    {
        for (var t = control.GetType(); t is not null; t = t.BaseType)
            if (t.Name == "PositioningAIControl") return true;
        return false;
    }

    public override void Uninitialize()
    {
        if (Car is not null && Car && ReferenceEquals(Car.CarControl, this)) Car.CarControl = null;
        _carRigidbody = null;
        CarLighting = null;
        base.Uninitialize();
    }

    protected override void Start()
    {
        base.Start();
        TargetHorizontal = 0f;
    }

    protected override void OnDestroy() => OnDestroyAction?.Invoke();

    public void SetAcceleration(float v) { Acceleration = Finite(v); AirRotation(); }
    public void SetBrakeReverse(float v) { BrakeReverse = Finite(v); AirRotation(); }
    public void SetSteer(float v) { TargetHorizontal = Finite(v); AirRotation(); }
    public void SetPitch(float v) => Pitch = Finite(v);
    public void SetHandBrake(bool v) => HandBrake = v;
    public void SetBoost(bool v) => Boost = v;
    public void SetViewDelta(Vector2 v) => ViewDelta = v;

    public void NextGear() { if (Car is not null && Car) Car.NextGear(); }
    public void PrevGear() { if (Car is not null && Car) Car.PrevGear(); }

    public void SwitchLights()
    {
        OnLightCommandAction?.Invoke(CarLightCommand.MainLights);
        if (CarLighting is not null && CarLighting) CarLighting.SwitchMainLights();
    }

    public void SwitchLeftTurnSignal() => Blinkers(CarLightCommand.Left, TurnsStates.Left);
    public void SwitchRightTurnSignal() => Blinkers(CarLightCommand.Right, TurnsStates.Right);
    public void SwitchAlarm() => Blinkers(CarLightCommand.Alarm, TurnsStates.Alarm);

    private void Blinkers(CarLightCommand command, TurnsStates state)
    {
        OnLightCommandAction?.Invoke(command);
        if (CarLighting is not null && CarLighting) CarLighting.TurnsEnable(state);
    }

    public void ConnectTrailer() { if (Car is not null && Car) Car.TryConnectDisconnectTrailer(); }

    public void ResetCar()
    {
        if (Vehicle is null || !Vehicle) return;
        AdsManager.ShowInterstitial();
        Vehicle.ResetVehicle();
    }

    public void RestoreCar() { if (Vehicle is not null && Vehicle) Vehicle.RestoreVehicle(); }

    public void ChangeView() => OnChangeViewAction?.Invoke();

    public void TryExitFromCar() => GetComponentInParent<PlayerController>(true)?.ExitFromCar();

    // A value that is not a number reads as released instead of reaching the car.
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    /// <summary>Roll and pitch of an airborne car from the steering and pedal inputs.</summary>
    private void AirRotation()
    {
        if (Car is null || !Car || !Car.AirRotation || Car.VehicleIsGrounded || _carRigidbody is null) return;
        float dt = Time.fixedDeltaTime;
        var t = Car.transform;
        if (TargetHorizontal != 0f) _carRigidbody.AddTorque(-t.forward * TargetHorizontal * _rotationSpeed * dt, ForceMode.VelocityChange);
        if (Acceleration > 0f) _carRigidbody.AddTorque(t.right * Acceleration * _rotationSpeed * dt, ForceMode.VelocityChange);
        else if (BrakeReverse > 0f) _carRigidbody.AddTorque(-t.right * BrakeReverse * _rotationSpeed * dt, ForceMode.VelocityChange);
    }

    protected override void Update()
    {
        // The phone build run on a desktop has a mouse and no touches: the mouse turns the view there too, while
        // its left button is held (a free mouse would turn it all the time).
        bool mouseOnPhone = GameSettings.IsMobilePlatform && Input.touchCount == 0 && TouchCount == 0 && Input.mousePresent;
        if (GameSettings.IsMobilePlatform && !mouseOnPhone) ReadTouches();
        else
        {
            ManualCameraRotation = RotateCameraWithMousePressed || mouseOnPhone ? Input.GetMouseButton(0) : ViewDelta.LengthSquared() > 0.05f;
            ViewDelta = new Vector2(Input.GetAxis(MouseX), Input.GetAxis(MouseY));
        }
    }

    private void ReadTouches()
    {
        int count = Input.touchCount;
        if (count != TouchCount)
        {
            if (count > TouchCount && !ManualCameraRotation)
            {
                RotateTouchId = -1;
                for (int i = 0; i < count; i++)
                {
                    var t = Input.GetTouch(i);
                    if (t.phase != TouchPhase.Began) continue;
                    RotateTouchId = t.fingerId;
                    if (!IsOverInterface(t.position)) ManualCameraRotation = true;
                    break;
                }
            }
            else if (count < TouchCount && ManualCameraRotation)
            {
                ManualCameraRotation = false;
                RotateTouchId = -1;
                for (int i = 0; i < count; i++)
                {
                    var t = Input.GetTouch(i);
                    if (IsOverInterface(t.position)) continue;
                    RotateTouchId = t.fingerId;
                    ManualCameraRotation = true;
                    break;
                }
            }
            TouchCount = count;
        }
        // The rotating finger is found by its identifier, not by its place in the list.
        if (RotateTouchId < 0) return;
        for (int i = 0; i < count; i++)
        {
            var t = Input.GetTouch(i);
            if (t.fingerId != RotateTouchId) continue;
            Touch = t;
            ViewDelta = t.deltaPosition;
            return;
        }
        RotateTouchId = -1;
    }

    private static readonly List<RaycastResult> uiHits = new();

    /// <summary>True when a pointer at this screen position would hit an interface element.</summary>
    public static bool IsOverInterface(Vector2 position)
    {
        var es = EventSystem.current;
        if (es is null || !es) return false;
        uiHits.Clear();
        es.RaycastAll(new PointerEventData { position = position }, uiHits);
        return uiHits.Count > 0;
    }
}

/// <summary>Light commands of the player's input.</summary>
public enum CarLightCommand { MainLights = 0, Left = 1, Right = 2, Alarm = 3 }
