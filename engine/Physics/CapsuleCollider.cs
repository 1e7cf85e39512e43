/*
 * Builds a Jitter2 capsule from radius, total height and axis under the object's scale, turning it
 * when the axis is not Y, and gives a deliberately roomy world bound that needs no rotation.
 */
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A capsule along a local axis (<see cref="direction"/>: 0 = X, 1 = Y, 2 = Z) of total <see cref="height"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }
    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }
    public float height { get => heightValue; set { heightValue = value; ShapeChanged(); } }
    public int direction { get => directionValue; set { directionValue = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override bool BuildLocalShapes(Vector3 scale, List<RigidBodyShape> into, out Vector3 offset)
    {
        offset = centerValue * scale;
        var a = Vector3.Abs(scale);
        float along = directionValue switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        // The cross-section stays round, so the larger of the two sideways scales sets the radius.
        float across = directionValue switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = radiusValue * across;
        // Jitter2 takes the length of the straight part, without the two caps. Radius 0.5 and
        // height 2 along Y at scale (1, 3, 2) give r = 1 and length 6 - 2 = 4; a height below the
        // diameter gives 0, a sphere.
        float length = MathF.Max(0f, heightValue * along - 2f * r);
        if (!float.IsFinite(r) || r < 1e-5f || !float.IsFinite(length) || !PhysicsConvert.IsFinite(offset))
        {
            Debug.LogError($"CapsuleCollider on '{name}' has an unusable radius or height; it takes no part in physics until fixed.");
            return false;
        }
        RigidBodyShape shape = new CapsuleShape(r, length);
        // Jitter2's capsule runs along Y; turn it onto the chosen axis.
        if (directionValue != 1)
        {
            // A quarter turn about Z lays Y along X, and one about X lays it along Z; the capsule
            // is symmetric, so which end points forward does not matter.
            var rot = directionValue == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            shape = new TransformedShape(shape, PhysicsConvert.Rotation(rot));
        }
        into.Add(shape);
        return true;
    }

    internal override Bounds ComputeWorldBounds()
    {
        var a = Vector3.Abs(transform.lossyScale);
        // The largest scale applied to the longest dimension covers the capsule at any rotation:
        // height 2 at scale (1, 3, 2) gives 6 on every axis.
        float m = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        return new Bounds(transform.TransformPoint(centerValue), new Vector3(MathF.Max(heightValue, 2 * radiusValue) * m));
    }
}
