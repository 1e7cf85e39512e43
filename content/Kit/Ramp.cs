using Engine;
using Tarvo;

namespace Content.Kit;

/// <summary>
/// A closed wedge ramp: a slope that rises from a knife edge on the ground to a vertical back face, with solid sides
/// and bottom, so nothing can drive under its high end. One mesh draws it and the same mesh is its static collider.
/// </summary>
public static class Ramp
{
    /// <summary>
    /// Builds a ramp whose low edge is centred on <paramref name="lowEdge"/> (on the ground) and that climbs along the
    /// direction <paramref name="yawDegrees"/> (0 = +Z, positive turns right).
    /// </summary>
    /// <param name="width">Across the slope, metres.</param>
    /// <param name="length">Ground length from the low edge to the back face, metres.</param>
    /// <param name="height">Height of the back face, metres.</param>
    /// <param name="ground">Surface the wheels feel on it.</param>
    /// <param name="layer">Layer of the ramp's object (default 0); the camera's obstacle mask must hold it.</param>
    public static GameObject Build(string name, Vector3 lowEdge, float yawDegrees, float width, float length, float height, Material material,
        GroundType ground = GroundType.Asphalt, int layer = 0)
    {
        if (!(width > 0f && length > 0f && height > 0f) || !float.IsFinite(width + length + height))
            throw new ArgumentOutOfRangeException(nameof(width), $"Ramp '{name}': width, length and height must be positive (got {width}, {length}, {height}).");
        var go = new GameObject(name) { layer = layer };
        go.transform.SetPositionAndRotation(lowEdge, Mathf.Euler(0f, yawDegrees, 0f));
        var mesh = WedgeMesh(width, length, height);
        mesh.name = name;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
        go.AddComponent<ObjectGroundEntity>().GroundType = ground;
        return go;
    }

    /// <summary>Slope angle in degrees of a ramp of the given ground length and height.</summary>
    public static float SlopeDegrees(float length, float height) => MathF.Atan2(height, length) * Mathf.Rad2Deg;

    /// <summary>
    /// The wedge in its own space: low edge along X at the origin, rising along +Z to <paramref name="height"/> at
    /// z = <paramref name="length"/>. Each face has its own vertices (flat normals); triangles face outwards; UVs are
    /// in metres so a tiled texture keeps its scale.
    /// </summary>
    public static Mesh WedgeMesh(float width, float length, float height)
    {
        float x = width * 0.5f;
        var pos = new List<Vector3>(18);
        var nrm = new List<Vector3>(18);
        var uv = new List<Vector2>(18);
        var tris = new List<int>(24);

        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            // a → b → c → d counter-clockwise seen from outside.
            int i = pos.Count;
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            pos.AddRange([a, b, c, d]);
            for (int k = 0; k < 4; k++) nrm.Add(n);
            float u = Vector3.Distance(a, b), v = Vector3.Distance(b, c);
            uv.AddRange([new(0, 0), new(u, 0), new(u, v), new(0, v)]);
            tris.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            int i = pos.Count;
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            pos.AddRange([a, b, c]);
            for (int k = 0; k < 3; k++) nrm.Add(n);
            uv.AddRange([new(a.Z, a.Y), new(b.Z, b.Y), new(c.Z, c.Y)]);
            tris.AddRange([i, i + 1, i + 2]);
        }

        Vector3 lowL = new(-x, 0, 0), lowR = new(x, 0, 0);
        Vector3 backL = new(-x, 0, length), backR = new(x, 0, length);
        Vector3 topL = new(-x, height, length), topR = new(x, height, length);

        Quad(lowL, topL, topR, lowR);       // slope, facing up and back towards the low edge
        Quad(backR, topR, topL, backL);     // vertical back face (+Z)
        Quad(lowL, lowR, backR, backL);     // bottom (−Y)
        Tri(lowL, backL, topL);             // left side (−X)
        Tri(lowR, topR, backR);             // right side (+X)

        var mesh = new Mesh { name = "Ramp" };
        mesh.vertices = pos.ToArray();
        mesh.normals = nrm.ToArray();
        mesh.uv = uv.ToArray();
        mesh.triangles = tris.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
