using System.Collections;
using Engine;
using Engine.Tasks;

namespace Tarvo;

/// <summary>
/// The car: a vehicle with an engine, a gearbox, brakes and steering, driven by a control source
/// (<see cref="ICarControl"/>). Each physics step runs the vehicle step, then engine, transmission, brakes,
/// steering and the steering-wheel pose. This file holds the engine and gearbox; brakes, steering and the special
/// states are in CarController.Steering.cs.
/// </summary>
public partial class CarController : VehicleController
{
    /// <summary>Minimum throttle for an automatic engine start.</summary>
    public const float StartEngineThrottle = 0.5f;

    public LayerMask TrailerConnectorMask;
    public Transform? TrailerConnectorPosition;
    public float SteerWheelMaxAngle;
    public Transform? SteerWheel;
    public bool AirRotation;
    public float SteerWheelStartXAngle;
    public event Action? OnConnectTrailer;
    public bool CanConnectTrailer;
    [NonSerialized] public ICarControl? CarControl;
    public bool BlockControl;
    public bool UseBaseReset = true;
    /// <summary>The car's health, when the car was made with one (the car factory and the arena set-up set it).</summary>
    public Game.Cars.CarHeals? CarHeals;
    [NonSerialized] private int _originalLayer;
    [NonSerialized] private int _nonCollisionLayer;
    [NonSerialized] private bool _isNonCollisionLayer;
    [NonSerialized] private Collider? _mainCollider;
    [NonSerialized] private int _layerMask;
    [NonSerialized] private Coroutine? _checkCoroutine;
    public bool StartEngineInAwake;
    public float StartEngineDellay = 0.5f;
    public EngineConfig Engine = new();
    public DamageableObject? EngineDamageableObject;
    public event Action<float>? OnStartEngineAction;
    public event Action? OnStopEngineAction;
    public bool EngineIsOn { get; private set; }
    public float EngineRPM { get; private set; }
    public float TargetRPM { get; private set; }
    public float EngineLoad { get; private set; }
    public event Action? BackFireAction;
    public float MaxMotorTorque { get; private set; }
    public float CutOffTimer { get; private set; }
    public bool InCutOff { get; private set; }
    public float CurrentAcceleration { get; private set; }
    public float CurrentTurbo { get; private set; }
    public float CurrentBrake { get; private set; }
    /// <summary>Boost seconds left; boosters fill it (to <see cref="EngineConfig.BoostAmount"/> for a full tank).</summary>
    public float BoostAmount
    {
        get => boostAmount;
        set => boostAmount = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }
    [NonSerialized] private float boostAmount;
    public bool InBoost { get; private set; }
    public float TCSMultiplayer { get; private set; } = 1f;
    [NonSerialized] private Coroutine? StartEngineCoroutine;
    public SteerConfig Steer = new();
    public float PrevSteerAngle { get; private set; }
    public float CurrentSteerAngle { get; private set; }
    public float WheelMaxSteerAngle { get; private set; }
    [NonSerialized] public Wheel[] SteeringWheels = [];
    public bool ABSIsActive { get; private set; }
    public GearboxConfig Gearbox = new();
    public event Action<int>? OnChangeGearAction;
    [NonSerialized] private int _CurrentGear;
    public float ChangeGearTimer { get; private set; }
    [NonSerialized] public float[] AllGearsRatio = [0f, 0f];
    [NonSerialized] public Wheel[] DriveWheels = [];

    public float MaxRPM => Engine.MaxRPM;
    public float MinRPM => Engine.MinRPM;
    public float EngineHealth => EngineDamageableObject is not null && EngineDamageableObject ? EngineDamageableObject.HealthPercent : 1f;
    public int CurrentGearIndex => _CurrentGear + 1;
    public bool InChangeGear => ChangeGearTimer > 0f;
    public bool InHandBrake => CarControl is not null && CarControl.HandBrake && !BlockControl;
    public float HorizontalControl => CarControl is null || BlockControl ? 0f : Pedal(CarControl.Horizontal, -1f);
    /// <summary>Whether an engine start is running.</summary>
    public bool EngineStarting => StartEngineCoroutine is not null;
    public int ForwardGearsCount => Gearbox.GearsRatio?.Length ?? 0;

    /// <summary>−1 reverse, 0 neutral, 1.. forward gears; a change raises <see cref="OnChangeGearAction"/>.</summary>
    public int CurrentGear
    {
        get => _CurrentGear;
        set
        {
            int gear = Math.Clamp(value, -1, ForwardGearsCount);
            if (gear != value) Debug.LogError($"[CarController] {name}: no gear {value}; gear {gear} is used");
            if (gear == _CurrentGear) return;
            _CurrentGear = gear;
            OnChangeGearAction.SafeInvoke(gear);
        }
    }

    /// <summary>Torque factor per unit of <see cref="MaxMotorTorque"/> and gear ratio.</summary>
    public float CurrentMotorTorque
    {
        get
        {
            var e = Engine;
            float c = (e.MotorTorqueFromRpmCurve?.Evaluate(EngineRPM * 0.001f) ?? 0f)
                * (1f + CurrentTurbo * e.TurboAdditionalTorque)
                * (InBoost ? 1f + e.BoostAdditionalPower : 1f)
                * (Steer.TCS > 0f ? TCSMultiplayer : 1f);
            if (e.SpeedLimit > 0f)
                c *= Mathf.Clamp01((CurrentSpeed - e.SpeedLimit) / (e.SpeedLimit * 0.5f - e.SpeedLimit));
            return c;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        CarControl ??= GetComponents<Component>().OfType<ICarControl>().FirstOrDefault();
        AwakeTransmition();
        AwakeEngine();
        AwakeSteering();
        if (SteerWheel is not null)
        {
            float x = SteerWheel.localEulerAngles.X % 360f;
            SteerWheelStartXAngle = x < 0f ? x + 360f : x;
        }
    }

    protected override void Start()
    {
        base.Start();
        StartLayers();
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        float dt = Time.fixedDeltaTime;
        EngineStep(dt);
        TransmissionStep(dt);
        BrakesStep();
        SteeringStep(dt);
        SteerWheelPose();
    }

    // ---- set-up ----

    /// <summary>Builds the gear ratio table and the drive wheel list from <see cref="Gearbox"/> and the wheels.</summary>
    public void AwakeTransmition()
    {
        Gearbox ??= new GearboxConfig();
        var gears = Gearbox.GearsRatio ?? [];
        var all = new float[gears.Length + 2];
        all[0] = -Gearbox.ReversGearRatio * Gearbox.MainRatio;
        all[1] = 0f;
        for (int i = 0; i < gears.Length; i++) all[i + 2] = gears[i] * Gearbox.MainRatio;
        AllGearsRatio = all;
        DriveWheels = Wheels.Where(w => w is not null && w && w.DriveWheel).ToArray();
        if (DriveWheels.Length == 0) Debug.LogError($"[CarController] {name} has no drive wheel");
        _CurrentGear = Math.Clamp(_CurrentGear, -1, gears.Length);
    }

    public void AwakeEngine()
    {
        Engine ??= new EngineConfig();
        MaxMotorTorque = DriveWheels.Length > 0 ? Engine.MaxMotorTorque / DriveWheels.Length : 0f;
        BoostAmount = Engine.BoostAmount;
        if (StartEngineInAwake)
        {
            EngineIsOn = true;
            EngineRPM = MinRPM;
        }
    }

    // ---- engine ----

    public void StartEngine()
    {
        if (StartEngineCoroutine is not null) return;
        StartEngineCoroutine = StartCoroutine(DoStartEngine());
    }

    public void StopEngine()
    {
        EngineIsOn = false;
        EngineRPM = 0f;
        OnStopEngineAction.SafeInvoke();
    }

    private IEnumerator DoStartEngine()
    {
        OnStartEngineAction.SafeInvoke(StartEngineDellay);
        float elapsed = 0f;
        EngineRPM = 0f;
        yield return null;
        while (true)
        {
            elapsed += Time.deltaTime;
            float b = StartEngineDellay > 0f ? Mathf.Clamp01(elapsed / StartEngineDellay) : 0f;
            EngineRPM = MinRPM * MathF.Min(b * b, 1f);
            if (elapsed >= StartEngineDellay) break;
            yield return null;
        }
        EngineRPM = MinRPM;
        EngineIsOn = EngineDamageableObject is null || !EngineDamageableObject || EngineDamageableObject.HealthPercent >= Rand.value;
        StartEngineCoroutine = null;
    }

    public void NextGear()
    {
        if (ChangeGearTimer > 0f) return;
        if (_CurrentGear >= ForwardGearsCount) return;
        CurrentGear = _CurrentGear + 1;
        ChangeGearTimer = Gearbox.ChangeUpGearTime;
        PlayBackfireWithProbability();
    }

    public void PrevGear()
    {
        if (ChangeGearTimer > 0f) return;
        if (_CurrentGear < 0) return;
        CurrentGear = _CurrentGear - 1;
        ChangeGearTimer = Gearbox.ChangeDownGearTime;
    }

    public void PlayBackfireWithProbability() => PlayBackfireWithProbability(Engine.ProbabilityBackfire);

    public void PlayBackfireWithProbability(float probability)
    {
        if (probability >= Rand.value) BackFireAction.SafeInvoke();
    }

    /// <summary>The engine's part of a physics step: pedals, traction control, rev limiter, engine speed, turbo and boost.</summary>
    private void EngineStep(float dt)
    {
        if (!EngineIsOn)
        {
            EngineOffStep();
            return;
        }
        ReadPedals();
        TractionControlStep();
        // A damaged engine gives less.
        CurrentAcceleration *= EngineHealth;
        CutOffStep(dt);
        EngineSpeedStep(DriveWheelRpm(), dt);
        RevLimiterStep();
        TurboStep(dt);
        BoostStep(dt);
    }

    /// <summary>Engine off: the foot brake still works; enough throttle starts the engine.</summary>
    private void EngineOffStep()
    {
        // The foot brake works without the engine; only the throttle needs it running.
        CurrentBrake = CarControl is null || BlockControl ? 0f : Pedal(CarControl.BrakeReverse);
        if (StartEngineCoroutine is not null) return;
        EngineRPM = 0f;
        CurrentTurbo = 0f;
        CurrentAcceleration = 0f;
        InBoost = false;
        if (CarControl is not null && Pedal(CarControl.Acceleration) > StartEngineThrottle) StartEngine();
    }

    /// <summary>Throttle and brake from the controls; an automatic gearbox in reverse swaps the pedals of the local car.</summary>
    private void ReadPedals()
    {
        if (CarControl is null || BlockControl)
        {
            CurrentAcceleration = 0f;
            CurrentBrake = 0f;
            return;
        }
        bool swap = IsLocalVehicle && Gearbox.AutomaticGearBox && _CurrentGear == -1;
        float throttle = swap ? CarControl.BrakeReverse : CarControl.Acceleration;
        float brake = swap ? CarControl.Acceleration : CarControl.BrakeReverse;
        CurrentAcceleration = Pedal(throttle);
        CurrentBrake = Pedal(brake);
    }

    /// <summary>The traction control factor from the drive wheels' mean forward slip (1 when it is off or idle).</summary>
    private void TractionControlStep()
    {
        float m = 1f;
        if (Steer.TCS > 0f && CurrentAcceleration > 0.1f && DriveWheels.Length > 0)
        {
            float s = 0f;
            foreach (var w in DriveWheels) s += w.ForwardSlipNormalized;
            s /= DriveWheels.Length;
            m = Mathf.Clamp01(-2f * (Steer.TCS * 0.5f + s - 2f));
        }
        TCSMultiplayer = m;
    }

    /// <summary>A cut-off in progress: the engine speed falls toward the cut-off speed until its time is up.</summary>
    private void CutOffStep(float dt)
    {
        if (!InCutOff) return;
        var e = Engine;
        if (CutOffTimer > 0f)
        {
            CutOffTimer -= dt;
            EngineRPM = Mathf.Lerp(EngineRPM, e.TargetCutOffRPM, e.RPMEngineToRPMWheelsFast * dt);
        }
        else
        {
            EngineRPM = e.TargetCutOffRPM;
            InCutOff = false;
        }
    }

    /// <summary>The mean speed of the enabled drive wheels (rpm); the idle speed without any.</summary>
    private float DriveWheelRpm()
    {
        float wheelRpm = 0f;
        int enabled = 0;
        foreach (var w in DriveWheels)
        {
            if (w is null || !w || !w.enabled) continue;
            wheelRpm += w.RPM;
            enabled++;
        }
        return enabled > 0 ? wheelRpm / enabled : MinRPM;
    }

    /// <summary>The engine speed toward its target (the wheels through the gear, or free revving), and the load.</summary>
    private void EngineSpeedStep(float wheelRpm, float dt)
    {
        EngineLoad = 0f;
        if (InCutOff) return;
        var e = Engine;
        float target;
        if (!Gearbox.HasRGear && _CurrentGear == -1) target = 0f;
        else if (wheelRpm * _CurrentGear > 0f || InHandBrake) target = MathF.Abs(wheelRpm) * MathF.Abs(AllGearsRatio[_CurrentGear + 1]);
        else target = (EngineRPM + 1000f) * CurrentAcceleration;
        TargetRPM = Math.Clamp(target, MinRPM, MathF.Max(MinRPM, MaxRPM));
        float rate = MathF.Abs(CurrentAcceleration) > 0.1f && TargetRPM > EngineRPM ? e.RPMEngineToRPMWheelsFast : e.RPMEngineToRPMWheelsSlow;
        EngineLoad = Math.Clamp(TargetRPM - EngineRPM, -300f, 300f) / 300f * CurrentAcceleration;
        EngineRPM = Mathf.Lerp(EngineRPM, TargetRPM, rate * dt);
    }

    /// <summary>At the cut-off speed the limiter cuts in (with a chance of a backfire).</summary>
    private void RevLimiterStep()
    {
        var e = Engine;
        if (!(EngineRPM >= e.CutOffRPM)) return;
        PlayBackfireWithProbability();
        InCutOff = true;
        CutOffTimer = e.CutOffTime;
    }

    /// <summary>The turbo spools up with engine speed under throttle and falls off during gear changes.</summary>
    private void TurboStep(float dt)
    {
        var e = Engine;
        if (!e.EnableTurbo) return;
        float r = e.CutOffRPM > 0f ? Mathf.Clamp01(EngineRPM / e.CutOffRPM) : 0f;
        float goal = ChangeGearTimer > 0f || CurrentAcceleration < 0.2f ? 0f : r;
        float turboRate = goal > CurrentTurbo ? r * e.TurboIncreaseSpeed : e.TurboDecreaseSpeed;
        CurrentTurbo = Mathf.Lerp(CurrentTurbo, goal, turboRate * dt);
    }

    /// <summary>Boost while it is asked for and some is left; it runs down by the step's time.</summary>
    private void BoostStep(float dt)
    {
        var e = Engine;
        InBoost = e.EnableBoost && CarControl is not null && CarControl.Boost && BoostAmount > 0f && !BlockControl;
        if (InBoost) BoostAmount = MathF.Max(0f, BoostAmount - dt);
    }

    /// <summary>A control value clamped to its range; a value that is not a number reads as released.</summary>
    private static float Pedal(float value, float min = 0f) => float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;

    // ---- transmission ----

    private void TransmissionStep(float dt)
    {
        int gear = _CurrentGear;
        if (MathF.Abs(CurrentAcceleration) < 1e-4f || (!Gearbox.HasRGear && gear == -1))
        {
            foreach (var w in DriveWheels) w.SetMotorTorque(0f);
        }
        else
        {
            float g = AllGearsRatio[gear + 1];
            float torque = ChangeGearTimer > 0f ? 0f : CurrentAcceleration * CurrentMotorTorque * MaxMotorTorque * g;
            float allowed = g != 0f ? EngineRPM / g : 0f;
            float margin = g != 0f ? MathF.Abs(400f / g) : 0f;
            foreach (var w in DriveWheels)
            {
                float rpm = w.RPM;
                float k = MathF.Abs(rpm) / (margin + MathF.Abs(allowed));
                // A wheel that outruns the engine gets zero or braking torque, at most the drive torque itself:
                // an unbounded factor would throw a light wheel backwards within one step.
                if (allowed != 0f && allowed * rpm >= 0f && k >= 1f) w.SetMotorTorque(torque * MathF.Max(1f - k, -1f));
                else w.SetMotorTorque(torque);
            }
        }

        if (ChangeGearTimer > 0f) ChangeGearTimer -= dt;

        if (ChangeGearTimer > 0f || !Gearbox.AutomaticGearBox || !IsLocalVehicle) return;
        var e = Engine;
        bool slipping = false, grounded = false;
        float sum = 0f;
        foreach (var w in DriveWheels)
        {
            if (w.ForwardSlipNormalized > 0.9f) slipping = true;
            if (w.IsGrounded) grounded = true;
            sum += w.RPM;
        }
        gear = _CurrentGear;
        int forward = ForwardGearsCount;
        if (grounded && !slipping && EngineRPM > e.RPMToNextGear && gear >= 0 && gear < forward)
            NextGear();
        else if (gear >= 1 && (gear != 1 || EngineRPM + 10f <= MinRPM)
                 && e.RPMToNextGear > EngineRPM / AllGearsRatio[gear + 1] * AllGearsRatio[gear] + e.RPMToPrevGearDiff)
            PrevGear();

        // Pedals choose a direction from neutral, once the engine runs.
        if (_CurrentGear == 0 && EngineIsOn)
        {
            if (CurrentBrake > 0f) { CurrentGear = -1; return; }
            if (CurrentAcceleration > 0f) { CurrentGear = 1; return; }
        }

        if ((_CurrentGear == -1 && sum >= 0f) || VehicleDirection == 0)
            if (MathF.Abs(CurrentAcceleration) < 1e-4f) CurrentGear = 0;
    }
}
