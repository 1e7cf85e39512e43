namespace Engine;

/// <summary>How a rigid body finds contacts: every step (discrete) or also along its motion (continuous, for fast bodies).</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
