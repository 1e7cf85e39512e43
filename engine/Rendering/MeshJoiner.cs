namespace Engine;

/// <summary>
/// Joins submeshes placed by matrices into one single-submesh mesh, taking only the vertices their triangles use
/// (a part's other materials stay out). Normals follow the inverse transpose of each matrix, a mirroring matrix
/// turns its triangles, missing normals become smooth ones, missing texture coordinates zero and missing colours
/// white. Every vertex keeps the slot of its part (the entry of the draw's material table it is drawn with).
/// </summary>
internal static class MeshJoiner
{
    [ThreadStatic] private static int[]? remap;

    public static void Join(List<(Mesh mesh, int sub, Matrix4x4 m, int slot)> parts, Mesh into)
    {
        // First the exact sizes (the vertices each part's triangles use), so the arrays are made once, at their
        // size, and handed to the mesh as they are: a joined body's arrays are large, and copies of them would be
        // garbage on the large-object heap.
        bool anyUv = false, anyColor = false;
        int vertices = 0, indices = 0;
        foreach (var (mesh, sub, _, _) in parts)
        {
            int n = mesh.vertexCount;
            anyUv |= mesh.UvSpan.Length == n && n > 0;
            anyColor |= mesh.ColorSpan.Length == n && n > 0;
            var map = Remap(n);
            var tris = mesh.TriangleSpan(sub);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                if (map[a] < 0) { map[a] = 0; vertices++; }
                if (map[b] < 0) { map[b] = 0; vertices++; }
                if (map[c] < 0) { map[c] = 0; vertices++; }
                indices += 3;
            }
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = anyUv ? new Vector2[vertices] : null;
        var col = anyColor ? new Color[vertices] : null;
        var slots = new float[vertices];
        var tri = new int[indices];
        int count = 0, written = 0;
        Span<int> corner = stackalloc int[3];
        foreach (var (mesh, sub, m, slot) in parts)
        {
            int n = mesh.vertexCount;
            var src = mesh.VertexSpan;
            var normals = mesh.NormalSpan.Length == n ? mesh.NormalSpan : SmoothNormals(mesh);
            var uvs = mesh.UvSpan.Length == n ? mesh.UvSpan : default;
            var cols = mesh.ColorSpan.Length == n ? mesh.ColorSpan : default;
            var map = Remap(n);
            var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
            bool flip = Determinant3(m) < 0f;
            var tris = mesh.TriangleSpan(sub);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                corner[0] = a; corner[1] = b; corner[2] = c;
                for (int k = 0; k < 3; k++)
                {
                    int v = corner[k];
                    if (map[v] < 0)
                    {
                        map[v] = count;
                        pos[count] = Vector3.Transform(src[v], m);
                        nrm[count] = Mathf.Normalized(Vector3.TransformNormal(normals[v], normalMatrix));
                        if (uv is not null) uv[count] = uvs.IsEmpty ? default : uvs[v];
                        if (col is not null) col[count] = cols.IsEmpty ? Color.white : cols[v];
                        slots[count] = slot;
                        count++;
                    }
                    corner[k] = map[v];
                }
                tri[written++] = corner[0];
                if (flip) { tri[written++] = corner[2]; tri[written++] = corner[1]; } else { tri[written++] = corner[1]; tri[written++] = corner[2]; }
            }
        }
        into.Clear();
        into.indexFormat = vertices > Mesh.MaxVerticesUInt16 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        into.AdoptVertices(pos, nrm, uv, col, slots);
        into.AdoptTriangles(tri, 0);
        into.RecalculateBounds();
    }

    /// <summary>The shared vertex map, cleared for a mesh of <paramref name="n"/> vertices.</summary>
    private static int[] Remap(int n)
    {
        var map = remap is { } r && r.Length >= n ? r : remap = new int[Math.Max(n, 1024)];
        Array.Fill(map, -1, 0, n);
        return map;
    }

    private static float Determinant3(in Matrix4x4 m)
        => m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    private static Vector3[] SmoothNormals(Mesh mesh)
    {
        var copy = new Mesh();
        copy.SetVertices(mesh.VertexSpan);
        var all = new List<int>();
        for (int s = 0; s < mesh.subMeshCount; s++) all.AddRange(mesh.TriangleSpan(s).ToArray());
        copy.triangles = all.ToArray();
        copy.RecalculateNormals();
        return copy.normals;
    }
}

/// <summary>
/// A coarse copy of a mesh for drawing far away: vertices on one grid cell that face about the same way and are
/// drawn with the same material slot become one (their average), and triangles left without area are dropped.
/// </summary>
internal static class MeshWelder
{
    /// <summary>The error a coarse copy's simplification may add, as a share of its cell (a fifth: a pixel where the cell covers five).</summary>
    public const float SimplifyShare = 0.2f;

    /// <summary>A coarse copy: <paramref name="source"/> welded at <paramref name="cell"/>, then simplified (<see cref="MeshSimplifier"/>) within a share of the cell.</summary>
    public static void Coarse(Mesh source, Mesh into, float cell, bool[]? keepUv = null)
    {
        var welded = new Mesh { name = "Welded (scratch)" };
        var seams = new List<(int, int)>();
        Weld(source, welded, cell, seams);
        MeshSimplifier.Simplify(welded, into, cell * SimplifyShare, keepUv, seams);
        EngineObject.DestroyImmediate(welded);
    }

    /// <summary>The working sets of a weld, kept between welds: a first frame welds hundreds of large meshes, and
    /// fresh sets for each would be garbage on the large-object heap. Cleared after each weld.</summary>
    private sealed class Scratch
    {
        public readonly Dictionary<(int, int, int, int), int> Cells = new();
        public readonly List<(Vector3 p, Vector3 nrm, int count, int first)> Sums = new();
        public readonly List<int> Kept = new();
        public int[] Map = [];
        public readonly Dictionary<Vector3, int> At = new();
    }

    [ThreadStatic] private static Scratch? scratch;

    /// <summary>
    /// Welds <paramref name="source"/> at <paramref name="cell"/> into <paramref name="into"/>; <paramref name="seams"/>,
    /// if given, gets the pairs of copy vertices made from source vertices at one place (the two sides of a seam).
    /// </summary>
    public static void Weld(Mesh source, Mesh into, float cell, List<(int, int)>? seams = null)
    {
        var work = scratch ??= new Scratch();
        try { Weld(source, into, cell, work, seams); }
        finally
        {
            work.At.Clear();
            work.Cells.Clear();
            work.Sums.Clear();
            work.Kept.Clear();
            // The sets of a rare very large mesh are not kept.
            if (work.Map.Length > KeepUpTo) scratch = null;
        }
    }

    /// <summary>Vertices up to which the working sets are kept for the next weld.</summary>
    private const int KeepUpTo = 1 << 17;

    private static void Weld(Mesh source, Mesh into, float cell, Scratch work, List<(int, int)>? seams)
    {
        int n = source.vertexCount;
        var src = source.VertexSpan;
        var normals = source.NormalSpan;
        var uvs = source.UvSpan.Length == n ? source.UvSpan : default;
        var cols = source.ColorSpan.Length == n ? source.ColorSpan : default;
        var slots = source.SlotSpan.Length == n ? source.SlotSpan : default;
        float inv = 1f / MathF.Max(cell, 1e-4f);
        var cells = work.Cells;
        cells.EnsureCapacity(n / 2 + 1);
        var sums = work.Sums;
        var map = work.Map.Length >= n ? work.Map : work.Map = new int[n];
        for (int i = 0; i < n; i++)
        {
            var p = src[i];
            var nv = normals.Length == n ? normals[i] : Vector3.UnitY;
            // The facing (one of 26 directions) keeps the two sides of a thin panel and the faces at a sharp edge apart.
            int face = Dir(nv.X) * 9 + Dir(nv.Y) * 3 + Dir(nv.Z) + (slots.IsEmpty ? 0 : 27 * (int)slots[i]);
            var key = ((int)MathF.Floor(p.X * inv), (int)MathF.Floor(p.Y * inv), (int)MathF.Floor(p.Z * inv), face);
            if (!cells.TryGetValue(key, out int id))
            {
                id = sums.Count;
                cells[key] = id;
                sums.Add((p, nv, 1, i));
            }
            else
            {
                var s = sums[id];
                sums[id] = (s.p + p, s.nrm + nv, s.count + 1, s.first);
            }
            map[i] = id;
            if (seams is not null)
            {
                if (!work.At.TryGetValue(p, out int first)) work.At[p] = id;
                else if (first != id) seams.Add(first < id ? (first, id) : (id, first));
            }
        }
        var pos = new Vector3[sums.Count];
        var nrm = new Vector3[sums.Count];
        var uv = uvs.IsEmpty ? null : new Vector2[sums.Count];
        var col = cols.IsEmpty ? null : new Color[sums.Count];
        var slot = slots.IsEmpty ? null : new float[sums.Count];
        for (int i = 0; i < sums.Count; i++)
        {
            var s = sums[i];
            pos[i] = s.p / s.count;
            nrm[i] = Mathf.Normalized(s.nrm);
            if (uv is not null) uv[i] = uvs[s.first];
            if (col is not null) col[i] = cols[s.first];
            if (slot is not null) slot[i] = slots[s.first];
        }
        into.Clear();
        into.indexFormat = pos.Length > Mesh.MaxVerticesUInt16 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        into.AdoptVertices(pos, nrm, uv, col, slot);
        // Every submesh keeps its triangles that still have an area (and so its material).
        into.subMeshCount = source.subMeshCount;
        for (int s = 0; s < source.subMeshCount; s++)
        {
            var tris = source.TriangleSpan(s);
            var kept = work.Kept;
            kept.Clear();
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                if ((uint)tris[t] >= (uint)n || (uint)tris[t + 1] >= (uint)n || (uint)tris[t + 2] >= (uint)n) continue;
                int a = map[tris[t]], b = map[tris[t + 1]], c = map[tris[t + 2]];
                if (a == b || b == c || a == c) continue;
                kept.Add(a); kept.Add(b); kept.Add(c);
            }
            into.AdoptTriangles(kept.ToArray(), s);
        }
        into.RecalculateBounds();
    }

    private static int Dir(float v) => v > 0.38f ? 2 : v < -0.38f ? 0 : 1;
}
