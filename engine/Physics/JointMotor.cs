namespace Engine;

/// <summary>A hinge motor: reach <see cref="targetVelocity"/> (degrees per second) with at most <see cref="force"/> (N·m).</summary>
[Serializable]
public struct JointMotor
{
    public float targetVelocity;
    public float force;
    public bool freeSpin;
}
