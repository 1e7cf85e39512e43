using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A collider made from a mesh: with <see cref="convex"/> its convex hull (for moving bodies), otherwise the
/// triangles themselves (static or kinematic level geometry only; a moving body gets the hull with a warning).
/// Assign <see cref="sharedMesh"/> again, or call <see cref="Rebuild"/>, after changing the mesh's vertices.
/// A mesh without volume (hull) or without usable triangles is refused with a logged error.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Hulls of more vertices than this are sampled down (the support function visits every hull point).</summary>
    internal const int MaxHullPoints = 128;

    private Mesh? meshRef;
    private bool convexFlag;
    [NonSerialized] private bool warnedConcave;

    /// <summary>
    /// The hull last built for a mesh (at its vertex version and scale): copies of one car template share their
    /// meshes, so every copy after the first takes the hull's points instead of sampling them again.
    /// </summary>
    private sealed record HullEntry(int VertexVersion, int TopologyVersion, Vector3 Scale, PointCloudShape Shape);
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, HullEntry> hulls = new();

    public Mesh? sharedMesh
    {
        get => meshRef;
        set { meshRef = value; ShapeChanged(); }
    }

    public bool convex
    {
        get => convexFlag;
        set { if (convexFlag == value) return; convexFlag = value; ShapeChanged(); }
    }

    /// <summary>Rebuilds the physics shape from the mesh's current vertices.</summary>
    public void Rebuild() => ShapeChanged();

    protected internal override void Awake()
    {
        if (meshRef is null && GetComponent<MeshFilter>() is { sharedMesh: { } m }) meshRef = m;
    }

    internal override bool IsTriangleMesh => !convexFlag;

    internal override bool BuildLocalShapes(Vector3 scale, List<RigidBodyShape> into, out Vector3 offset)
    {
        offset = Vector3.Zero;
        if (meshRef is null || !meshRef.IsAlive)
        {
            if (meshRef is not null) Debug.LogError($"MeshCollider on '{name}' has no mesh; it takes no part in physics.");
            return false;
        }
        if (!convexFlag && !warnedConcave)
        {
            warnedConcave = true;
            Debug.LogWarning($"MeshCollider on '{name}' is not convex but moves with a rigid body; its convex hull is used.");
        }
        if (hulls.TryGetValue(meshRef, out var known) && known.VertexVersion == meshRef.vertexVersion
            && known.TopologyVersion == meshRef.topologyVersion && known.Scale == scale)
        {
            into.Add(known.Shape.Clone());
            return true;
        }
        var src = meshRef.VertexSpan;
        if (src.Length < 4)
        {
            Debug.LogError($"MeshCollider on '{name}': mesh '{meshRef.name}' has {src.Length} vertices; a convex hull needs at least 4 that span a volume.");
            return false;
        }
        var pts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i] * scale;
            if (!PhysicsConvert.IsFinite(p))
            {
                Debug.LogError($"MeshCollider on '{name}': mesh '{meshRef.name}' has a non-finite vertex; refused.");
                return false;
            }
            pts[i] = p.J();
        }
        try
        {
            IReadOnlyList<JVector> hull = pts;
            if (pts.Length > MaxHullPoints) hull = ShapeHelper.SampleHull(pts, 2);
            var shape = new PointCloudShape(hull is JVector[] arr ? arr : hull.ToArray());
            hulls.AddOrUpdate(meshRef, new HullEntry(meshRef.vertexVersion, meshRef.topologyVersion, scale, shape));
            into.Add(shape.Clone());
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            Debug.LogError($"MeshCollider on '{name}': mesh '{meshRef.name}' does not span a volume (flat or degenerate); refused. {ex.Message}");
            return false;
        }
    }

    internal override bool BuildTriangles(Vector3 scale, Func<Vector3, JVector> toBody, List<RigidBodyShape> into)
    {
        if (meshRef is null || !meshRef.IsAlive) return false;
        var src = meshRef.VertexSpan;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i] * scale;
            if (!PhysicsConvert.IsFinite(p))
            {
                Debug.LogError($"MeshCollider on '{name}': mesh '{meshRef.name}' has a non-finite vertex; refused.");
                return false;
            }
            verts[i] = toBody(p);
        }
        var indices = new List<int>();
        for (int s = 0; s < meshRef.subMeshCount; s++) indices.AddRange(meshRef.TriangleSpan(s).ToArray());
        // Drop triangles without area; they carry no contact normal.
        var kept = new List<int>(indices.Count);
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            var a = verts[indices[i]]; var b = verts[indices[i + 1]]; var c = verts[indices[i + 2]];
            var n = JVector.Cross(b - a, c - a);
            if (n.LengthSquared() > 1e-12f) { kept.Add(indices[i]); kept.Add(indices[i + 1]); kept.Add(indices[i + 2]); }
        }
        if (kept.Count == 0)
        {
            Debug.LogError($"MeshCollider on '{name}': mesh '{meshRef.name}' has no triangle with area; refused.");
            return false;
        }
        var tm = new TriangleMesh(verts, kept.ToArray(), true);
        into.AddRange(TriangleShape.CreateAllShapes(tm));
        return true;
    }

    internal override Bounds ComputeWorldBounds()
    {
        if (meshRef is null || meshRef.vertexCount == 0) return new Bounds(transform.position, Vector3.Zero);
        var t = transform;
        var span = meshRef.VertexSpan;
        var b = new Bounds(t.TransformPoint(span[0]), Vector3.Zero);
        foreach (var v in span) b.Encapsulate(t.TransformPoint(v));
        return b;
    }
}
