/*
 * Merges separately placed polygon grids into one graph with a single numbering. Adding, removing
 * or moving a surface only sets a dirty flag; Sync picks up followed transforms and runs Rebuild
 * if the flag is set, so the shared arrays match the placed list only after Sync. Rebuild first
 * hands every surface its polygon and piece offsets, then lets Stitch compare each pair of
 * surfaces for touching border edges. The resulting links are packed into flat arrays indexed by
 * polygon, and a union-find over the baked pieces turns them into connected components.
 */
namespace Engine;

/// <summary>
/// The navigation surfaces of one runtime. Each placed surface keeps its baked data and a pose (position and yaw);
/// one that follows a transform (a <see cref="NavMeshSurface"/> on a moving level piece) takes its new pose at the
/// next query. Whenever surfaces are added, removed or moved, the world joins surfaces whose open edges meet (same
/// line, facing each other, heights within the climb) and relabels the connected pieces across all of them.
/// Main thread only.
/// </summary>
internal sealed partial class NavMeshWorld : IEngineSystem
{
    internal sealed class Placed
    {
        public required NavMeshData Data;
        public required int Id;
        public Transform? Follow;
        public int SeenVersion = int.MinValue;
        public Vector3 Position;
        /// <summary>
        /// NaN fails every comparison, so the first SetPose never counts as unchanged and always
        /// computes the bounds.
        /// </summary>
        public float Cos = float.NaN, Sin;
        /// <summary>
        /// Offset of this surface's first polygon in the world numbering, set by Rebuild: surfaces
        /// of 10 and 5 polygons get 0 and 10.
        /// </summary>
        public int Base;
        public int ComponentBase;
        /// <summary>
        /// World bounds on the ground plane; the Y of these vectors is world z.
        /// </summary>
        public Vector2 Min, Max;

        /// <summary>
        /// Turns by the yaw, then shifts. With Cos 0 and Sin 1, local (0, 1) lands one unit along
        /// world +X.
        /// </summary>
        public Vector2 ToWorld(Vector2 l) => new(Position.X + l.X * Cos + l.Y * Sin, Position.Z - l.X * Sin + l.Y * Cos);

        /// <summary>
        /// Exact inverse of ToWorld: the shift is undone first, then the turn with its signs
        /// swapped.
        /// </summary>
        public Vector2 ToLocal(float x, float z)
        {
            float dx = x - Position.X, dz = z - Position.Z;
            return new Vector2(dx * Cos - dz * Sin, dx * Sin + dz * Cos);
        }

        /// <summary>
        /// Turn without shift, so unit normals stay unit length.
        /// </summary>
        public Vector2 DirToWorld(Vector2 l) => new(l.X * Cos + l.Y * Sin, -l.X * Sin + l.Y * Cos);

        /// <summary>The world ground height of polygon p at a world (x, z).</summary>
        public float HeightAt(int p, Vector2 world)
        {
            var l = ToLocal(world.X, world.Y);
            return Position.Y + Data.HeightAt(p, l.X, l.Y);
        }

        public bool SetPose(Vector3 position, Quaternion rotation)
        {
            var f = Vector3.Transform(Vector3.UnitZ, rotation);
            float h = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
            // Yaw comes from the forward axis flattened onto the ground. If forward points
            // straight up or down there is no heading left, and yaw 0 is used instead of dividing
            // by zero.
            float c = h > 1e-6f ? f.Z / h : 1f, s = h > 1e-6f ? f.X / h : 0f;
            // The stored pose stays as it was on this exit, so tiny turns add up against it until
            // they pass the tolerance.
            if (Position == position && MathF.Abs(c - Cos) < 1e-6f && MathF.Abs(s - Sin) < 1e-6f) return false;
            Position = position;
            Cos = c;
            Sin = s;
            var d = Data;
            Min = new Vector2(float.PositiveInfinity);
            Max = new Vector2(float.NegativeInfinity);
            float x0 = d.OriginX, z0 = d.OriginZ, x1 = d.OriginX + d.Width * d.Cell, z1 = d.OriginZ + d.Depth * d.Cell;
            // Once turned, any of the four corners can be an extreme, so all are measured.
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(x0, z0), new(x1, z0), new(x0, z1), new(x1, z1)])
            {
                var w = ToWorld(corner);
                Min = Vector2.Min(Min, w);
                Max = Vector2.Max(Max, w);
            }
            return true;
        }
    }

    private readonly List<Placed> placed = new();
    private int nextId = 1;
    private bool dirty = true;
    private bool warnedTilt;

    // Across all placed surfaces; polygon g belongs to placed[polyOwner[g]] as its polygon g − Base.
    private int total;
    /// <summary>
    /// Holds indexes into the placed list, which shift when a surface is removed; hence the rebuild
    /// after each removal.
    /// </summary>
    private int[] polyOwner = [];
    private int[] component = [];
    /// <summary>
    /// Piece c owns componentPolys from componentStart[c] up to, not including, componentStart[c +
    /// 1]. extStart indexes the links of a polygon the same way.
    /// </summary>
    private int[] componentStart = [0];
    private int[] componentPolys = [];
    private int[] extStart = [0];
    private int[] extTo = [];
    private Vector2[] extA = [], extB = [];

    public int Order => 0;

    public void Shutdown() => placed.Clear();

    internal bool Contains(int id) => placed.Exists(p => p.Id == id);

    internal NavMeshDataInstance Add(NavMeshData data, Vector3 position, Quaternion rotation, Transform? follow)
    {
        var p = new Placed { Data = data, Id = nextId++, Follow = follow };
        SetPose(p, position, rotation);
        // Marks the transform's current version as seen, so the given pose holds until the
        // transform next changes.
        if (follow is not null) p.SeenVersion = follow.version;
        placed.Add(p);
        dirty = true;
        return new NavMeshDataInstance(this, p.Id);
    }

    internal void Remove(int id)
    {
        if (placed.RemoveAll(p => p.Id == id) > 0) dirty = true;
    }

    private bool SetPose(Placed p, Vector3 position, Quaternion rotation)
    {
        // An up axis below 0.999 means a tilt of more than about 2.6 degrees. The warning is given
        // once per world, not per surface.
        if (!warnedTilt && MathF.Abs(Vector3.Transform(Vector3.UnitY, rotation).Y) < 0.999f)
        {
            warnedTilt = true;
            Debug.LogWarning($"Navigation surface '{p.Data.name}' is tilted; surfaces follow only their position and turn about the up axis.");
        }
        return p.SetPose(position, rotation);
    }

    /// <summary>Takes the new poses of surfaces whose transform moved, and rebuilds the joins when anything changed.</summary>
    private void Sync()
    {
        foreach (var p in placed)
        {
            if (p.Follow is not { } t || t.version == p.SeenVersion) continue;
            p.SeenVersion = t.version;
            // A new version whose position and yaw are unchanged does not cause a rebuild.
            if (SetPose(p, t.position, t.rotation)) dirty = true;
        }
        if (dirty) Rebuild();
    }

    private void Rebuild()
    {
        dirty = false;
        total = 0;
        int components = 0;
        foreach (var p in placed)
        {
            // Offsets must be set before Stitch and PieceOf run, as both build on them.
            p.Base = total;
            p.ComponentBase = components;
            total += p.Data.PolyCount;
            components += p.Data.ComponentCount;
        }
        polyOwner = new int[total];
        for (int i = 0; i < placed.Count; i++)
            Array.Fill(polyOwner, i, placed[i].Base, placed[i].Data.PolyCount);
        EnsureSearchSpace(total);

        var links = new List<(int from, int to, Vector2 a, Vector2 b)>();
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
                Stitch(placed[i], placed[j], links);
        // Packing needs the links of one polygon side by side; their order within a polygon is not
        // defined.
        links.Sort((x, y) => x.from.CompareTo(y.from));
        extStart = new int[total + 1];
        extTo = new int[links.Count];
        extA = new Vector2[links.Count];
        extB = new Vector2[links.Count];
        for (int k = 0; k < links.Count; k++)
        {
            // Counts go one slot late so the running sum below yields start positions. Links from
            // polygons 0, 0 and 2 of three give [0, 2, 0, 1], then [0, 2, 2, 3]; polygon 1 has an
            // empty range.
            extStart[links[k].from + 1]++;
            (extTo[k], extA[k], extB[k]) = (links[k].to, links[k].a, links[k].b);
        }
        for (int g = 0; g < total; g++) extStart[g + 1] += extStart[g];

        // Pieces: the baked pieces of each surface, joined across the links between surfaces.
        var parent = new int[components];
        for (int i = 0; i < components; i++) parent[i] = i;
        foreach (var l in links) UnionFind.Union(parent, PieceOf(l.from), PieceOf(l.to));
        var label = new int[components];
        Array.Fill(label, -1);
        int count = 0;
        component = new int[total];
        for (int g = 0; g < total; g++)
        {
            int r = UnionFind.Find(parent, PieceOf(g));
            // Labels are dense and follow the lowest polygon number in each joined piece.
            if (label[r] < 0) label[r] = count++;
            component[g] = label[r];
        }
        componentStart = new int[count + 1];
        foreach (int c in component) componentStart[c + 1]++;
        for (int c = 0; c < count; c++) componentStart[c + 1] += componentStart[c];
        componentPolys = new int[total];
        // A copy serves as write cursors, leaving the real starts intact; polygons end up
        // ascending within each piece.
        var fill = (int[])componentStart.Clone();
        for (int g = 0; g < total; g++) componentPolys[fill[component[g]]++] = g;
    }

    private int PieceOf(int g)
    {
        var p = placed[polyOwner[g]];
        return p.ComponentBase + p.Data.PolyComponent[g - p.Base];
    }

    private readonly record struct Edge(int Poly, Vector2 A, Vector2 B, Vector2 Normal);

    /// <summary>The polygon sides of a surface that lie on its grid's border, in world space with outward normals.</summary>
    private static List<Edge> OpenEdges(Placed p)
    {
        var d = p.Data;
        var edges = new List<Edge>();
        for (int i = 0; i < d.PolyCount; i++)
        {
            float x0 = d.MinX(i), z0 = d.MinZ(i), x1 = d.MaxX(i), z1 = d.MaxZ(i);
            // Border tests use whole cells, so no rounding is involved. A polygon spanning the
            // full width adds both its left and right side.
            if (d.PolyX0[i] == 0) edges.Add(new Edge(i, p.ToWorld(new(x0, z0)), p.ToWorld(new(x0, z1)), p.DirToWorld(new(-1, 0))));
            if (d.PolyX0[i] + d.PolyW[i] == d.Width) edges.Add(new Edge(i, p.ToWorld(new(x1, z0)), p.ToWorld(new(x1, z1)), p.DirToWorld(new(1, 0))));
            if (d.PolyZ0[i] == 0) edges.Add(new Edge(i, p.ToWorld(new(x0, z0)), p.ToWorld(new(x1, z0)), p.DirToWorld(new(0, -1))));
            if (d.PolyZ0[i] + d.PolyH[i] == d.Depth) edges.Add(new Edge(i, p.ToWorld(new(x0, z1)), p.ToWorld(new(x1, z1)), p.DirToWorld(new(0, 1))));
        }
        return edges;
    }

    /// <summary>Links the polygons of two surfaces whose open edges lie on one line, face each other and overlap.</summary>
    private static void Stitch(Placed a, Placed b, List<(int, int, Vector2, Vector2)> links)
    {
        float cell = MathF.Min(a.Data.Cell, b.Data.Cell);
        float tolerance = cell * 0.5f;
        // Cheap box test before any edge lists are built; the margin keeps surfaces separated by a
        // tiny gap.
        if (a.Min.X > b.Max.X + tolerance || b.Min.X > a.Max.X + tolerance || a.Min.Y > b.Max.Y + tolerance || b.Min.Y > a.Max.Y + tolerance) return;
        if (a.Data.PolyCount == 0 || b.Data.PolyCount == 0) return;
        float climb = MathF.Max(a.Data.Settings.agentClimb, b.Data.Settings.agentClimb);
        var edgesB = OpenEdges(b);
        foreach (var e in OpenEdges(a))
        {
            var along = e.B - e.A;
            float length = along.Length();
            // A zero-length edge has no direction, and dividing by its length would give NaN.
            if (length < 1e-6f) continue;
            var u = along / length;
            foreach (var f in edgesB)
            {
                // Unit normals facing each other give -1; this allows about 8 degrees of
                // deviation.
                if (Vector2.Dot(e.Normal, f.Normal) > -0.99f) continue;
                if (MathF.Abs(Vector2.Dot(f.A - e.A, e.Normal)) > tolerance || MathF.Abs(Vector2.Dot(f.B - e.A, e.Normal)) > tolerance) continue;
                float t0 = Vector2.Dot(f.A - e.A, u), t1 = Vector2.Dot(f.B - e.A, u);
                // The other edge may run the opposite way, so its ends are ordered first. For
                // length 4 and projections 6 and 1, the overlap is 1 to 4.
                float lo = MathF.Max(0, MathF.Min(t0, t1)), hi = MathF.Min(length, MathF.Max(t0, t1));
                // Also drops edges that do not overlap, where hi is below lo.
                if (hi - lo < cell * 0.5f) continue;
                // Heights are compared only here, at the middle of the shared stretch.
                var mid = e.A + u * ((lo + hi) * 0.5f);
                if (MathF.Abs(a.HeightAt(e.Poly, mid) - b.HeightAt(f.Poly, mid)) > climb) continue;
                var pa = e.A + u * lo;
                var pb = e.A + u * hi;
                // Each crossing is stored in both directions with the same end points, which lie
                // on a's edge even if b's is slightly off.
                links.Add((a.Base + e.Poly, b.Base + f.Poly, pa, pb));
                links.Add((b.Base + f.Poly, a.Base + e.Poly, pa, pb));
            }
        }
    }
}
