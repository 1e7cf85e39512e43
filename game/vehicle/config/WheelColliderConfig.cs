using Engine;

namespace Infrastructure.StaticData;

/// <summary>The settings of one axle's wheel colliders: mass (kg), damping, suspension travel (m), force point (m), spring, friction, behaviour.</summary>
[Serializable]
public sealed class WheelColliderConfig
{
    public float Mass;
    public float WheelDampingRate;
    public float SuspensionDistance;
    public float ForceAppPointDistance;
    public SuspensionSpringConfig SuspensionSpring = new();
    public WheelFrictionConfig ForwardFriction = new();
    public WheelFrictionConfig SidewaysFriction = new();
    public WheelBehaviorConfig Behavior = new();

    /// <summary>Notes every value a wheel cannot roll with: no mass, negative travel or damping, springs, friction curves and brakes out of range.</summary>
    public void Check(DataCheck check)
    {
        check.Positive(nameof(Mass), Mass);
        check.AtLeast(nameof(WheelDampingRate), WheelDampingRate, 0f);
        check.AtLeast(nameof(SuspensionDistance), SuspensionDistance, 0f);
        if (check.Present(nameof(SuspensionSpring), SuspensionSpring))
        {
            var spring = check.In(nameof(SuspensionSpring));
            spring.AtLeast(nameof(SuspensionSpringConfig.Spring), SuspensionSpring.Spring, 0f);
            spring.AtLeast(nameof(SuspensionSpringConfig.Damper), SuspensionSpring.Damper, 0f);
            spring.InRange(nameof(SuspensionSpringConfig.TargetPosition), SuspensionSpring.TargetPosition, 0f, 1f);
        }
        if (check.Present(nameof(ForwardFriction), ForwardFriction)) ForwardFriction.Check(check.In(nameof(ForwardFriction)));
        if (check.Present(nameof(SidewaysFriction), SidewaysFriction)) SidewaysFriction.Check(check.In(nameof(SidewaysFriction)));
        if (check.Present(nameof(Behavior), Behavior))
        {
            var b = check.In(nameof(Behavior));
            b.AtLeast(nameof(WheelBehaviorConfig.MaxBrakeTorque), Behavior.MaxBrakeTorque, 0f);
            b.AtLeast(nameof(WheelBehaviorConfig.AntiRollBar), Behavior.AntiRollBar, 0f);
        }
    }
}
