namespace Engine;

/// <summary>How a force or torque passed to a rigid body is interpreted.</summary>
public enum ForceMode
{
    /// <summary>Continuous force (N), spread over the fixed step; mass matters.</summary>
    Force = 0,
    /// <summary>Continuous acceleration (m/s²); mass ignored.</summary>
    Acceleration = 5,
    /// <summary>Instant impulse (N·s); mass matters.</summary>
    Impulse = 1,
    /// <summary>Instant change of velocity (m/s); mass ignored.</summary>
    VelocityChange = 2,
}
