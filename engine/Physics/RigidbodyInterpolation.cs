namespace Engine;

/// <summary>Whether the drawn pose of a rigid body is blended between physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform shows the pose of the last physics step.</summary>
    None = 0,
    /// <summary>The transform shows a blend of the last two physics poses, by the time left over after the fixed steps.</summary>
    Interpolate = 1,
}
