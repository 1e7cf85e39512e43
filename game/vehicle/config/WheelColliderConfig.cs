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
}
