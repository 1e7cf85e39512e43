using Engine;

namespace Tarvo;

/// <summary>
/// Base of the AI drivers: a component beside a <see cref="CarController"/> that makes itself the car's control
/// source when it starts and writes throttle, brake, steering, hand brake and boost every physics step. It holds
/// the shared rules: the look angle to a point, the desired speed and pedals from it, steering, route triggers
/// that may switch boost on, and the recovery of a stuck car (reverse with the steering mirrored; reset the car
/// when stuck again soon after). A driver whose car, tuning or route is missing or unusable logs one error, does
/// not take the car over and disables itself. Every value it hands the car is finite and in its range.
/// </summary>
public abstract class BaseAIControl : Component, ICarControl
{
    public BaseAIConfigAsset? AIConfigAsset;
    [NonSerialized] public BaseAIConfig BaseAIConfig = new();

    [NonSerialized] private float acceleration, brakeReverse, horizontal;
    [NonSerialized] private readonly RaycastHit[] rayBuffer = new RaycastHit[8];

    public virtual float Acceleration { get => acceleration; protected set => acceleration = Unit(value, 0f); }
    public virtual float BrakeReverse { get => brakeReverse; protected set => brakeReverse = Unit(value, 0f); }
    public virtual float Horizontal { get => horizontal; protected set => horizontal = Unit(value, -1f); }
    /// <summary>Air control; the drivers never give any.</summary>
    public virtual float Pitch => 0f;
    public virtual bool HandBrake { get; protected set; }
    public virtual bool Boost { get; protected set; }

    public CarController? Car { get; private set; }
    public LayerMask AiDetectionMask { get; private set; }
    public AITrigger? ActiveTrigger { get; private set; }
    /// <summary>Whether the driver has taken its car over and drives it.</summary>
    public bool Driving { get; private set; }

    /// <summary>Whether the car is reversing out of a stuck position.</summary>
    public bool Reverse { get; protected set; }
    public float ReverseTimer { get; protected set; }
    /// <summary>Game time at which the last reverse ended; a driver that has never reversed reverses first when stuck.</summary>
    public float LastReverseTime { get; protected set; } = float.NegativeInfinity;

    /// <summary>Throttle minus brake; setting it splits a value of −1..1 into the two pedals.</summary>
    protected float Vertical
    {
        get => Acceleration + BrakeReverse;
        set
        {
            Acceleration = MathF.Max(value, 0f);
            BrakeReverse = MathF.Max(-value, 0f);
        }
    }

    protected float MaxSpeed => BaseAIConfig.MaxSpeed;
    protected float MinSpeed => BaseAIConfig.MinSpeed;
    protected float SetSteerAngleMultiplayer => BaseAIConfig.SetSteerAngleMultiplayer;
    protected float OffsetToTargetPoint => BaseAIConfig.OffsetToTargetPoint;
    protected float SpeedFactorToTargetPoint => BaseAIConfig.SpeedFactorToTargetPoint;
    protected float OffsetTurnPrediction => BaseAIConfig.OffsetTurnPrediction;
    protected float SpeedFactorToTurnPrediction => BaseAIConfig.SpeedFactorToTurnPrediction;
    protected float LookAngleSppedFactor => BaseAIConfig.LookAngleSppedFactor;
    protected float ReverseWaitTime => BaseAIConfig.ReverseWaitTime;
    protected float ReverseTime => BaseAIConfig.ReverseTime;
    protected float BetweenReverseTimeForReset => BaseAIConfig.BetweenReverseTimeForReset;

    protected override void Start() => TakeOverCar();

    /// <summary>
    /// Checks the car and the tuning, then makes this driver the car's control source. False, with the error
    /// logged and the driver disabled, when either is missing or the tuning holds values no driver can use.
    /// </summary>
    protected bool TakeOverCar()
    {
        var car = GetComponent<CarController>();
        if (car is null)
        {
            Idle("CarController not found");
            return false;
        }
        Car = car;
        if (AIConfigAsset is null || !AIConfigAsset)
        {
            Idle("AIConfigAsset is Null");
            return false;
        }
        var check = new DataCheck();
        AIConfigAsset.Check(check);
        if (!check.IsValid)
        {
            Idle($"AI config '{AIConfigAsset.name}' of {gameObject.name} cannot be used: {string.Join("; ", check.Problems)}");
            return false;
        }
        BaseAIConfig = AIConfigAsset.AIConfig;
        AiDetectionMask = 1 << Math.Clamp(B.GameSettings.LayerForAiDetection.value, 0, 31);
        car.CarControl = this;
        Driving = true;
        return true;
    }

    /// <summary>Logs why the driver cannot drive, leaves the car without it and disables the driver.</summary>
    protected void Idle(string error)
    {
        Debug.LogError(error);
        var car = Car ?? GetComponent<CarController>();
        if (car is not null && car && ReferenceEquals(car.CarControl, this)) car.CarControl = null;
        acceleration = brakeReverse = horizontal = 0f;
        HandBrake = Boost = false;
        Driving = false;
        enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (!Driving || Car is null || !Car) return;
        PhysicsStep();
    }

    /// <summary>One physics step of the driver; the base drives nothing.</summary>
    protected virtual void PhysicsStep() { }

    // ---- shared rules ----

    /// <summary>Signed angle, degrees, from the car's heading to <paramref name="point"/> about the vertical, positive to the right.</summary>
    protected float LookAngle(Vector3 point)
    {
        var local = transform.InverseTransformPoint(point);
        local.Y = 0f;
        if (local.Length() < 1e-15f) return 0f;
        return Mathf.SignedAngle(Vector3.UnitZ, local, Vector3.UnitY);
    }

    /// <summary>1 straight ahead, 0 at <see cref="LookAngleSppedFactor"/>, back up to 1 at twice that angle and beyond.</summary>
    protected float SpeedFactor(float lookAngle) => MathF.Min(MathF.Abs(1f - MathF.Abs(lookAngle) / LookAngleSppedFactor), 1f);

    /// <summary>The speed wanted for a speed factor, between the tuning's bounds, with <paramref name="top"/> at factor 1.</summary>
    protected float DesiredSpeed(float factor, float top) => Mathf.Clamp(MinSpeed + factor * (top - MinSpeed), MinSpeed, MaxSpeed);

    /// <summary>The pedal ratio for a desired speed: full throttle from rest, else the relative speed error, −1..1.</summary>
    protected float PedalRatio(float desiredSpeed)
    {
        float speed = Car!.CurrentSpeed;
        if (!(speed > 0f)) return desiredSpeed > 0f ? 1f : 0f;
        return Mathf.Clamp(desiredSpeed / speed - 1f, -1f, 1f);
    }

    protected void SetPedals(float desiredSpeed) => Vertical = PedalRatio(desiredSpeed);

    protected void SteerTo(float lookAngle)
    {
        float max = Car!.Steer.MaxSteerAngle;
        Horizontal = max != 0f ? Mathf.Clamp(lookAngle / max * SetSteerAngleMultiplayer, -1f, 1f) : 0f;
    }

    /// <summary>
    /// The stuck test, at the end of a forward step: a car below 1 m/s with its pedals pressed for
    /// <see cref="ReverseWaitTime"/> reverses with the steering mirrored, or, stuck again within
    /// <see cref="BetweenReverseTimeForReset"/> of its last reverse, is reset.
    /// </summary>
    protected void StuckTest()
    {
        bool stuck = Car!.CurrentSpeed < 1f && Acceleration + BrakeReverse > 0.1f;
        if (!stuck)
        {
            ReverseTimer = 0f;
            return;
        }
        if (ReverseTimer < ReverseWaitTime)
        {
            ReverseTimer += Time.fixedDeltaTime;
            if (ReverseTimer < ReverseWaitTime) return;
        }
        if (Time.time - LastReverseTime > BetweenReverseTimeForReset)
        {
            ReverseTimer = 0f;
            Horizontal = -Horizontal;
            Reverse = true;
            ReversePedals();
        }
        else
        {
            Horizontal = 0f;
            Acceleration = 0f;
            BrakeReverse = 0f;
            Car.ResetVehicle();
            ReverseTimer = 0f;
        }
    }

    /// <summary>The pedals while reversing: the pedal pressure given so far, on the brake (reverse) pedal.</summary>
    protected virtual void ReversePedals()
    {
        BrakeReverse = Acceleration + BrakeReverse;
        Acceleration = 0f;
    }

    /// <summary>Holds the inputs set when reversing began for <see cref="ReverseTime"/>, then goes forward again.</summary>
    protected void ReverseStep()
    {
        ReverseTimer += Time.fixedDeltaTime;
        if (ReverseTimer < ReverseTime) return;
        LastReverseTime = Time.time;
        ReverseTimer = 0f;
        Reverse = false;
    }

    /// <summary>
    /// The nearest hit of a ray on <paramref name="mask"/> that is not this car itself (its own sensor box
    /// included); triggers count, since the cars' sensor boxes are triggers.
    /// </summary>
    protected RaycastHit Cast(Vector3 origin, Vector3 direction, float length, int mask)
    {
        var best = default(RaycastHit);
        if (!(length > 0f) || direction.LengthSquared() < 1e-10f) return best;
        int n = Physics.RaycastNonAlloc(origin, direction, rayBuffer, length, mask, QueryTriggerInteraction.Collide);
        float nearest = float.MaxValue;
        var own = Car?.RB;
        for (int i = 0; i < n; i++)
        {
            var h = rayBuffer[i];
            if (h.collider is null || (own is not null && ReferenceEquals(h.rigidbody, own))) continue;
            if (h.distance < nearest)
            {
                nearest = h.distance;
                best = h;
            }
        }
        return best;
    }

    protected static bool IsHit(in RaycastHit hit) => hit.collider is not null;

    // ---- route triggers ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Driving) return;
        var trigger = other.GetComponent<AITrigger>();
        if (trigger is not null && trigger && !ReferenceEquals(trigger, ActiveTrigger)) SetActiveTrigger(trigger);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Driving) return;
        if (ActiveTrigger is not null && ActiveTrigger && ReferenceEquals(other.gameObject, ActiveTrigger.gameObject)) SetActiveTrigger(null);
    }

    private void SetActiveTrigger(AITrigger? trigger)
    {
        if (ActiveTrigger is not null && ActiveTrigger && Boost && ActiveTrigger.BoostProbability > 0f) Boost = false;
        ActiveTrigger = trigger;
        if (trigger is not null && trigger.BoostProbability > 0f && Rand.value < trigger.BoostProbability) Boost = true;
    }

    private static float Unit(float value, float min) => float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;

    protected static Vector3 Normalized(Vector3 v)
    {
        float m = v.Length();
        return m >= 1e-5f ? v / m : Vector3.Zero;
    }
}
