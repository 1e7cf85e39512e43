using Engine;

namespace Tarvo;

/// <summary>
/// Follows the path and throws the car into a slide with the hand brake where a corner is sharper than its look
/// angle, aiming between its target and turn-prediction points; one forward ray, along the mean of the heading and
/// the direction of motion, makes it follow a car ahead. At the end of an open path it stops with the hand brake.
/// </summary>
public class DriftAIControl : PositioningAIControl
{
    /// <summary>A car sliding at this angle or more (degrees, signed) is already drifting and gets no hand brake.</summary>
    public const float SlidingAngle = 15f;

    [NonSerialized] public DriftAIConfig DriftAIConfig = new();

    /// <summary>The aim point: midway between the target and turn-prediction points.</summary>
    public Vector3 TargetPointResult { get; private set; }
    [NonSerialized] public Rigidbody? AheadRB;
    [NonSerialized] public float DistanceToAheadRB = float.MaxValue;
    [NonSerialized] public RaycastHit MainHit;
    /// <summary>Game time of the last cast; the first comes at the first step.</summary>
    [NonSerialized] public float LastMainHitTime = float.NegativeInfinity;
    [NonSerialized] public float StartPointDistance;

    protected float ObstacleHitDistance => DriftAIConfig.ObstacleHitDistance;
    protected float HitPointHeight => DriftAIConfig.HitPointHeight;
    protected float HitDellayTime => DriftAIConfig.HitDellayTime;

    protected override void Start()
    {
        base.Start();
        if (!Driving) return;
        DriftAIConfig = AIConfigAsset is DriftAIConfigAsset drift ? drift.DriftAIConfig : new DriftAIConfig();
        var s = Car!.Bounds.extents * 2f;
        StartPointDistance = MathF.Max(s.X, MathF.Max(s.Y, s.Z)) / 2f + 0.5f;
    }

    protected override void PhysicsStep()
    {
        if (Finished)
        {
            HoldAtFinish();
            return;
        }
        PositioningStep();
        if (Reverse)
        {
            ReverseStep();
            return;
        }
        ForwardStep();
        FrontRay();
    }

    private void ForwardStep()
    {
        LookAhead();
        TargetPointResult = (TargetPoint.Position + TurnPredictionPoint.Position) * 0.5f;

        float angle = LookAngle(TargetPointResult);
        float s = DesiredSpeed(SpeedFactor(angle), MaxSpeed);
        if (AheadRB is not null && AheadRB) s = FollowSpeed(s, AheadRB.velocity.Length(), DistanceToAheadRB, ObstacleHitDistance);
        s = MathF.Min(s, SpeedLimit);
        float r = PedalRatio(s);

        if (MathF.Abs(angle) > LookAngleSppedFactor && Car!.VelocityAngle < SlidingAngle)
        {
            HandBrake = r < -0.1f;
            r = Mathf.Clamp(r, 0f, 1f);
        }
        else
        {
            r = Mathf.Clamp(r, -1f, 1f);
            HandBrake = false;
        }
        Vertical = r;
        SteerTo(angle);
        StuckTest();
    }

    protected override void ReversePedals()
    {
        BrakeReverse = 1f;
        Acceleration = 0f;
    }

    private void FrontRay()
    {
        float now = Time.time;
        if (now - LastMainHitTime < HitDellayTime) return;
        LastMainHitTime = now;
        AheadRB = null;
        DistanceToAheadRB = float.MaxValue;
        var direction = RayDirection();
        var origin = transform.TransformPoint(new Vector3(0f, HitPointHeight, 0f)) + direction * StartPointDistance;
        MainHit = Cast(origin, direction, ObstacleHitDistance, AiDetectionMask);
        if (IsHit(MainHit))
        {
            DistanceToAheadRB = MainHit.distance;
            AheadRB = MainHit.rigidbody;
        }
    }

    // Half the normalised sum of the heading and the direction of motion (or zero), as the ray's direction.
    private Vector3 RayDirection() => Normalized(transform.forward + Normalized(Car!.RB.velocity)) / 2f;

    protected override void OnDrawGizmos()
    {
        if (!Driving) return;
        Gizmos.color = Color.yellow;
        Gizmos.DrawLine(transform.position, TargetPointResult);
        Gizmos.DrawWireSphere(TargetPoint.Position, 0.5f);
        Gizmos.DrawWireSphere(TurnPredictionPoint.Position, 0.5f);
        var direction = RayDirection();
        Gizmos.color = IsHit(MainHit) ? Color.red : Color.green;
        Gizmos.DrawRay(transform.TransformPoint(new Vector3(0f, HitPointHeight, 0f)) + direction * StartPointDistance, Normalized(direction) * ObstacleHitDistance);
    }
}
