using Engine;

namespace Game.Props;

/// <summary>A kinematic body turning steadily by <see cref="RotateVelocity"/> (Euler degrees a second, in its own axes).</summary>
public class RotateRB : Component
{
    public Vector3 RotateVelocity;
    public Rigidbody? RB;

    protected override void Start() => RB = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (RB is null || !RB) return;
        var step = RotateVelocity * Time.fixedDeltaTime;
        RB.MoveRotation(RB.rotation * Mathf.Euler(step.X, step.Y, step.Z));
    }
}
