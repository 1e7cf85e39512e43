namespace Engine;

/// <summary>
/// Turns triangles into a <see cref="NavMeshData"/>: each triangle is cut into the columns of a grid and piled up
/// as solid height spans per column (a face steeper than the agent's slope, or of a not-walkable source, makes its
/// span's top unwalkable); the tops with enough free height above them become walkable cells, linked to their
/// neighbours when the step between them is within the climb; cells nearer than the agent's radius to an edge are
/// dropped; the rest are merged greedily into rectangles, which get portals, connected-piece labels and buckets.
/// One walkable layer per overlap is kept as it is: cells under a bridge and on it are both walkable.
/// </summary>
internal sealed class NavMeshBaker
{
    private const int MaxCells = 16_000_000;
    private const int MaxPolygonSide = 32;
    private const int BucketCells = 8;
    private static readonly int[] Dx = [1, 0, -1, 0];
    private static readonly int[] Dz = [0, 1, 0, -1];

    private readonly NavMeshBuildSettings settings;
    private readonly float cell, climb, minUpNormal;
    private float originX, originZ, minY, maxY;
    private int width, depth;
    private bool openEdges;

    // Solid spans per column, as linked lists sorted by their bottom.
    private int[] head = [];
    private float[] sMin = new float[1024], sMax = new float[1024];
    private byte[] sArea = new byte[1024];
    private int[] sNext = new int[1024];
    private int spanCount, freeSpan = -1;

    // Walkable cells ("open spans"): per column a run of indices.
    private int[] colStart = [], colCount = [];
    private float[] floor = [], ceil = [];
    private byte[] area = [];
    private int[] con = [];

    private NavMeshBaker(NavMeshBuildSettings s)
    {
        settings = s;
        cell = s.voxelSize;
        climb = s.agentClimb;
        minUpNormal = MathF.Cos(s.agentSlope * Mathf.Deg2Rad);
    }

    /// <summary>
    /// Bakes <paramref name="sources"/> (world space) in the frame of (<paramref name="position"/>,
    /// <paramref name="rotation"/>). With a <paramref name="localBounds"/> of zero size the grid covers the sources
    /// with a margin and every edge is shrunk by the agent's radius; with a given size the grid is exactly those
    /// bounds, and walkable ground that reaches their side stays unshrunk there, so a surface laid next to it joins.
    /// </summary>
    public static NavMeshData Bake(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources, Bounds localBounds, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(sources);
        settings.Validate();
        var b = new NavMeshBaker(settings.Copy());
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), out var toLocal);
        var uprights = new List<Upright>();
        var tris = Triangles(sources, toLocal, uprights);
        var data = b.Run(tris, uprights, localBounds);
        data.position = position;
        data.rotation = rotation;
        return data;
    }

    /// <summary>A triangle; <see cref="Solid"/> numbers the box it belongs to (boxes fill their inside), −1 for a mesh's.</summary>
    private readonly record struct Tri(Vector3 A, Vector3 B, Vector3 C, byte Area, int Solid);

    private static readonly int[] BoxTris =
    [
        // Corner i has bit 0 = +x, bit 1 = +y, bit 2 = +z. Outward faces: (b − a) × (c − a) points out.
        0, 4, 1, 1, 4, 5,   // bottom (−y)
        2, 3, 6, 3, 7, 6,   // top (+y)
        0, 2, 4, 4, 2, 6,   // −x
        1, 5, 3, 3, 5, 7,   // +x
        0, 1, 2, 1, 3, 2,   // −z
        4, 6, 5, 5, 6, 7,   // +z
    ];

    /// <summary>A box standing upright: its footprint (a parallelogram in x, z) filled from its bottom to its top.</summary>
    private readonly record struct Upright(Vector2 A, Vector2 B, Vector2 C, Vector2 D, float Bottom, float Top, byte Area);

    private static List<Tri> Triangles(IReadOnlyList<NavMeshBuildSource> sources, Matrix4x4 toLocal, List<Upright> uprights)
    {
        var tris = new List<Tri>();
        Span<Vector3> corners = stackalloc Vector3[8];
        int solids = 0;
        foreach (var src in sources)
        {
            // Stored areas: 0 blocks, area + 1 walks (so the larger value wins a merge).
            byte a = src.area is >= 0 and < 32 && src.area != NavMesh.NotWalkableArea ? (byte)(src.area + 1) : (byte)0;
            var m = src.transform * toLocal;
            if (src.shape == NavMeshBuildSourceShape.Box)
            {
                var h = src.size * 0.5f;
                if (!(h.X > 0 && h.Y > 0 && h.Z > 0)) continue;
                for (int i = 0; i < 8; i++)
                    corners[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), m);
                var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
                if (up.Y > 0.99999f || up.Y < -0.99999f)
                {
                    float bottom = MathF.Min(corners[0].Y, corners[2].Y), top = MathF.Max(corners[0].Y, corners[2].Y);
                    uprights.Add(new Upright(XZ(corners[0]), XZ(corners[1]), XZ(corners[5]), XZ(corners[4]), bottom, top, a));
                    continue;
                }
                for (int t = 0; t < BoxTris.Length; t += 3)
                    tris.Add(new Tri(corners[BoxTris[t]], corners[BoxTris[t + 1]], corners[BoxTris[t + 2]], a, solids));
                solids++;
            }
            else if (src.sourceObject is { } mesh)
            {
                var v = mesh.VertexSpan;
                var idx = mesh.triangles;
                for (int t = 0; t + 2 < idx.Length; t += 3)
                {
                    int i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
                    if ((uint)i0 >= (uint)v.Length || (uint)i1 >= (uint)v.Length || (uint)i2 >= (uint)v.Length) continue;
                    tris.Add(new Tri(Vector3.Transform(v[i0], m), Vector3.Transform(v[i1], m), Vector3.Transform(v[i2], m), a, -1));
                }
            }
        }
        return tris;
    }

    private static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    private NavMeshData Run(List<Tri> tris, List<Upright> uprights, Bounds given)
    {
        if (tris.Count == 0 && uprights.Count == 0) return Empty();
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var t in tris)
        {
            min = Vector3.Min(min, Vector3.Min(t.A, Vector3.Min(t.B, t.C)));
            max = Vector3.Max(max, Vector3.Max(t.A, Vector3.Max(t.B, t.C)));
        }
        foreach (var u in uprights)
        {
            var lo = Vector2.Min(Vector2.Min(u.A, u.B), Vector2.Min(u.C, u.D));
            var hi = Vector2.Max(Vector2.Max(u.A, u.B), Vector2.Max(u.C, u.D));
            min = Vector3.Min(min, new Vector3(lo.X, u.Bottom, lo.Y));
            max = Vector3.Max(max, new Vector3(hi.X, u.Top, hi.Y));
        }
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) throw new ArgumentException("A navigation source has a vertex that is not a finite number.");
        openEdges = given.size.X > 0 && given.size.Z > 0;
        var bounds = new Bounds();
        if (openEdges)
        {
            bounds.SetMinMax(new Vector3(given.min.X, min.Y - 0.01f, given.min.Z), new Vector3(given.max.X, max.Y + settings.agentHeight + 0.01f, given.max.Z));
        }
        else
        {
            // A margin of free cells all round, so the outer edge of the ground is an edge like any other.
            float pad = cell * 2 + settings.agentRadius;
            bounds.SetMinMax(min - new Vector3(pad, 0.01f, pad), max + new Vector3(pad, settings.agentHeight + 0.01f, pad));
        }
        if (given.size.Y > 0) bounds.SetMinMax(new Vector3(bounds.min.X, given.min.Y, bounds.min.Z), new Vector3(bounds.max.X, given.max.Y, bounds.max.Z));
        originX = bounds.min.X;
        originZ = bounds.min.Z;
        minY = bounds.min.Y;
        maxY = bounds.max.Y;
        double w = Math.Ceiling(bounds.size.X / cell - 1e-4), d = Math.Ceiling(bounds.size.Z / cell - 1e-4);
        if (!(w >= 1 && d >= 1)) return Empty();
        if (w * d > MaxCells) throw new ArgumentException($"A navigation bake of {w:0} × {d:0} cells is too large; use larger cells (voxelSize) or smaller bounds.");
        width = (int)w;
        depth = (int)d;
        head = new int[width * depth];
        Array.Fill(head, -1);

        foreach (var u in uprights)
        {
            // A level top is walkable (unless the box only blocks); the sides are steep.
            Span<Vector3> footprint = [new(u.A.X, 0, u.A.Y), new(u.B.X, 0, u.B.Y), new(u.C.X, 0, u.C.Y), new(u.D.X, 0, u.D.Y)];
            FillRows(footprint, u.Bottom, u.Top, u.Area);
        }
        RasterizeAll(tris);
        BuildOpenSpans();
        BuildConnections();
        Erode();
        var data = Merge();
        data.sourceBounds = bounds;
        return data;
    }

    private NavMeshData Empty() => new() { Settings = settings, Cell = cell, LinkStart = [0], BucketStart = [0], BucketCells = BucketCells };

    // ---- rasterizing ----

    // A box's pieces per column, gathered before they become one solid span [lowest, highest].
    private float[] solidLo = [], solidHi = [];
    private byte[] solidArea = [];
    private int[] solidSeen = [];
    private readonly List<int> solidColumns = new();
    private int solidStamp;

    private void RasterizeAll(List<Tri> tris)
    {
        int solid = -1;
        foreach (var t in tris)
        {
            if (t.Solid != solid)
            {
                FlushSolid();
                solid = t.Solid;
                if (solid >= 0 && solidSeen.Length == 0)
                {
                    solidLo = new float[head.Length];
                    solidHi = new float[head.Length];
                    solidArea = new byte[head.Length];
                    solidSeen = new int[head.Length];
                }
                solidStamp++;
            }
            Rasterize(t);
        }
        FlushSolid();
    }

    private void FlushSolid()
    {
        foreach (int c in solidColumns) AddSpan(c, solidLo[c], solidHi[c], solidArea[c]);
        solidColumns.Clear();
    }

    private void Piece(int col, float lo, float hi, byte a, bool solid)
    {
        if (!solid) { AddSpan(col, lo, hi, a); return; }
        if (solidSeen[col] != solidStamp)
        {
            solidSeen[col] = solidStamp;
            solidLo[col] = lo; solidHi[col] = hi; solidArea[col] = a;
            solidColumns.Add(col);
            return;
        }
        if (MathF.Abs(hi - solidHi[col]) <= climb) solidArea[col] = Math.Max(a, solidArea[col]);
        else if (hi > solidHi[col]) solidArea[col] = a;
        solidLo[col] = MathF.Min(lo, solidLo[col]);
        solidHi[col] = MathF.Max(hi, solidHi[col]);
    }

    private void Rasterize(in Tri t)
    {
        var n = Vector3.Cross(t.B - t.A, t.C - t.A);
        float len = n.Length();
        // Either winding: a face counts by how level it is, not by which side is its front.
        byte a = len > 1e-12f && MathF.Abs(n.Y) / len >= minUpNormal ? t.Area : (byte)0;
        if (t.Solid < 0 && t.A.Y == t.B.Y && t.A.Y == t.C.Y)
        {
            // Level ground: no need to cut it cell by cell.
            FillRows([t.A, t.B, t.C], t.A.Y, t.A.Y, a);
            return;
        }

        float tzMin = MathF.Min(t.A.Z, MathF.Min(t.B.Z, t.C.Z)), tzMax = MathF.Max(t.A.Z, MathF.Max(t.B.Z, t.C.Z));
        float txMin = MathF.Min(t.A.X, MathF.Min(t.B.X, t.C.X)), txMax = MathF.Max(t.A.X, MathF.Max(t.B.X, t.C.X));
        if (tzMax < originZ || tzMin > originZ + depth * cell || txMax < originX || txMin > originX + width * cell) return;
        if (!float.IsFinite(tzMin + tzMax + txMin + txMax)) return;
        int z0 = Math.Clamp((int)MathF.Floor((tzMin - originZ) / cell), 0, depth - 1);
        int z1 = Math.Clamp((int)MathF.Floor((tzMax - originZ) / cell), 0, depth - 1);

        Span<Vector3> buf = stackalloc Vector3[12], row = stackalloc Vector3[12], rest = stackalloc Vector3[12];
        Span<Vector3> rowRest = stackalloc Vector3[12], piece = stackalloc Vector3[12], tmp = stackalloc Vector3[12];
        buf[0] = t.A; buf[1] = t.B; buf[2] = t.C;
        // Drop what lies before the first row (and, below, before the first column).
        Split(buf, 3, originZ + z0 * cell, 2, tmp, out _, rest, out int nBuf);
        rest[..nBuf].CopyTo(buf);
        for (int z = z0; z <= z1 && nBuf >= 3; z++)
        {
            Split(buf, nBuf, originZ + (z + 1) * cell, 2, row, out int nRow, rest, out int nRest);
            rest[..nRest].CopyTo(buf);
            nBuf = nRest;
            if (nRow < 3) continue;
            float rxMin = float.PositiveInfinity, rxMax = float.NegativeInfinity;
            for (int i = 0; i < nRow; i++) { rxMin = MathF.Min(rxMin, row[i].X); rxMax = MathF.Max(rxMax, row[i].X); }
            if (rxMax < originX || rxMin > originX + width * cell) continue;
            int x0 = Math.Clamp((int)MathF.Floor((rxMin - originX) / cell), 0, width - 1);
            int x1 = Math.Clamp((int)MathF.Floor((rxMax - originX) / cell), 0, width - 1);
            Split(row, nRow, originX + x0 * cell, 0, tmp, out _, rowRest, out nRow);
            rowRest[..nRow].CopyTo(row);
            for (int x = x0; x <= x1 && nRow >= 3; x++)
            {
                Split(row, nRow, originX + (x + 1) * cell, 0, piece, out int nPiece, rowRest, out int nr);
                rowRest[..nr].CopyTo(row);
                nRow = nr;
                if (nPiece < 3) continue;
                // A box is filled from the faces that cover its footprint: a side lying on a cell's border would
                // otherwise fill the cell beyond the border too.
                if (t.Solid >= 0 && MathF.Abs(ProjectedArea(piece[..nPiece])) < 1e-6f * cell * cell) continue;
                float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
                for (int i = 0; i < nPiece; i++) { lo = MathF.Min(lo, piece[i].Y); hi = MathF.Max(hi, piece[i].Y); }
                if (hi < minY || lo > maxY) continue;
                Piece(z * width + x, MathF.Max(lo, minY), MathF.Min(hi, maxY), a, t.Solid >= 0);
            }
        }
    }

    /// <summary>
    /// Adds the span [lo, hi] to every column whose cell overlaps the convex polygon's footprint with some area
    /// (the polygon's height is not read): row by row, the polygon cut to the row gives its stretch along x.
    /// </summary>
    private void FillRows(ReadOnlySpan<Vector3> footprint, float lo, float hi, byte a)
    {
        if (hi < minY || lo > maxY) return;
        lo = MathF.Max(lo, minY);
        hi = MathF.Min(hi, maxY);
        float zMin = float.PositiveInfinity, zMax = float.NegativeInfinity;
        foreach (var v in footprint) { zMin = MathF.Min(zMin, v.Z); zMax = MathF.Max(zMax, v.Z); }
        if (!(zMax > originZ && zMin < originZ + depth * cell)) return;
        int z0 = Math.Clamp((int)MathF.Floor((zMin - originZ) / cell), 0, depth - 1);
        int z1 = Math.Clamp((int)MathF.Ceiling((zMax - originZ) / cell) - 1, 0, depth - 1);
        Span<Vector3> buf = stackalloc Vector3[12], row = stackalloc Vector3[12], rest = stackalloc Vector3[12], tmp = stackalloc Vector3[12];
        Split(footprint, footprint.Length, originZ + z0 * cell, 2, tmp, out _, rest, out int nBuf);
        rest[..nBuf].CopyTo(buf);
        for (int z = z0; z <= z1 && nBuf >= 3; z++)
        {
            Split(buf, nBuf, originZ + (z + 1) * cell, 2, row, out int nRow, rest, out int nRest);
            rest[..nRest].CopyTo(buf);
            nBuf = nRest;
            if (nRow < 3 || MathF.Abs(ProjectedArea(row[..nRow])) < 1e-6f * cell * cell) continue;
            float xMin = float.PositiveInfinity, xMax = float.NegativeInfinity;
            for (int i = 0; i < nRow; i++) { xMin = MathF.Min(xMin, row[i].X); xMax = MathF.Max(xMax, row[i].X); }
            int x0 = Math.Max(0, (int)MathF.Floor((xMin - originX) / cell));
            int x1 = Math.Min(width - 1, (int)MathF.Ceiling((xMax - originX) / cell) - 1);
            for (int x = x0; x <= x1; x++) AddSpan(z * width + x, lo, hi, a);
        }
    }

    private static float ProjectedArea(ReadOnlySpan<Vector3> poly)
    {
        float sum = 0;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[i + 1 == poly.Length ? 0 : i + 1];
            sum += a.X * b.Z - b.X * a.Z;
        }
        return sum * 0.5f;
    }

    /// <summary>Cuts a convex polygon by the plane coordinate[axis] = c into the part at or below c and the part at or above it.</summary>
    private static void Split(ReadOnlySpan<Vector3> poly, int n, float c, int axis, Span<Vector3> below, out int nBelow, Span<Vector3> above, out int nAbove)
    {
        nBelow = nAbove = 0;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            var q = poly[i + 1 == n ? 0 : i + 1];
            float dp = (axis == 0 ? p.X : p.Z) - c, dq = (axis == 0 ? q.X : q.Z) - c;
            if (dp <= 0 && nBelow < below.Length) below[nBelow++] = p;
            if (dp >= 0 && nAbove < above.Length) above[nAbove++] = p;
            if ((dp < 0 && dq > 0) || (dp > 0 && dq < 0))
            {
                var x = p + (q - p) * (dp / (dp - dq));
                if (nBelow < below.Length) below[nBelow++] = x;
                if (nAbove < above.Length) above[nAbove++] = x;
            }
        }
    }

    private void AddSpan(int col, float lo, float hi, byte a)
    {
        int prev = -1, cur = head[col];
        while (cur != -1)
        {
            if (sMin[cur] > hi) break;
            if (sMax[cur] < lo) { prev = cur; cur = sNext[cur]; continue; }
            // Overlapping or touching: one solid. Tops within the climb of each other share the more walkable
            // area (a kerb's top and its sides); otherwise the higher top decides.
            if (MathF.Abs(sMax[cur] - hi) <= climb) a = Math.Max(a, sArea[cur]);
            else if (sMax[cur] > hi) a = sArea[cur];
            lo = MathF.Min(lo, sMin[cur]);
            hi = MathF.Max(hi, sMax[cur]);
            int next = sNext[cur];
            sNext[cur] = freeSpan;
            freeSpan = cur;
            if (prev == -1) head[col] = next; else sNext[prev] = next;
            cur = next;
        }
        int s = NewSpan();
        sMin[s] = lo; sMax[s] = hi; sArea[s] = a;
        sNext[s] = cur;
        if (prev == -1) head[col] = s; else sNext[prev] = s;
    }

    private int NewSpan()
    {
        if (freeSpan != -1) { int f = freeSpan; freeSpan = sNext[f]; return f; }
        if (spanCount == sMin.Length)
        {
            int n = sMin.Length * 2;
            Array.Resize(ref sMin, n); Array.Resize(ref sMax, n); Array.Resize(ref sArea, n); Array.Resize(ref sNext, n);
        }
        return spanCount++;
    }

    // ---- walkable cells ----

    private void BuildOpenSpans()
    {
        int cols = width * depth;
        colStart = new int[cols];
        colCount = new int[cols];
        var fl = new List<float>(cols);
        var ce = new List<float>(cols);
        var ar = new List<byte>(cols);
        for (int c = 0; c < cols; c++)
        {
            colStart[c] = fl.Count;
            for (int s = head[c]; s != -1; s = sNext[s])
            {
                if (sArea[s] == 0) continue;
                float top = sMax[s];
                float above = sNext[s] == -1 ? float.PositiveInfinity : sMin[sNext[s]];
                if (above - top < settings.agentHeight) continue;
                fl.Add(top); ce.Add(above); ar.Add(sArea[s]);
            }
            colCount[c] = fl.Count - colStart[c];
        }
        floor = fl.ToArray();
        ceil = ce.ToArray();
        area = ar.ToArray();
        head = [];
        sMin = sMax = [];
        sArea = [];
        sNext = [];
    }

    private void BuildConnections()
    {
        con = new int[floor.Length * 4];
        Array.Fill(con, -1);
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            int c = z * width + x;
            for (int s = colStart[c], e = s + colCount[c]; s < e; s++)
            for (int dir = 0; dir < 4; dir++)
            {
                int nx = x + Dx[dir], nz = z + Dz[dir];
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                int nc = nz * width + nx;
                int best = -1;
                float bestStep = float.PositiveInfinity;
                for (int t = colStart[nc], te = t + colCount[nc]; t < te; t++)
                {
                    float step = MathF.Abs(floor[t] - floor[s]);
                    if (step > climb || step >= bestStep) continue;
                    if (MathF.Min(ceil[s], ceil[t]) - MathF.Max(floor[s], floor[t]) < settings.agentHeight) continue;
                    best = t;
                    bestStep = step;
                }
                con[s * 4 + dir] = best;
            }
        }
    }

    /// <summary>Drops the cells nearer than the agent's radius to an edge (a chamfer distance, 2 per straight step, 3 per diagonal).</summary>
    private void Erode()
    {
        int radius = (int)MathF.Ceiling(settings.agentRadius / cell - 1e-3f);
        if (radius <= 0) return;
        var dist = new int[floor.Length];
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            int c = z * width + x;
            for (int s = colStart[c], e = s + colCount[c]; s < e; s++)
            {
                dist[s] = IsEdge(s, x, z) ? 0 : int.MaxValue / 2;
            }
        }
        // Forward pass: from the −x and −z neighbours and the (−x, −z) and (+x, −z) diagonals; backward pass mirrored.
        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
            RelaxCell(dist, z * width + x, 2, 3, 3, 0);
        for (int z = depth - 1; z >= 0; z--)
        for (int x = width - 1; x >= 0; x--)
            RelaxCell(dist, z * width + x, 0, 1, 1, 2);
        int limit = radius * 2;
        for (int s = 0; s < floor.Length; s++)
            if (dist[s] < limit) area[s] = 0;
    }

    /// <summary>
    /// A cell is on the edge when a side or corner neighbour is missing (a corner counts too, so the shrunk area
    /// turns square round an obstacle's corner instead of in steps). Outside an open-edged grid counts as walkable.
    /// </summary>
    private bool IsEdge(int s, int x, int z)
    {
        for (int dir = 0; dir < 4; dir++)
        {
            int nx = x + Dx[dir], nz = z + Dz[dir];
            bool outside = nx < 0 || nz < 0 || nx >= width || nz >= depth;
            if (outside ? !openEdges : con[s * 4 + dir] < 0) return true;
            int next = (dir + 1) & 3;
            int cx = nx + Dx[next], cz = nz + Dz[next];
            if (cx < 0 || cz < 0 || cx >= width || cz >= depth)
            {
                if (!openEdges) return true;
                continue;
            }
            int a = con[s * 4 + dir], b = con[s * 4 + next];
            bool corner = (a >= 0 && con[a * 4 + next] >= 0) || (b >= 0 && con[b * 4 + dir] >= 0);
            if (!corner) return true;
        }
        return false;
    }

    private void RelaxCell(int[] dist, int c, int dirA, int diagA, int dirB, int diagB)
    {
        for (int s = colStart[c], e = s + colCount[c]; s < e; s++)
        {
            int d = dist[s];
            int a = con[s * 4 + dirA];
            if (a >= 0)
            {
                d = Math.Min(d, dist[a] + 2);
                int ad = con[a * 4 + diagA];
                if (ad >= 0) d = Math.Min(d, dist[ad] + 3);
            }
            int b = con[s * 4 + dirB];
            if (b >= 0)
            {
                d = Math.Min(d, dist[b] + 2);
                int bd = con[b * 4 + diagB];
                if (bd >= 0) d = Math.Min(d, dist[bd] + 3);
            }
            dist[s] = d;
        }
    }

    // ---- rectangles, portals, pieces, buckets ----

    private bool Linked(int a, int dir, int b) => a >= 0 && b >= 0 && con[a * 4 + dir] == b && con[b * 4 + ((dir + 2) & 3)] == a;

    private NavMeshData Merge()
    {
        var polyOf = new int[floor.Length];
        Array.Fill(polyOf, -1);
        var x0s = new List<int>(); var z0s = new List<int>(); var ws = new List<int>(); var hs = new List<int>();
        var areas = new List<byte>();
        var heightStart = new List<int>();
        var heights = new List<float>();
        var cellSpans = new List<int>();   // the cell spans of every polygon, row by row (same layout as heights)
        var run = new List<int>(MaxPolygonSide);
        var below = new List<int>(MaxPolygonSide);
        var next = new List<int>(MaxPolygonSide);

        for (int z = 0; z < depth; z++)
        for (int x = 0; x < width; x++)
        {
            int c = z * width + x;
            for (int s = colStart[c], e = s + colCount[c]; s < e; s++)
            {
                if (area[s] == 0 || polyOf[s] >= 0) continue;
                byte a = area[s];
                run.Clear();
                run.Add(s);
                while (run.Count < MaxPolygonSide)
                {
                    int last = run[^1];
                    int n = con[last * 4 + 0];
                    if (!Linked(last, 0, n) || area[n] != a || polyOf[n] >= 0) break;
                    run.Add(n);
                }
                int w = run.Count;
                int p = x0s.Count;
                heightStart.Add(heights.Count);
                foreach (int r in run) { polyOf[r] = p; heights.Add(floor[r]); cellSpans.Add(r); }
                int h = 1;
                below.Clear(); below.AddRange(run);
                while (h < MaxPolygonSide)
                {
                    next.Clear();
                    bool ok = true;
                    for (int i = 0; i < w && ok; i++)
                    {
                        int up = con[below[i] * 4 + 1];
                        ok = Linked(below[i], 1, up) && area[up] == a && polyOf[up] < 0 && (i == 0 || Linked(next[i - 1], 0, up));
                        if (ok) next.Add(up);
                    }
                    if (!ok) break;
                    foreach (int r in next) { polyOf[r] = p; heights.Add(floor[r]); cellSpans.Add(r); }
                    below.Clear(); below.AddRange(next);
                    h++;
                }
                x0s.Add(x); z0s.Add(z); ws.Add(w); hs.Add(h); areas.Add(a);
            }
        }

        var data = new NavMeshData
        {
            Settings = settings,
            OriginX = originX, OriginZ = originZ, Cell = cell, Width = width, Depth = depth,
            PolyCount = x0s.Count,
            PolyX0 = x0s.ToArray(), PolyZ0 = z0s.ToArray(), PolyW = ws.ToArray(), PolyH = hs.ToArray(),
            PolyArea = areas.Select(v => (byte)(v - 1)).ToArray(),
            PolyHeightStart = heightStart.ToArray(),
            Heights = heights.ToArray(),
        };
        BuildPolyHeights(data);
        BuildLinks(data, polyOf, cellSpans);
        BuildComponents(data);
        BuildBuckets(data);
        return data;
    }

    private static void BuildPolyHeights(NavMeshData d)
    {
        d.PolyMinY = new float[d.PolyCount];
        d.PolyMaxY = new float[d.PolyCount];
        for (int p = 0; p < d.PolyCount; p++)
        {
            float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
            for (int i = d.PolyHeightStart[p], e = i + d.PolyW[p] * d.PolyH[p]; i < e; i++) { lo = MathF.Min(lo, d.Heights[i]); hi = MathF.Max(hi, d.Heights[i]); }
            d.PolyMinY[p] = lo;
            d.PolyMaxY[p] = hi;
        }
    }

    private void BuildLinks(NavMeshData d, int[] polyOf, List<int> cellSpans)
    {
        var start = new int[d.PolyCount + 1];
        var to = new List<int>();
        var la = new List<Vector2>();
        var lb = new List<Vector2>();
        for (int p = 0; p < d.PolyCount; p++)
        {
            start[p] = to.Count;
            int w = d.PolyW[p], h = d.PolyH[p], hs = d.PolyHeightStart[p];
            for (int dir = 0; dir < 4; dir++)
            {
                // Walk the cells along this side; a run of cells facing one polygon is one portal.
                int count = dir is 0 or 2 ? h : w;
                int runPoly = -1, runFrom = 0;
                for (int i = 0; i <= count; i++)
                {
                    int q = -1;
                    if (i < count)
                    {
                        int cx = dir switch { 0 => w - 1, 2 => 0, _ => i };
                        int cz = dir switch { 1 => h - 1, 3 => 0, _ => i };
                        int s = cellSpans[hs + cz * w + cx];
                        int n = con[s * 4 + dir];
                        if (n >= 0 && area[n] != 0 && polyOf[n] >= 0 && polyOf[n] != p) q = polyOf[n];
                    }
                    if (q == runPoly) continue;
                    if (runPoly >= 0)
                    {
                        var (a, b) = SideSegment(d, p, dir, runFrom, i);
                        to.Add(runPoly); la.Add(a); lb.Add(b);
                    }
                    runPoly = q;
                    runFrom = i;
                }
            }
        }
        start[d.PolyCount] = to.Count;
        d.LinkStart = start;
        d.LinkTo = to.ToArray();
        d.LinkA = la.ToArray();
        d.LinkB = lb.ToArray();
    }

    /// <summary>The stretch [from, to) of cells along side <paramref name="dir"/> of polygon <paramref name="p"/>, as a segment in the data's frame.</summary>
    private static (Vector2, Vector2) SideSegment(NavMeshData d, int p, int dir, int from, int to)
    {
        float x0 = d.MinX(p), z0 = d.MinZ(p), x1 = d.MaxX(p), z1 = d.MaxZ(p), c = d.Cell;
        return dir switch
        {
            0 => (new Vector2(x1, z0 + from * c), new Vector2(x1, z0 + to * c)),
            2 => (new Vector2(x0, z0 + from * c), new Vector2(x0, z0 + to * c)),
            1 => (new Vector2(x0 + from * c, z1), new Vector2(x0 + to * c, z1)),
            _ => (new Vector2(x0 + from * c, z0), new Vector2(x0 + to * c, z0)),
        };
    }

    private static void BuildComponents(NavMeshData d)
    {
        var parent = new int[d.PolyCount];
        for (int i = 0; i < parent.Length; i++) parent[i] = i;
        for (int p = 0; p < d.PolyCount; p++)
            for (int k = d.LinkStart[p]; k < d.LinkStart[p + 1]; k++)
                UnionFind.Union(parent, p, d.LinkTo[k]);
        d.PolyComponent = new int[d.PolyCount];
        var label = new Dictionary<int, int>();
        for (int p = 0; p < d.PolyCount; p++)
        {
            int r = UnionFind.Find(parent, p);
            if (!label.TryGetValue(r, out int l)) label[r] = l = label.Count;
            d.PolyComponent[p] = l;
        }
        d.ComponentCount = label.Count;
    }

    private static void BuildBuckets(NavMeshData d)
    {
        d.BucketCells = BucketCells;
        d.BucketsX = Math.Max(1, (d.Width + BucketCells - 1) / BucketCells);
        d.BucketsZ = Math.Max(1, (d.Depth + BucketCells - 1) / BucketCells);
        var count = new int[d.BucketsX * d.BucketsZ + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 1 ? (int[])d.BucketStart.Clone() : null;
            if (pass == 1) d.BucketPolys = new int[d.BucketStart[^1]];
            for (int p = 0; p < d.PolyCount; p++)
            {
                int bx0 = d.PolyX0[p] / BucketCells, bx1 = (d.PolyX0[p] + d.PolyW[p] - 1) / BucketCells;
                int bz0 = d.PolyZ0[p] / BucketCells, bz1 = (d.PolyZ0[p] + d.PolyH[p] - 1) / BucketCells;
                for (int bz = bz0; bz <= bz1; bz++)
                for (int bx = bx0; bx <= bx1; bx++)
                {
                    int b = bz * d.BucketsX + bx;
                    if (fill is null) count[b + 1]++;
                    else d.BucketPolys[fill[b]++] = p;
                }
            }
            if (pass == 0)
            {
                for (int i = 1; i < count.Length; i++) count[i] += count[i - 1];
                d.BucketStart = count;
            }
        }
    }
}

internal static class UnionFind
{
    public static int Find(int[] parent, int i)
    {
        while (parent[i] != i) { parent[i] = parent[parent[i]]; i = parent[i]; }
        return i;
    }

    public static void Union(int[] parent, int a, int b)
    {
        a = Find(parent, a);
        b = Find(parent, b);
        if (a != b) parent[Math.Max(a, b)] = Math.Min(a, b);
    }
}
