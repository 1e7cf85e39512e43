/*
 * Answers point look-ups and path queries over the placed surfaces, treating their polygons as one
 * graph numbered globally: the owner's Base plus the local polygon index. A point look-up scans
 * the bucket grids of the surfaces near it. A path query puts both ends on the mesh, searches the
 * polygons between them with A*, then pulls a string through the crossed portals to get corners.
 * Queries call Sync before they read placed surfaces. The search leaves its trail in shared arrays
 * that the corner step reads, so one path query must finish before the next begins.
 */
namespace Engine;

internal sealed partial class NavMeshWorld
{
    // Search state per polygon, valid where seen[g] == stamp; reused by every query (no allocation per query).
    private float[] gCost = [];
    private int[] cameFrom = [], seen = [], closed = [];
    /// <summary>
    /// World (x, z): the point where the search entered a polygon, and the two ends of the portal
    /// it came through.
    /// </summary>
    private Vector2[] entry = [], portalA = [], portalB = [];
    private int stamp;
    /// <summary>
    /// Binary min-heap on f. A polygon may sit in it several times, since a cheaper route pushes it
    /// again instead of moving the old entry.
    /// </summary>
    private (float f, int node)[] heap = new (float, int)[256];
    private int heapCount;
    private readonly List<int> corridor = new();
    private readonly List<(Vector2 left, Vector2 right, int poly)> portals = new();

    /// <summary>
    /// Grows all per-polygon arrays together, at least doubling: from 100, a need of 120 gives 200
    /// and a need of 500 gives 500. Old contents are dropped, which is harmless between queries:
    /// fresh arrays hold zeros and Search raises the stamp to 1 or more before comparing.
    /// </summary>
    private void EnsureSearchSpace(int n)
    {
        if (gCost.Length >= n) return;
        int size = Math.Max(n, gCost.Length * 2);
        gCost = new float[size];
        cameFrom = new int[size];
        seen = new int[size];
        closed = new int[size];
        entry = new Vector2[size];
        portalA = new Vector2[size];
        portalB = new Vector2[size];
        stamp = 0;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool AreaIn(int mask, byte area) => (mask & (1 << area)) != 0;

    /// <summary>
    /// Takes a global index; polyOwner gives the position in placed, and subtracting Base gives the
    /// polygon's index in its own data.
    /// </summary>
    private byte AreaOf(int g)
    {
        var p = placed[polyOwner[g]];
        return p.Data.PolyArea[g - p.Base];
    }

    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int mask)
    {
        hit = NavMeshHit.Miss;
        // The negated comparison turns away NaN as well as zero and negative distances; hit is
        // already a miss by then.
        if (!Finite(source) || !(maxDistance > 0)) return false;
        Sync();
        if (!Nearest(source, maxDistance, mask, agentReach: false, out int g, out var point)) return false;
        hit = new NavMeshHit { position = point, normal = Vector3.UnitY, distance = Vector3.Distance(point, source), mask = 1 << AreaOf(g), hit = true };
        return true;
    }

    /// <summary>
    /// The polygon and point nearest to <paramref name="source"/>: within the straight-line distance
    /// <paramref name="reach"/>, or with <paramref name="agentReach"/> within each surface's agent reach (twice its
    /// radius and a cell sideways, its height and climb up or down), which is how path ends are put on the mesh.
    /// </summary>
    private bool Nearest(Vector3 source, float reach, int mask, bool agentReach, out int best, out Vector3 point)
    {
        best = -1;
        point = default;
        // With agentReach the reach argument is ignored and the limits are set per surface below,
        // so the best starts unbounded.
        float bestD2 = agentReach ? float.PositiveInfinity : reach * reach;
        foreach (var p in placed)
        {
            var d = p.Data;
            if (d.PolyCount == 0) continue;
            // With the default settings (radius 1, cell 1, height 2, climb 0.5) this allows 3 m
            // sideways and 2.5 m up or down.
            float side = agentReach ? d.Settings.agentRadius * 2 + d.Cell : reach;
            float up = agentReach ? d.Settings.agentHeight + d.Settings.agentClimb : reach;
            // Min and Max hold world (x, z), so their Y is compared with the source's Z.
            if (source.X < p.Min.X - side || source.X > p.Max.X + side || source.Z < p.Min.Y - side || source.Z > p.Max.Y + side) continue;
            var l = p.ToLocal(source.X, source.Z);
            float ly = source.Y - p.Position.Y;
            float bs = d.BucketCells * d.Cell;
            // Range of buckets touched by the square of half-width side around the point, cut to
            // the grid. With buckets of 8 m, side 3 and a point 9 m from the origin, it spans
            // columns 0 (6 / 8) to 1 (12 / 8).
            int bxMin = Math.Max(0, (int)MathF.Floor((l.X - side - d.OriginX) / bs)), bxMax = Math.Min(d.BucketsX - 1, (int)MathF.Floor((l.X + side - d.OriginX) / bs));
            int bzMin = Math.Max(0, (int)MathF.Floor((l.Y - side - d.OriginZ) / bs)), bzMax = Math.Min(d.BucketsZ - 1, (int)MathF.Floor((l.Y + side - d.OriginZ) / bs));
            if (bxMin > bxMax || bzMin > bzMax) continue;
            int bx = (int)MathF.Floor((l.X - d.OriginX) / bs), bz = (int)MathF.Floor((l.Y - d.OriginZ) / bs);
            // The ring distance bound needs the point to lie in the centre bucket. When the point
            // is off the grid the centre is clamped, so the early exit stays off and the whole
            // range is scanned.
            bool inside = bx >= 0 && bz >= 0 && bx < d.BucketsX && bz < d.BucketsZ;
            int cx = Math.Clamp(bx, bxMin, bxMax), cz = Math.Clamp(bz, bzMin, bzMax);
            int rings = Math.Max(Math.Max(cx - bxMin, bxMax - cx), Math.Max(cz - bzMin, bzMax - cz));
            for (int ring = 0; ring <= rings; ring++)
            {
                // Every bucket of ring k lies at least (k − 1) buckets away from a point inside the centre bucket.
                if (inside && ring >= 2)
                {
                    // For ring 3 and buckets of 8 m nothing can be nearer than 16 m, so a best
                    // below that ends the scan of this surface.
                    float lower = (ring - 1) * bs;
                    if (lower * lower > bestD2) break;
                }
                for (int z = cz - ring; z <= cz + ring; z++)
                {
                    if (z < bzMin || z > bzMax) continue;
                    bool edgeRow = z == cz - ring || z == cz + ring;
                    // Top and bottom rows visit every column, the rows between only their two
                    // ends. At ring 0 the single row counts as an edge row, so the step is never
                    // zero.
                    for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                    {
                        if (x >= bxMin && x <= bxMax)
                        {
                            int b = z * d.BucketsX + x;
                            for (int k = d.BucketStart[b]; k < d.BucketStart[b + 1]; k++)
                            {
                                int poly = d.BucketPolys[k];
                                if (!AreaIn(mask, d.PolyArea[poly])) continue;
                                var c = d.Closest(poly, l.X, l.Y);
                                float dx = c.X - l.X, dz = c.Y - l.Y;
                                float h2 = dx * dx + dz * dz;
                                // Horizontal distance alone can only underestimate the full
                                // distance, so hopeless polygons drop out before their height is
                                // read.
                                if (h2 > bestD2 || (agentReach && h2 > side * side)) continue;
                                float y = d.HeightAt(poly, c.X, c.Y);
                                float dy = y - ly;
                                if (agentReach && MathF.Abs(dy) > up) continue;
                                float d2 = h2 + dy * dy;
                                // Ties keep the earlier find, but a first find exactly at the
                                // reach still counts.
                                if (d2 > bestD2 || (d2 == bestD2 && best >= 0)) continue;
                                bestD2 = d2;
                                best = p.Base + poly;
                                var w = p.ToWorld(c);
                                point = new Vector3(w.X, p.Position.Y + y, w.Y);
                            }
                        }
                        if (ring == 0) break;
                    }
                }
            }
        }
        return best >= 0;
    }

    /// <summary>
    /// Returns true for partial paths too, so callers must read the status to know whether the
    /// target is reached. False means an end was not finite or no polygon of the mask lay within
    /// agent reach of it; the path is then empty and invalid.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, int mask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.points.Clear();
        path.status = NavMeshPathStatus.PathInvalid;
        if (!Finite(source) || !Finite(target)) return false;
        Sync();
        if (!Nearest(source, 0, mask, agentReach: true, out int start, out var startPoint)) return false;
        if (!Nearest(target, 0, mask, agentReach: true, out int end, out var endPoint)) return false;
        var status = NavMeshPathStatus.PathComplete;
        if (component[start] != component[end])
        {
            // Not joined at all: head for the point of the start's piece nearest to the target.
            end = NearestInPiece(component[start], target, mask, out endPoint);
            status = NavMeshPathStatus.PathPartial;
        }
        // Ends in the same piece can still be cut off from each other by the mask. When both lie
        // in one polygon no search is needed, and Funnel then never reads cameFrom.
        if (start != end && !Search(start, startPoint, end, endPoint, mask, out int reached))
        {
            end = reached;
            // Measured from the requested target, not from the earlier end point, which may
            // already have been moved to another piece.
            endPoint = ClosestOn(end, target);
            status = NavMeshPathStatus.PathPartial;
        }
        Funnel(start, startPoint, end, endPoint, path.points);
        path.status = status;
        return true;
    }

    /// <summary>
    /// Checks every polygon of the piece, listed from componentStart[piece] up to
    /// componentStart[piece + 1]. Returns -1 when none passes the mask.
    /// </summary>
    private int NearestInPiece(int piece, Vector3 target, int mask, out Vector3 point)
    {
        int best = -1;
        float bestD2 = float.PositiveInfinity;
        point = default;
        for (int k = componentStart[piece]; k < componentStart[piece + 1]; k++)
        {
            int g = componentPolys[k];
            if (!AreaIn(mask, AreaOf(g))) continue;
            var c = ClosestOn(g, target);
            float d2 = Vector3.DistanceSquared(c, target);
            if (d2 >= bestD2) continue;
            bestD2 = d2;
            best = g;
            point = c;
        }
        return best;
    }

    /// <summary>
    /// The point is chosen by x and z alone; the height is then read from the cell under it.
    /// </summary>
    private Vector3 ClosestOn(int g, Vector3 target)
    {
        var p = placed[polyOwner[g]];
        int poly = g - p.Base;
        var l = p.ToLocal(target.X, target.Z);
        var c = p.Data.Closest(poly, l.X, l.Y);
        var w = p.ToWorld(c);
        return new Vector3(w.X, p.Position.Y + p.Data.HeightAt(poly, c.X, c.Y), w.Y);
    }

    private Vector2 CentreOf(int g)
    {
        var p = placed[polyOwner[g]];
        return p.ToWorld(p.Data.Centre(g - p.Base));
    }

    private static Vector2 XZ(Vector3 v) => new(v.X, v.Z);

    // ---- A* over polygons ----

    /// <summary>
    /// A* from <paramref name="start"/> to <paramref name="end"/>: a polygon is entered at the point of its portal
    /// nearest to where its predecessor was entered. False when <paramref name="end"/> cannot be reached over the
    /// mask; <paramref name="reached"/> is then the reached polygon entered nearest to the end point.
    /// </summary>
    private bool Search(int start, Vector3 startPoint, int end, Vector3 endPoint, int mask, out int reached)
    {
        // Raising the stamp invalidates all marks of earlier queries without clearing the arrays.
        // Before it could overflow, the marks are zeroed and counting restarts at 1, which no
        // cleared entry matches.
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
        var goal = XZ(endPoint);
        heapCount = 0;
        seen[start] = stamp;
        gCost[start] = 0;
        cameFrom[start] = -1;
        entry[start] = XZ(startPoint);
        Push(Vector2.Distance(entry[start], goal), start);
        reached = start;
        float reachedH = float.PositiveInfinity;
        while (heapCount > 0)
        {
            int n = Pop();
            // A leftover entry of a polygon already expanded through a cheaper one.
            if (closed[n] == stamp) continue;
            closed[n] = stamp;
            if (n == end) { reached = n; return true; }
            float h = Vector2.Distance(entry[n], goal);
            if (h < reachedH) { reachedH = h; reached = n; }
            var p = placed[polyOwner[n]];
            var d = p.Data;
            int local = n - p.Base;
            // Links inside one surface are stored in its own frame with local indices, so both are
            // converted; the ext links below are used as they are, with global indices and world
            // points.
            for (int k = d.LinkStart[local]; k < d.LinkStart[local + 1]; k++)
                Relax(n, p.Base + d.LinkTo[k], p.ToWorld(d.LinkA[k]), p.ToWorld(d.LinkB[k]), end, goal, mask);
            for (int k = extStart[n]; k < extStart[n + 1]; k++)
                Relax(n, extTo[k], extA[k], extB[k], end, goal, mask);
        }
        return false;
    }

    /// <summary>
    /// Offers a route into a polygon and keeps it only if it is cheaper than the one known in this
    /// query. Closed polygons are not reopened.
    /// </summary>
    private void Relax(int from, int to, Vector2 a, Vector2 b, int end, Vector2 goal, int mask)
    {
        if (closed[to] == stamp || !AreaIn(mask, AreaOf(to))) return;
        var at = ClosestOnSegment(a, b, entry[from]);
        float g = gCost[from] + Vector2.Distance(entry[from], at);
        float h = Vector2.Distance(at, goal);
        // Folds the last leg into the cost so that routes into the end compare by full length.
        // Entering after 5 m with 10 m left (15) must lose to entering after 7 m with 3 m left
        // (10), although 5 is less than 7.
        if (to == end) { g += h; h = 0; }
        if (seen[to] == stamp && g >= gCost[to]) return;
        seen[to] = stamp;
        gCost[to] = g;
        cameFrom[to] = from;
        entry[to] = at;
        portalA[to] = a;
        portalB[to] = b;
        Push(g + h, to);
    }

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A portal of practically no length would divide by zero.
        if (len2 < 1e-12f) return a;
        return a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
    }

    /// <summary>
    /// Moves larger parents down until the new entry's place is found, then writes it once.
    /// </summary>
    private void Push(float f, int node)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heap[parent].f <= f) break;
            heap[i] = heap[parent];
            i = parent;
        }
        heap[i] = (f, node);
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry refills the gap at the root: from 1, 3, 2, 5 it
    /// returns the node of 1, lifts 2 and puts 5 below it, leaving 2, 3, 5.
    /// </summary>
    private int Pop()
    {
        int top = heap[0].node;
        var last = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int c = i * 2 + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heap[c + 1].f < heap[c].f) c++;
            if (heap[c].f >= last.f) break;
            heap[i] = heap[c];
            i = c;
        }
        if (heapCount > 0) heap[i] = last;
        return top;
    }

    // ---- corners: string pulling through the portals of the corridor ----

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>Positive when c lies left of the ray from a through b (seen from above, X right, Z forward).</summary>
    private static float Side(Vector2 a, Vector2 b, Vector2 c) => Cross(b - a, c - a);

    /// <summary>
    /// Turns the polygon chain into corners. Relies on cameFrom leading from end back to start and
    /// on the portals stored by the same search. A funnel of left and right rays from the apex is
    /// narrowed portal by portal, and a side that crosses the other makes a corner.
    /// </summary>
    private void Funnel(int start, Vector3 startPoint, int end, Vector3 endPoint, List<Vector3> corners)
    {
        corridor.Clear();
        for (int g = end; ; g = cameFrom[g])
        {
            corridor.Add(g);
            if (g == start) break;
        }
        corridor.Reverse();

        portals.Clear();
        var s = XZ(startPoint);
        var e = XZ(endPoint);
        // Start and end join the list as portals of zero width, so the loop needs no special case
        // for them; the one at the end forces out any corner still pending.
        portals.Add((s, s, start));
        for (int i = 1; i < corridor.Count; i++)
        {
            int g = corridor[i];
            var a = portalA[g];
            var b = portalB[g];
            var mid = (a + b) * 0.5f;
            // The portal's normal into the polygon entered (which lies wholly on one side of the portal's line).
            var n = new Vector2(-(b - a).Y, (b - a).X);
            if (Vector2.Dot(n, CentreOf(g) - mid) < 0) n = -n;
            // Orders the ends as seen when walking through: with n = (0, 1) and a one metre to the
            // left at (-1, 0) from the middle, the cross product is 1, so a is left.
            portals.Add(Cross(n, a - mid) > 0 ? (a, b, g) : (b, a, g));
        }
        portals.Add((e, e, end));

        corners.Add(startPoint);
        var apex = s;
        var left = s;
        var right = s;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals.Count; i++)
        {
            var (l, r, _) = portals[i];
            // The right side narrows when the new right point lies left of the right ray…
            if (Side(apex, right, r) >= 0)
            {
                // A side equal to the apex has no direction yet, as after a restart, so the new
                // point is taken as it is.
                if (apex == right || Side(apex, left, r) < 0)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // …unless it crosses the left ray: the left point is a corner.
                    AddCorner(corners, left, portals[leftIndex].poly);
                    apex = right = left;
                    apexIndex = rightIndex = leftIndex;
                    // Scanning resumes just after the corner's portal, because the portals passed
                    // since then were judged from the old apex.
                    i = apexIndex;
                    continue;
                }
            }
            // Mirror of the right side. A point that would widen the funnel fails this test and
            // leaves the side where it was.
            if (Side(apex, left, l) <= 0)
            {
                if (apex == left || Side(apex, right, l) > 0)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right, portals[rightIndex].poly);
                    apex = left = right;
                    apexIndex = leftIndex = rightIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        // Squared distance: an end within 0.1 mm of the last corner replaces it instead of adding
        // a duplicate.
        if (Vector3.DistanceSquared(corners[^1], endPoint) > 1e-8f) corners.Add(endPoint);
        else corners[^1] = endPoint;
        // When start and end coincide the replacement leaves a single point; it is doubled so that
        // a path has at least two corners.
        if (corners.Count == 1) corners.Add(endPoint);
    }

    /// <summary>
    /// Gives a flat corner its height from polygon g, the one entered through the corner's portal.
    /// Needs the start point in the list already, as it compares with the last corner to skip
    /// repeats.
    /// </summary>
    private void AddCorner(List<Vector3> corners, Vector2 at, int g)
    {
        var p = placed[polyOwner[g]];
        var point = new Vector3(at.X, p.HeightAt(g - p.Base, at), at.Y);
        if (Vector3.DistanceSquared(corners[^1], point) > 1e-8f) corners.Add(point);
    }
}
