using Engine;

namespace Content.Kit;

/// <summary>
/// Level geometry under construction, in world coordinates: flat-shaded faces with their own vertices, texture
/// coordinates in repeats of a surface's tile, and vertex colours that darken or lighten the texture (wear, tyre
/// tracks, large-scale variation). Triangles face the way their normal points: (b − a) × (c − a).
/// </summary>
public sealed class LevelMesh
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Triangles = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Triangles.Count / 3;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        Positions.Add(position); Normals.Add(normal); Uvs.Add(uv); Colors.Add(color ?? Color.white);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c) { Triangles.Add(a); Triangles.Add(b); Triangles.Add(c); }

    /// <summary>
    /// A flat quad a-b-c-d (in order around its edge; it faces along (b − a) × (c − a)), its texture projected from
    /// the world: top faces by x and z, walls by the distance along them and the height, one repeat per
    /// <paramref name="tile"/> metres.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 tile, Color? color = null)
    {
        var n = Mathf.Normalized(Vector3.Cross(b - a, c - a));
        int i = Positions.Count;
        Vertex(a, n, Planar(a, n, tile), color); Vertex(b, n, Planar(b, n, tile), color);
        Vertex(c, n, Planar(c, n, tile), color); Vertex(d, n, Planar(d, n, tile), color);
        Triangle(i, i + 1, i + 2); Triangle(i, i + 2, i + 3);
    }

    /// <summary>A flat quad with its own texture coordinates and colours (road surfaces, markings, kerbs).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color? color = null)
    {
        var n = Mathf.Normalized(Vector3.Cross(b - a, c - a));
        int i = Positions.Count;
        Vertex(a, n, uvA, color); Vertex(b, n, uvB, color); Vertex(c, n, uvC, color); Vertex(d, n, uvD, color);
        Triangle(i, i + 1, i + 2); Triangle(i, i + 2, i + 3);
    }

    /// <summary>World-projected texture coordinates of a point on a face with normal <paramref name="n"/>.</summary>
    public static Vector2 Planar(Vector3 p, Vector3 n, Vector2 tile)
    {
        if (MathF.Abs(n.Y) > 0.7f) return new Vector2(p.X / tile.X, p.Z / tile.Y);
        var along = Mathf.Normalized(new Vector3(n.Z, 0, -n.X));
        return new Vector2(Vector3.Dot(p, along) / tile.X, p.Y / tile.Y);
    }

    /// <summary>
    /// A box of <paramref name="size"/> around <paramref name="center"/>, turned by <paramref name="rotation"/>:
    /// its four sides and top, and the bottom too when <paramref name="bottom"/> (boxes that can be seen from below).
    /// </summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Vector2 tile, bool bottom = false, Color? color = null)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Vector3 p000 = P(-1, -1, -1), p100 = P(1, -1, -1), p010 = P(-1, 1, -1), p110 = P(1, 1, -1);
        Vector3 p001 = P(-1, -1, 1), p101 = P(1, -1, 1), p011 = P(-1, 1, 1), p111 = P(1, 1, 1);
        Quad(p010, p011, p111, p110, tile, color);     // top (+Y)
        Quad(p100, p110, p111, p101, tile, color);     // +X
        Quad(p001, p011, p010, p000, tile, color);     // −X
        Quad(p101, p111, p011, p001, tile, color);     // +Z
        Quad(p000, p010, p110, p100, tile, color);     // −Z
        if (bottom) Quad(p000, p100, p101, p001, tile, color);
    }

    /// <summary>
    /// A flat horizontal rectangle (x, z extents, at height <paramref name="y"/>) facing up, cut into cells of about
    /// <paramref name="cell"/> metres whose corners get <paramref name="shade"/>(point) as their colour.
    /// </summary>
    public void Top(float minX, float minZ, float maxX, float maxZ, float y, Vector2 tile, float cell, Func<Vector3, Color>? shade = null)
    {
        int nx = Math.Clamp((int)MathF.Ceiling((maxX - minX) / MathF.Max(cell, 0.01f)), 1, 200);
        int nz = Math.Clamp((int)MathF.Ceiling((maxZ - minZ) / MathF.Max(cell, 0.01f)), 1, 200);
        int start = Positions.Count;
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                var p = new Vector3(minX + (maxX - minX) * i / nx, y, minZ + (maxZ - minZ) * j / nz);
                Vertex(p, Vector3.UnitY, new Vector2(p.X / tile.X, p.Z / tile.Y), shade?.Invoke(p));
            }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = start + j * (nx + 1) + i, b = a + 1, c = a + nx + 1, d = c + 1;
                // Up-facing: (c − a) × (b − a) points up for +Z rows and +X columns.
                Triangle(a, c, d); Triangle(a, d, b);
            }
    }

    /// <summary>Appends another piece of geometry.</summary>
    public void Append(LevelMesh other)
    {
        int offset = Positions.Count;
        Positions.AddRange(other.Positions); Normals.AddRange(other.Normals); Uvs.AddRange(other.Uvs); Colors.AddRange(other.Colors);
        foreach (var t in other.Triangles) Triangles.Add(t + offset);
    }

    /// <summary>The engine mesh of the given triangles (all when null), with only the vertices they use.</summary>
    public Mesh ToMesh(string name, IReadOnlyList<int>? triangleIndices = null)
    {
        var map = new Dictionary<int, int>();
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>(); var col = new List<Color>();
        var tris = new List<int>();
        int count = triangleIndices?.Count ?? TriangleCount;
        for (int k = 0; k < count; k++)
        {
            int t = triangleIndices?[k] ?? k;
            for (int c = 0; c < 3; c++)
            {
                int v = Triangles[t * 3 + c];
                if (!map.TryGetValue(v, out int local))
                {
                    local = pos.Count; map[v] = local;
                    pos.Add(Positions[v]); nrm.Add(Normals[v]); uv.Add(Uvs[v]); col.Add(Colors[v]);
                }
                tris.Add(local);
            }
        }
        var mesh = new Mesh { name = name };
        mesh.SetVertices(pos.ToArray());
        mesh.normals = nrm.ToArray();
        mesh.uv = uv.ToArray();
        if (col.Exists(c => c != Color.white)) mesh.colors = col.ToArray();
        mesh.triangles = tris.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
