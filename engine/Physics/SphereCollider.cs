/*
 * Turns a centre and radius into one Jitter2 sphere for the body and a world box for bounds.
 * Either setter reports a shape change; both methods read the stored values afresh and size the
 * sphere by the same largest-axis rule.
 */
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the largest axis of the scale applies.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }

    internal override bool BuildLocalShapes(Vector3 scale, List<RigidBodyShape> into, out Vector3 offset)
    {
        offset = centerValue * scale;
        var a = Vector3.Abs(scale);
        // Absolute scales let mirrored objects work: radius 0.5 at scale (1, -3, 2) gives 1.5.
        float r = radiusValue * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        // The lower bound also rejects zero and negative radii; on refusal nothing is added to the
        // list.
        if (!float.IsFinite(r) || r < 1e-5f || !PhysicsConvert.IsFinite(offset))
        {
            Debug.LogError($"SphereCollider on '{name}' has an unusable radius {r}; it takes no part in physics until fixed.");
            return false;
        }
        into.Add(new SphereShape(r));
        return true;
    }

    internal override Bounds ComputeWorldBounds()
    {
        var a = Vector3.Abs(transform.lossyScale);
        float r = radiusValue * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        // Bounds takes the full size, hence twice the radius.
        return new Bounds(transform.TransformPoint(centerValue), new Vector3(2 * r));
    }
}
