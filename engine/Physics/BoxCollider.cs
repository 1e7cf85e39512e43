/*
 * Turns a local centre and size into a Jitter2 box built around the origin, with the scaled centre
 * handed back separately as an offset, and works out the world bounds from the transform.
 */
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public Vector3 size { get => sizeValue; set { sizeValue = value; ShapeChanged(); } }

    internal override bool BuildLocalShapes(Vector3 scale, List<RigidBodyShape> into, out Vector3 offset)
    {
        offset = centerValue * scale;
        // A mirrored scale must not give a negative side: size (1, 2, 1) at scale (-2, 1, 1)
        // becomes (2, 2, 1).
        var s = Vector3.Abs(sizeValue * scale);
        if (!PhysicsConvert.IsFinite(s) || !PhysicsConvert.IsFinite(offset) || s.X < 1e-5f || s.Y < 1e-5f || s.Z < 1e-5f)
        {
            Debug.LogError($"BoxCollider on '{name}' has an unusable size {s}; it takes no part in physics until fixed.");
            return false;
        }
        into.Add(new BoxShape(s.X, s.Y, s.Z));
        return true;
    }

    internal override Bounds ComputeWorldBounds()
    {
        var t = transform;
        var b = new Bounds(t.TransformPoint(centerValue), Vector3.Zero);
        var h = sizeValue * 0.5f;
        // The low three bits of i pick the sign per axis, so 5 is +X, -Y, +Z; under rotation any
        // corner may be the outermost.
        for (int i = 0; i < 8; i++)
            b.Encapsulate(t.TransformPoint(centerValue + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z)));
        return b;
    }
}
