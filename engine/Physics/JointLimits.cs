namespace Engine;

/// <summary>Hinge angle limits in degrees.</summary>
[Serializable]
public struct JointLimits
{
    public float min;
    public float max;
    /// <summary>Accepted for compatibility; the solver does not bounce at limits.</summary>
    public float bounciness;
    public float bounceMinVelocity;
    public float contactDistance;
}
