using Engine;

namespace Tarvo;

/// <summary>
/// Chases a rigid body (<see cref="TargetRB"/>, given by the arena spawner) with no path: it waits with the hand
/// brake on until it has seen the target (close by, or along a sight ray ahead of the car), then drives at the
/// target's predicted position for the rest of its life.
/// </summary>
public class PursuitAIControl : BaseAIControl
{
    public Rigidbody? TargetRB;
    [NonSerialized] public PursuitAIConfig PursuitAIConfig = new();

    public Vector3 TargetPoint { get; private set; }
    public Vector3 TurnPredictionPoint { get; private set; }
    [NonSerialized] public float VisibilityAreaIgnoreObstacleSqr;
    /// <summary>Game time of the last sight ray; the first is cast at the first step.</summary>
    [NonSerialized] public float LastHitTime = float.NegativeInfinity;
    [NonSerialized] public float StartHitPointDistance;
    [NonSerialized] public RaycastHit Hit;
    /// <summary>Set once the target has been seen; it stays set.</summary>
    public bool InPursuit { get; private set; }

    protected LayerMask ObstacleHitMask => PursuitAIConfig.ObstacleHitMask;
    protected float HitPointHeight => PursuitAIConfig.HitPointHeight;
    protected float VisibilityArea => PursuitAIConfig.VisibilityArea;
    protected float VisibilityAreaIgnoreObstacle => PursuitAIConfig.VisibilityAreaIgnoreObstacle;
    protected float HitDellayTime => PursuitAIConfig.HitDellayTime;

    protected override void Start()
    {
        if (!TakeOverCar()) return;
        PursuitAIConfig = AIConfigAsset is PursuitAIConfigAsset pursuit ? pursuit.PursuitAIConfig : new PursuitAIConfig();
        VisibilityAreaIgnoreObstacleSqr = VisibilityAreaIgnoreObstacle * VisibilityAreaIgnoreObstacle;
        var s = Car!.Bounds.extents * 2f;
        StartHitPointDistance = MathF.Max(s.X, MathF.Max(s.Y, s.Z)) / 2f + 0.1f;
    }

    protected override void PhysicsStep()
    {
        if (TargetRB is null || !TargetRB) return;
        if (Reverse)
        {
            ReverseStep();
            return;
        }
        ForwardStep(TargetRB);
        SightTest(TargetRB);
    }

    private void ForwardStep(Rigidbody target)
    {
        if (!InPursuit)
        {
            HandBrake = true;
            Horizontal = 0f;
            Acceleration = 0f;
            BrakeReverse = 0f;
            return;
        }
        HandBrake = false;
        var p = target.position;
        var v = target.velocity;
        TargetPoint = p + v * (OffsetToTargetPoint + SpeedFactorToTargetPoint);
        TurnPredictionPoint = p + v * (OffsetTurnPrediction + SpeedFactorToTurnPrediction);

        float s = DesiredSpeed(SpeedFactor(LookAngle(TurnPredictionPoint)), MaxSpeed);
        if (transform.InverseTransformPoint(TargetPoint).Z < 0f) s = MinSpeed;
        SetPedals(s);
        SteerTo(LookAngle(TargetPoint));
        StuckTest();
    }

    private void SightTest(Rigidbody target)
    {
        if (InPursuit) return;
        var car = transform.position;
        var toTarget = target.position - car;
        if (toTarget.LengthSquared() <= VisibilityAreaIgnoreObstacleSqr)
        {
            InPursuit = true;
            return;
        }
        float now = Time.time;
        if (now - LastHitTime < HitDellayTime) return;
        LastHitTime = now;
        var d = Normalized(toTarget);
        var origin = car + d * StartHitPointDistance + new Vector3(0f, HitPointHeight, 0f);
        Hit = Cast(origin, d, VisibilityArea, ObstacleHitMask);
        InPursuit = Vector3.Dot(d, transform.forward) > 0f && IsHit(Hit) && ReferenceEquals(Hit.rigidbody, target);
    }

    protected override void OnDrawGizmos()
    {
        if (!Driving || !InPursuit) return;
        Gizmos.color = Color.yellow;
        Gizmos.DrawLine(transform.position, TargetPoint);
        Gizmos.DrawWireSphere(TargetPoint, 0.5f);
        Gizmos.DrawWireSphere(TurnPredictionPoint, 0.5f);
    }
}
