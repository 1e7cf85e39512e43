namespace Engine;

/// <summary>A spring toward a target: hinge spring (target angle in degrees) or wheel suspension (target 0…1 of the travel).</summary>
[Serializable]
public struct JointSpring
{
    /// <summary>Stiffness (N/m for suspensions, N·m/rad for hinges).</summary>
    public float spring;
    /// <summary>Damping (N·s/m, N·m·s/rad).</summary>
    public float damper;
    public float targetPosition;
}
