using Engine;

namespace Content.Cars;

/// <summary>
/// A mesh under construction: positions, UVs and one triangle list per material slot. Normals are worked out at
/// the end the way the damage code recomputes them after a dent (area-weighted over shared vertices), so a car
/// looks the same before and after its first hit.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int>[] Submeshes;

    public MeshData(int submeshCount = 1)
    {
        if (submeshCount < 1) throw new ArgumentOutOfRangeException(nameof(submeshCount), "A mesh has at least one submesh.");
        Submeshes = new List<int>[submeshCount];
        for (int i = 0; i < submeshCount; i++) Submeshes[i] = new List<int>();
    }

    public int VertexCount => Positions.Count;

    public int AddVertex(Vector3 p, Vector2 uv)
    {
        Positions.Add(p);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void AddTriangle(int submesh, int a, int b, int c)
    {
        var s = Submeshes[submesh];
        s.Add(a); s.Add(b); s.Add(c);
    }

    /// <summary>Quad a-b-c-d in order around its edge; front face by the (b − a) × (c − a) rule.</summary>
    public void AddQuad(int submesh, int a, int b, int c, int d)
    {
        AddTriangle(submesh, a, b, c);
        AddTriangle(submesh, a, c, d);
    }

    /// <summary>
    /// A grid of <paramref name="rows"/> × <paramref name="cols"/> vertices from <paramref name="point"/>(i, j),
    /// with quads assigned to submeshes by <paramref name="slot"/>(i, j) of each cell's lower corner. When
    /// <paramref name="outward"/> is given, the winding is chosen so that the faces look along it.
    /// Returns the index of the grid's first vertex (row-major).
    /// </summary>
    public int AddGrid(int rows, int cols, Func<int, int, Vector3> point, Func<int, int, int> slot, Func<Vector3, Vector3>? outward = null, bool flip = false)
    {
        if (rows < 2 || cols < 2) throw new ArgumentException("A grid needs at least 2 × 2 vertices.");
        int start = Positions.Count;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < cols; j++)
                AddVertex(point(i, j), new Vector2(j / (float)(cols - 1), i / (float)(rows - 1)));

        bool reverse = flip;
        if (outward is not null)
        {
            // Decide the winding once, from the cell with the largest area, so slivers cannot mislead it.
            float best = -1; Vector3 n = default, c = default;
            for (int i = 0; i < rows - 1; i++)
                for (int j = 0; j < cols - 1; j++)
                {
                    var a = Positions[start + i * cols + j];
                    var b = Positions[start + i * cols + j + 1];
                    var d = Positions[start + (i + 1) * cols + j];
                    var cross = Vector3.Cross(b - a, d - a);
                    float len = cross.LengthSquared();
                    if (len > best) { best = len; n = cross; c = a; }
                }
            reverse ^= Vector3.Dot(n, outward(c)) < 0;
        }

        for (int i = 0; i < rows - 1; i++)
            for (int j = 0; j < cols - 1; j++)
            {
                int a = start + i * cols + j, b = a + 1, d = a + cols, e = d + 1;
                int s = slot(i, j);
                if (s < 0) continue;
                if (reverse) AddQuad(s, a, d, e, b);
                else AddQuad(s, a, b, e, d);
            }
        return start;
    }

    /// <summary>Appends another mesh's geometry, moved by <paramref name="offset"/>, its slots mapped by <paramref name="slotMap"/>.</summary>
    public void Append(MeshData other, Vector3 offset, int[]? slotMap = null)
    {
        int baseIndex = Positions.Count;
        for (int i = 0; i < other.Positions.Count; i++) AddVertex(other.Positions[i] + offset, other.Uvs[i]);
        for (int s = 0; s < other.Submeshes.Length; s++)
        {
            int target = slotMap is null ? s : slotMap[s];
            foreach (var idx in other.Submeshes[s]) Submeshes[target].Add(idx + baseIndex);
        }
    }

    /// <summary>A copy mirrored in X (left ↔ right), with the winding turned so faces still look outward.</summary>
    public MeshData MirroredX()
    {
        var m = new MeshData(Submeshes.Length);
        for (int i = 0; i < Positions.Count; i++) m.AddVertex(new Vector3(-Positions[i].X, Positions[i].Y, Positions[i].Z), Uvs[i]);
        for (int s = 0; s < Submeshes.Length; s++)
        {
            var src = Submeshes[s];
            for (int t = 0; t + 2 < src.Count; t += 3) m.AddTriangle(s, src[t], src[t + 2], src[t + 1]);
        }
        return m;
    }

    public void Translate(Vector3 delta)
    {
        for (int i = 0; i < Positions.Count; i++) Positions[i] += delta;
    }

    /// <summary>An axis-aligned box with <paramref name="divisions"/> cells along each edge.</summary>
    public void AddBox(int submesh, Vector3 center, Vector3 size, int divisions = 1)
    {
        var h = size * 0.5f;
        int n = Math.Max(1, divisions) + 1;
        // Each face: a corner and its two edges; the grid turns its faces outward itself.
        (Vector3 o, Vector3 u, Vector3 v)[] faces =
        [
            (new(h.X, -h.Y, -h.Z), new(0, 0, size.Z), new(0, size.Y, 0)),   // +X
            (new(-h.X, -h.Y, h.Z), new(0, 0, -size.Z), new(0, size.Y, 0)),  // -X
            (new(-h.X, h.Y, -h.Z), new(size.X, 0, 0), new(0, 0, size.Z)),
            (new(-h.X, -h.Y, -h.Z), new(0, 0, size.Z), new(size.X, 0, 0)),
            (new(-h.X, -h.Y, h.Z), new(size.X, 0, 0), new(0, size.Y, 0)),
            (new(h.X, -h.Y, -h.Z), new(-size.X, 0, 0), new(0, size.Y, 0)),
        ];
        foreach (var (o, u, v) in faces)
        {
            AddGrid(n, n, (i, j) => center + o + u * (j / (float)(n - 1)) + v * (i / (float)(n - 1)), (_, _) => submesh,
                p => p - center);
        }
    }

    /// <summary>A revolved surface about the local X axis: profile points are (x, radius).</summary>
    public void AddRevolved(int submesh, IReadOnlyList<Vector2> profile, int segments, Func<float, float, float>? radiusScale = null, bool outwardIsAwayFromAxis = true)
    {
        int rows = profile.Count;
        int cols = segments + 1;
        AddGrid(rows, cols, (i, j) =>
        {
            float a = j / (float)segments * MathF.PI * 2f;
            float r = profile[i].Y * (radiusScale?.Invoke(profile[i].Y, a) ?? 1f);
            return new Vector3(profile[i].X, MathF.Cos(a) * r, MathF.Sin(a) * r);
        }, (_, _) => submesh, p =>
        {
            var radial = new Vector3(0, p.Y, p.Z);
            return outwardIsAwayFromAxis ? radial : -radial;
        });
    }

    /// <summary>Builds the engine mesh: positions, UVs, submeshes, smooth normals and bounds.</summary>
    public Mesh ToMesh(string name, bool dynamic)
    {
        var mesh = new Mesh { name = name };
        mesh.SetVertices(Positions.ToArray());
        mesh.uv = Uvs.ToArray();
        mesh.subMeshCount = Submeshes.Length;
        for (int s = 0; s < Submeshes.Length; s++) mesh.SetTriangles(Submeshes[s].ToArray(), s);
        mesh.RecalculateNormals();
        // A vertex that only touches zero-area triangles has no normal of its own; give it one so lighting and
        // any code that expects unit normals stay sane.
        var normals = mesh.normals;
        bool fixedAny = false;
        for (int i = 0; i < normals.Length; i++)
        {
            if (normals[i].LengthSquared() > 0.5f) continue;
            normals[i] = Vector3.UnitY;
            fixedAny = true;
        }
        if (fixedAny) mesh.normals = normals;
        mesh.RecalculateBounds();
        if (dynamic) mesh.MarkDynamic();
        return mesh;
    }
}
