namespace Engine;

/// <summary>A wheel's ground contact in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    /// <summary>Rolling direction of the tyre on the ground.</summary>
    public Vector3 forwardDir;
    /// <summary>Right of the rolling direction, on the ground.</summary>
    public Vector3 sidewaysDir;
    /// <summary>Suspension force: the tyre's load (N).</summary>
    public float force;
    /// <summary>Longitudinal slip: positive while the tyre turns faster than the ground passes (driving), negative while braking.</summary>
    public float forwardSlip;
    /// <summary>Lateral slip: positive while the contact slides to the right.</summary>
    public float sidewaysSlip;
    public Collider? collider;
}
