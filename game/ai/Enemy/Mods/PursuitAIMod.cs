using Engine;
using Tarvo;

namespace Game.Enemy;

/// <summary>The enemy driving mod that chases a rigid body in the open, aiming ahead of it along its motion.</summary>
public class PursuitAIMod : BaseAIMod
{
    /// <summary>Speed (m/s) below which the target counts as standing: the aim is the target itself.</summary>
    public const float StandingSpeed = 0.5f;
    /// <summary>Gap, m, between the pursuer and its target at which it has caught it.</summary>
    public const float CatchGap = 1.5f;

    public Rigidbody? targetRb;

    public void Init(Rigidbody target)
    {
        targetRb = target;
        Init();
        if (Car is not null && Car) Car.UseBaseReset = true;
    }

    protected override void CalculateTargetPoints()
    {
        var target = targetRb;
        if (target is null || !target) return;
        var p = target.position;
        // Across the ground, and nothing for a target at rest: a resting body still trembles a little, and the
        // direction of that tremble would put the aim point 16 m off to a random side.
        var v = new Vector3(target.velocity.X, 0f, target.velocity.Z);
        float speed = v.Length();
        var d = speed > StandingSpeed ? v / speed : Vector3.Zero;
        TargetPoint = p + d * (OffsetToTargetPoint + speed * SpeedFactorToTargetPoint) + d * OffsetTurnPrediction;
    }

    /// <summary>
    /// The aim point, or the target itself once the pursuer has caught up (a gap of under <see cref="CatchGap"/> m
    /// between the two cars counts as the final point): a pursuer that has caught its target stops beside it,
    /// rather than shoving it on towards an aim point that runs ahead of it as it is pushed.
    /// </summary>
    protected override float DistanceToFinalPoint()
    {
        float d = base.DistanceToFinalPoint();
        var target = targetRb;
        if (target is null || !target) return d;
        var car = Car!;
        float reach = car.Bounds.extents.Z + (target.GetComponent<VehicleController>() is { } other ? other.Bounds.extents.Z : 0f);
        float gap = Vector3.Distance(car.transform.position, target.position) - reach;
        return MathF.Min(d, gap - CatchGap + SomeDistanceThreshold);
    }

    protected override void AdjustSpeedBasedOnTurningAngle()
    {
        // The signed angle: a target far to the left does not slow the car.
        float a = AngleTo(TargetPoint);
        float goal = a > AngleThreshold ? 0.2f : 1f;
        float factor = Math.Clamp(StepTime, 0f, 1f);
        float v = Vertical;
        Vertical = v + (goal - v) * factor;
    }
}
