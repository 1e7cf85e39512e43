/*
 * Aims the object at its target in LateUpdate, computing the direction in the parent's space
 * because the result goes to localRotation.
 */
using Engine;

namespace Tarvo;

/// <summary>Turns its object towards a target after all frame updates.</summary>
public sealed class LookAtTransform : Component
{
    public Transform? TargetTransform;
    public Vector3 LocalPositionOffset;
    public Vector3 RotationOffset;
    public Transform? ParentTransform;

    protected override void LateUpdate()
    {
        if (TargetTransform is null || !TargetTransform) return;
        var dirWorld = TargetTransform.position - transform.position;
        // The offset is added after the conversion, so it follows the parent's axes, not the
        // world's.
        var d = (transform.parent is { } p ? p.InverseTransformDirection(dirWorld) : dirWorld) + LocalPositionOffset;
        // On top of the target there is no direction to face, so the last rotation stays.
        if (d.LengthSquared() < 1e-12f) return;
        transform.localRotation = Mathf.LookRotation(d, Vector3.UnitY) * Mathf.Euler(RotationOffset);
    }
}
