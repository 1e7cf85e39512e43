/*
 * Reinterprets vectors and quaternions between the engine's and Jitter2's types in both
 * directions, and adds the finite checks and inertia product that the physics code needs with
 * them.
 */
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>Free conversions between our System.Numerics values and Jitter2's (same memory layout).</summary>
internal static class PhysicsConvert
{
    /// <summary>
    /// Reads the parameter's own copy as the other type without converting fields, so it holds only
    /// while both structs keep the same size and field order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(this Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(this JVector v) => Unsafe.As<JVector, Vector3>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(this Quaternion q) => Unsafe.As<Quaternion, JQuaternion>(ref q);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(this JQuaternion q) => Unsafe.As<JQuaternion, Quaternion>(ref q);

    /// <summary>
    /// One NaN or infinite component is enough to fail; MeshCollider uses this to refuse a mesh
    /// before its shape is built.
    /// </summary>
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Goes through J first, because Jitter2 builds the matrix from its own quaternion type.
    /// </summary>
    public static JMatrix Rotation(Quaternion q) => JMatrix.CreateFromQuaternion(q.J());

    /// <summary>Multiplies a world-space inverse inertia by a vector.</summary>
    public static Vector3 Mul(in JSymmetricMatrix m, Vector3 v)
        => new(m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
               m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
               m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
}
