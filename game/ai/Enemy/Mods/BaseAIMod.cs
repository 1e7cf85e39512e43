using Engine;
using Tarvo;

namespace Game.Enemy;

/// <summary>
/// Base of the enemy driving mods: a control source (<see cref="ICarControl"/>) on the enemy controller object that,
/// each physics step while enabled and initialised, turns a target point into steering, throttle, hand brake and
/// boost, steers round cars ahead with a fan of rays (never round the player), stops and waits at a final point, and
/// frees a stuck car by reversing or, stuck again soon after, by resetting it. Every value handed to the car is
/// finite and in its range.
/// </summary>
public abstract class BaseAIMod : Component, ICarControl
{
    /// <summary>Seconds the hand brake is held once pulled in a sharp turn.</summary>
    public const float HandBrakeHoldSeconds = 0.5f;
    /// <summary>Turn angle, degrees, from which obstacles are ignored for a while.</summary>
    public const float SharpTurnAngle = 60f;

    public BaseAIModConfigAsset? configAsset;
    public CarController? Car;

    [NonSerialized] private BaseAIModConfig config = new();
    [NonSerialized] private float acceleration, brakeReverse, horizontal;
    [NonSerialized] private int rayCount;
    [NonSerialized] private readonly RaycastHit[] rayBuffer = new RaycastHit[8];
    [NonSerialized] private bool[] rayHits = [];

    [NonSerialized] public Vector3 TurnPredictionPoint;
    [NonSerialized] public Vector3 LastTargetPoint;
    [NonSerialized] public Vector3 TargetPoint;
    [NonSerialized] public bool IsAtFinalPoint;
    [NonSerialized] public bool Reverse;
    [NonSerialized] protected bool init;
    [NonSerialized] public bool isWaitingAtFinalPoint;
    [NonSerialized] public float timeSinceHandBrakeActivated;
    [NonSerialized] public float timeReachedFinalPoint;
    [NonSerialized] public float timerIgnoreObstacles;
    [NonSerialized] public float timeLastReverse;
    [NonSerialized] public float timeReverse;

    public virtual float Acceleration { get => acceleration; protected set => acceleration = Unit(value, 0f); }
    public virtual float BrakeReverse { get => brakeReverse; protected set => brakeReverse = Unit(value, 0f); }
    public virtual float Horizontal { get => horizontal; protected set => horizontal = Unit(value, -1f); }
    /// <summary>Air control: never given.</summary>
    public virtual float Pitch => 0f;
    public virtual bool HandBrake { get; protected set; }
    public virtual bool Boost { get; protected set; }

    /// <summary>Throttle minus brake when written (−1..1 split over the two pedals); the sum of both when read.</summary>
    public float Vertical
    {
        get => Acceleration + BrakeReverse;
        set
        {
            Acceleration = MathF.Max(value, 0f);
            BrakeReverse = MathF.Max(-value, 0f);
        }
    }

    /// <summary>Whether the mod has taken its car over and drives it.</summary>
    public bool IsInitialized => init;

    /// <summary>The tuning in use: the asset's, or the record's defaults without one.</summary>
    public BaseAIModConfig Config => config;

    public float MaxSpeed => config.MaxSpeed;
    public float MinSpeed => config.MinSpeed;
    public float ReverseWaitTime => config.ReverceWaitTime;
    public float ReverseTime => config.ReverceTime;
    public float BetweenReverseTimeForReset => config.BetweenReverceTimeForReset;
    public float OffsetToTargetPoint => config.OffsetToTargetPoint;
    public float SpeedFactorToTargetPoint => config.SpeedFactorToTargetPoint;
    public float OffsetTurnPrediction => config.OffsetTurnPrediction;
    public float SpeedFactorToTurnPrediction => config.SpeedFactorToTurnPrediction;
    public float SetSteerAngleMultiplayer => config.SetSteerAngleMultiplayer;
    public float AngleThreshold => config.AngleThreshold;
    public float SpeedThreshold => config.SpeedThreshold;
    public float SomeDistanceThreshold => config.SomeDistanceThreshold;
    public float WaitingTimeAfterReachingFinalPoint => config.WaitingTimeAfterReachingFinalPoint;
    public bool StopAtFinalPoint => config.StopAtFinalPoint;
    /// <summary>The rays actually cast: none below 1, at least <see cref="BaseAIModConfig.MinDetectionRays"/> otherwise.</summary>
    public int DetectionRayCount => rayCount;
    public float DetectionRaySpreadAngle => config.DetectionRaySpreadAngle;
    public LayerMask ObstacleHitMask => config.ObstacleHitMask;
    public float ObstacleDetectionRayLength => config.ObstacleDetectionRayLength;
    public float IgnoreObstaclesTime => config.IgnoreObstaclesTime;

    /// <summary>Makes this mod the car's control source.</summary>
    public void Init()
    {
        if (Car is null || !Car) Car = GetComponentInParent<CarController>();
        if (Car is null)
        {
            Debug.LogError($"{name}: {GetType().Name} without CarController in parent");
            return;
        }
        config = configAsset is not null && configAsset && configAsset.AIModConfig is { } c ? c : new BaseAIModConfig();
        rayCount = config.DetectionRayCount < 1 ? 0 : Math.Max(config.DetectionRayCount, BaseAIModConfig.MinDetectionRays);
        if (rayCount != Math.Max(config.DetectionRayCount, 0))
            Debug.LogWarning($"{name}: {config.DetectionRayCount} obstacle rays are too few for the fan's steering; {rayCount} are cast");
        if (rayHits.Length != rayCount) rayHits = new bool[rayCount];
        Car.CarControl = this;
        // A pursuer's throttle may stay below what starts an engine by itself (slow in bends): it starts it at once.
        if (!Car.EngineIsOn && !Car.EngineStarting) Car.StartEngine();
        init = true;
    }

    /// <summary>Stops driving: steering, throttle and brake to 0 (hand brake and boost stay as they are).</summary>
    public void Shutdown()
    {
        init = false;
        Horizontal = 0f;
        Acceleration = 0f;
        BrakeReverse = 0f;
    }

    public void InvertControlInputs() => Vertical = -Vertical;

    public void ResetControlInputs()
    {
        Horizontal = 0f;
        Acceleration = 0f;
        BrakeReverse = 0f;
    }

    /// <summary>Zeroes steering and pedals and resets the car (with <see cref="CarController.UseBaseReset"/>, its upward push).</summary>
    public virtual void ResetCar()
    {
        ResetControlInputs();
        if (Car is not null && Car) Car.ResetVehicle();
    }

    protected abstract void CalculateTargetPoints();

    protected abstract void AdjustSpeedBasedOnTurningAngle();

    protected override void FixedUpdate()
    {
        if (!init || Car is null || !Car) return;
        if (StopAtFinalPoint) FinalPointCheck();
        if (IsAtFinalPoint) return;
        if (Reverse) ReverseStep();
        else ForwardStep();
    }

    private void ForwardStep()
    {
        CalculateTargetPoints();
        if (!HandBrake) AdjustSpeedBasedOnTurningAngle();
        if (!ObstacleStep()) SteeringStep();
        StuckCheck();
    }

    /// <summary>Signed angle, degrees, from the car's heading to <paramref name="point"/> about the vertical; positive to the right.</summary>
    public float AngleTo(Vector3 point)
    {
        var local = Car!.transform.InverseTransformPoint(point).ZeroHeight();
        if (local.LengthSquared() < 1e-12f) return 0f;
        return Mathf.SignedAngle(Vector3.UnitZ, local, Vector3.UnitY);
    }

    protected float CurrentSpeed => Car!.CurrentSpeed;

    protected float StepTime => Time.fixedDeltaTime;

    private void SteeringStep()
    {
        float a = AngleTo(TargetPoint);
        float max = Car!.Steer.MaxSteerAngle;
        Horizontal = max > 0f ? Math.Clamp(a / max * SetSteerAngleMultiplayer, -1f, 1f) : 0f;
        float speed = CurrentSpeed;
        Boost = MathF.Abs(a) < 5f && speed >= SpeedThreshold && !Boost;
        if (MathF.Abs(a) > AngleThreshold && speed >= SpeedThreshold && !HandBrake)
        {
            HandBrake = true;
            timeSinceHandBrakeActivated = 0f;
            Acceleration = 0f;
            BrakeReverse = 0f;
        }
        else if (HandBrake)
        {
            timeSinceHandBrakeActivated += StepTime;
            if (timeSinceHandBrakeActivated >= HandBrakeHoldSeconds) HandBrake = false;
        }
    }

    /// <summary>
    /// Casts the obstacle fan and steers away from what it meets; true when it set the steering itself. After a
    /// sharp turn obstacles are ignored for a while, and a ray that meets the player stops the avoidance at once.
    /// </summary>
    private bool ObstacleStep()
    {
        var car = Car!;
        var forward = car.transform.forward;
        var toTarget = TargetPoint - car.transform.position;
        if (forward.LengthSquared() > 1e-12f && toTarget.LengthSquared() > 1e-12f && Mathf.Angle(forward, toTarget) >= SharpTurnAngle && timerIgnoreObstacles <= 0f)
            timerIgnoreObstacles = IgnoreObstaclesTime;
        if (timerIgnoreObstacles > 0f)
        {
            timerIgnoreObstacles -= StepTime;
            return false;
        }

        int n = rayCount;
        if (n < 1) return false;
        float baseLength = ObstacleDetectionRayLength;
        float length = Mathf.Lerp(0.1f * baseLength, 5f * baseLength, CurrentSpeed / (MaxSpeed * 0.5f));
        float spread = DetectionRaySpreadAngle;
        var origin = RayOrigin();
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            float angle = spread / (n - 1) * i - spread / 2f;
            var dir = Vector3.Transform(forward, Mathf.AngleAxis(angle, Vector3.UnitY));
            var hit = Cast(origin, dir, length, ObstacleHitMask);
            rayHits[i] = hit.collider is not null;
            if (rayHits[i] && Target.IsTarget(hit.collider))
            {
                Debug.DrawRay(origin, dir * hit.distance, Color.green);
                return false;
            }
            if (rayHits[i]) Debug.DrawRay(origin, dir * hit.distance, Color.red);
            else Debug.DrawRay(origin, dir * length, Color.blue);
            any |= rayHits[i];
        }
        if (!any) return false;
        Horizontal = FanSteering(rayHits);
        return true;
    }

    /// <summary>
    /// The steering away from what the fan's rays (left to right) met: a ray of the left half adds
    /// b·i + 0.1, one of the right half takes 0.5 − b·(i − h) (h = n / 2, b = 0.4 / (h − 1)), so rays nearer the
    /// middle steer harder; clamped to −1..1. Fewer than <see cref="BaseAIModConfig.MinDetectionRays"/> rays steer nothing.
    /// </summary>
    public static float FanSteering(ReadOnlySpan<bool> hits)
    {
        int n = hits.Length;
        if (n < BaseAIModConfig.MinDetectionRays) return 0f;
        int h = n / 2;
        float b = 0.4f / (h - 1);
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            if (!hits[i]) continue;
            if (i < h) sum += b * i + 0.1f;
            else sum -= 0.5f - b * (i - h);
        }
        return Math.Clamp(sum, -1f, 1f);
    }

    /// <summary>The middle of the car's body: the rays start there, not at the plane its wheels stand on.</summary>
    protected Vector3 RayOrigin()
    {
        var car = Car!;
        return car.transform.TransformPoint(car.Bounds.center);
    }

    /// <summary>The nearest hit of a ray on <paramref name="mask"/> that is not this car itself; triggers count.</summary>
    protected RaycastHit Cast(Vector3 origin, Vector3 direction, float length, int mask)
    {
        var best = default(RaycastHit);
        if (!(length > 0f)) return best;
        int n = Physics.RaycastNonAlloc(origin, direction, rayBuffer, length, mask, QueryTriggerInteraction.Collide);
        var own = Car!.RB;
        for (int i = 0; i < n; i++)
        {
            var hit = rayBuffer[i];
            if (hit.collider is null || (own is not null && ReferenceEquals(hit.rigidbody, own))) continue;
            return hit;
        }
        return best;
    }

    private void StuckCheck()
    {
        float speed = CurrentSpeed;
        if (!(speed < 10f && MathF.Abs(speed) < 1f && Vertical > 0.1f))
        {
            timeReverse = 0f;
            return;
        }
        if (timeReverse < ReverseWaitTime)
        {
            timeReverse += StepTime;
            return;
        }
        if (Time.time - timeLastReverse <= BetweenReverseTimeForReset)
        {
            ResetCar();
            timeReverse = 0f;
            return;
        }
        timeReverse = 0f;
        Vertical = -Vertical;
        Reverse = true;
    }

    private void ReverseStep()
    {
        if (timeReverse < ReverseTime)
        {
            timeReverse += StepTime;
            var local = Car!.transform.InverseTransformPoint(TargetPoint);
            Horizontal = MathF.Atan2(local.X, local.Z) < 0f ? 1f : -1f;
            return;
        }
        timeLastReverse = Time.time;
        timeReverse = 0f;
        Reverse = false;
        ResetControlInputs();
    }

    private void FinalPointCheck()
    {
        float d = DistanceToFinalPoint();
        if (d < SomeDistanceThreshold && !IsAtFinalPoint && TargetIsFinal)
        {
            IsAtFinalPoint = true;
            timeReachedFinalPoint = Time.time;
            Horizontal = 0f;
            HandBrake = true;
            LastTargetPoint = TargetPoint;
            Acceleration = 0f;
            BrakeReverse = 0f;
            isWaitingAtFinalPoint = true;
        }
        if (IsAtFinalPoint && isWaitingAtFinalPoint)
        {
            bool waited = Time.time - timeReachedFinalPoint > WaitingTimeAfterReachingFinalPoint;
            bool moved = Vector3.DistanceSquared(TargetPoint, LastTargetPoint) >= 1e-10f;
            if (waited || moved || d >= SomeDistanceThreshold) Release();
        }
    }

    /// <summary>How far the car is from where it stops: its target point.</summary>
    protected virtual float DistanceToFinalPoint() => Vector3.Distance(Car!.transform.position, TargetPoint);

    /// <summary>Whether the target point is one to stop at when reached; every target point of the base.</summary>
    protected virtual bool TargetIsFinal => true;

    private void Release()
    {
        isWaitingAtFinalPoint = false;
        IsAtFinalPoint = false;
        HandBrake = false;
    }

    protected static float Unit(float value, float min) => float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;

    protected static Vector3 Normalized(Vector3 v)
    {
        float m = v.Length();
        return m > 0.00001f ? v / m : Vector3.Zero;
    }
}
