using Engine;

namespace Tarvo;

/// <summary>
/// Keyboard and gamepad driving for the player rig. It writes through the same <see cref="CarControllerInput"/>
/// setters as the touch controls, and only when its own reading changes, so it leaves a touch layout's values
/// alone while no key or stick is used. Held controls are read every physics step, presses every frame.
/// </summary>
public class DesktopCarInput : Component
{
    /// <summary>Seconds of real time before the reset works again.</summary>
    public const float ResetCooldown = 2f;
    public const float StickDeadZone = 0.15f;

    public CarControllerInput? Target;
    /// <summary>The HUD's restore button: the restore key presses it (its price and cool-down hold), and off the phone it restores through it.</summary>
    public Game.MainMenu.RestoreCar? RestoreButton;
    /// <summary>Steering rate of the keys toward full lock and back to centre, per second.</summary>
    public float SteerSpeed = 4f;
    public float SteerReturnSpeed = 6f;

    public static readonly KeyCode[] Throttle = [KeyCode.W, KeyCode.UpArrow];
    public static readonly KeyCode[] BrakeReverse = [KeyCode.S, KeyCode.DownArrow];
    public static readonly KeyCode[] SteerLeft = [KeyCode.A, KeyCode.LeftArrow];
    public static readonly KeyCode[] SteerRight = [KeyCode.D, KeyCode.RightArrow];
    public const KeyCode HandBrake = KeyCode.Space;
    public static readonly KeyCode[] Boost = [KeyCode.LeftShift, KeyCode.RightShift];
    public const KeyCode GearUp = KeyCode.E, GearDown = KeyCode.Q;
    public const KeyCode Lights = KeyCode.L, LeftBlinker = KeyCode.Z, RightBlinker = KeyCode.X, Alarm = KeyCode.H;
    public const KeyCode Reset = KeyCode.R, Restore = KeyCode.T, ChangeView = KeyCode.C, NextCar = KeyCode.N, ConnectTrailer = KeyCode.J;
    public static readonly KeyCode[] Pause = [KeyCode.Escape, KeyCode.P];

    // Gamepad buttons (south face button first).
    public const int PadHandBrake = 0, PadReset = 1, PadBoost = 2, PadChangeView = 3, PadGearDown = 4, PadGearUp = 5, PadLights = 6, PadPause = 7;
    /// <summary>The d-pad's down button.</summary>
    public const int PadConnectTrailer = 11;

    private float steer;
    private float lastAccel, lastBrake, lastSteer;
    private bool lastHand, lastBoost;
    private float lastResetTime = float.NegativeInfinity;

    public float LastResetTime => lastResetTime;

    protected override void Awake()
    {
        if (Target is null || !Target) Target = GetComponent<CarControllerInput>();
    }

    protected override void Start()
    {
        // On the phone the touch HUD connects the restore button to the input; elsewhere this does.
        if (!GameSettings.IsMobilePlatform && HasRestoreButton && Target is not null) RestoreButton!.OnRestoreCar += Target.RestoreCar;
    }

    protected override void OnDestroy()
    {
        if (!GameSettings.IsMobilePlatform && HasRestoreButton && Target is not null) RestoreButton!.OnRestoreCar -= Target.RestoreCar;
    }

    private bool HasRestoreButton => RestoreButton is not null && RestoreButton;

    /// <summary>The restore key: the HUD's button when the level shows one (it pays or refuses while cooling down), else a plain restore.</summary>
    private void PressRestore()
    {
        if (!HasRestoreButton) { Target!.RestoreCar(); return; }
        if (RestoreButton!.gameObject.activeInHierarchy) RestoreButton.Restore();
    }

    private bool Bound => Target is not null && Target && Target.IsInitialized;

    private static bool Any(KeyCode[] keys)
    {
        foreach (var k in keys) if (Input.GetKey(k)) return true;
        return false;
    }

    private static bool AnyDown(KeyCode[] keys)
    {
        foreach (var k in keys) if (Input.GetKeyDown(k)) return true;
        return false;
    }

    private static float Pad(GamepadAxis axis)
    {
        float v = Input.GetGamepadAxis(axis);
        return float.IsFinite(v) && MathF.Abs(v) > StickDeadZone ? v : 0f;
    }

    protected override void FixedUpdate()
    {
        if (!Bound) return;
        var t = Target!;
        float accel = MathF.Max(Any(Throttle) ? 1f : 0f, Math.Clamp(Pad(GamepadAxis.RightTrigger), 0f, 1f));
        float brake = MathF.Max(Any(BrakeReverse) ? 1f : 0f, Math.Clamp(Pad(GamepadAxis.LeftTrigger), 0f, 1f));

        float keys = (Any(SteerRight) ? 1f : 0f) - (Any(SteerLeft) ? 1f : 0f);
        float dt = Time.fixedDeltaTime;
        if (keys != 0f) steer = Mathf.MoveTowards(steer, keys, (MathF.Sign(keys) != MathF.Sign(steer) && steer != 0f ? SteerReturnSpeed : SteerSpeed) * dt);
        else steer = Mathf.MoveTowards(steer, 0f, SteerReturnSpeed * dt);
        float stick = Pad(GamepadAxis.LeftX);
        float steering = stick != 0f ? Math.Clamp(stick, -1f, 1f) : steer;

        bool hand = Input.GetKey(HandBrake) || Input.GetJoystickButton(PadHandBrake);
        bool boost = Any(Boost) || Input.GetJoystickButton(PadBoost);

        // The engine starts on the throttle; reversing from a standstill with the brake key starts it as well.
        if (brake > CarController.StartEngineThrottle && t.Car is { } car && car && !car.EngineIsOn && !car.EngineStarting) car.StartEngine();

        if (accel != lastAccel) t.SetAcceleration(lastAccel = accel);
        if (brake != lastBrake) t.SetBrakeReverse(lastBrake = brake);
        if (steering != lastSteer) t.SetSteer(lastSteer = steering);
        if (hand != lastHand) t.SetHandBrake(lastHand = hand);
        if (boost != lastBoost) t.SetBoost(lastBoost = boost);
    }

    protected override void Update()
    {
        if (AnyDown(Pause) || Input.GetJoystickButtonDown(PadPause)) GameControllerBase.Instance?.Menu();
        if (!Bound) return;
        var t = Target!;
        if (Input.GetKeyDown(GearUp) || Input.GetJoystickButtonDown(PadGearUp)) t.NextGear();
        if (Input.GetKeyDown(GearDown) || Input.GetJoystickButtonDown(PadGearDown)) t.PrevGear();
        if (Input.GetKeyDown(Lights) || Input.GetJoystickButtonDown(PadLights)) t.SwitchLights();
        if (Input.GetKeyDown(LeftBlinker)) t.SwitchLeftTurnSignal();
        if (Input.GetKeyDown(RightBlinker)) t.SwitchRightTurnSignal();
        if (Input.GetKeyDown(Alarm)) t.SwitchAlarm();
        if (Input.GetKeyDown(Restore)) PressRestore();
        if (Input.GetKeyDown(ChangeView) || Input.GetJoystickButtonDown(PadChangeView)) t.ChangeView();
        if (Input.GetKeyDown(ConnectTrailer) || Input.GetJoystickButtonDown(PadConnectTrailer)) t.ConnectTrailer();
        if (Input.GetKeyDown(Reset) || Input.GetJoystickButtonDown(PadReset)) TryReset();
        if (Input.GetKeyDown(NextCar)) GameControllerBase.Instance?.SetNextCar();
    }

    /// <summary>Resets the car unless the last reset was less than <see cref="ResetCooldown"/> seconds of real time ago.</summary>
    public bool TryReset()
    {
        if (!Bound) return false;
        float now = Time.realtimeSinceStartup;
        if (now - lastResetTime < ResetCooldown) return false;
        lastResetTime = now;
        Target!.ResetCar();
        return true;
    }
}
