namespace Engine;

/// <summary>
/// Fewer triangles at the same look, for the coarse copies: vertices are folded into a neighbour (an edge collapse;
/// the neighbour stays where it is, with its normal, texture coordinates, colour and slot), cheapest first, where the
/// cost of a fold is the sum of squared distances from the neighbour to the planes of the triangles the vertex
/// stood on, and of those already folded into it (a quadric). A fold is made only while that sum stays within the
/// square of the error allowed, so every original face stays within that distance of the surface, the silhouette
/// included.
/// <para>
/// A vertex on an open edge (the rim of a panel, or one side of a sharp edge or of a material boundary that the
/// welder keeps apart) moves only along its rim, and only with its seam partner (see <c>seams</c>): both fold
/// along their rims to ends that are partners too (or one vertex), so a seam stays closed and its edge where it
/// was. A rim vertex with no other side (a panel's edge, or a sheet ending on one that goes on) moves alone along its
/// rim; each open edge adds the plane through it, square to its triangle, to the cost, so rims keep their line and
/// corners stay. Rim vertices at a place with more sides, vertices shared between submeshes, met by another at the
/// same place, or whose triangles do not form one fan never move. A fold that would turn a triangle over, leave it without area or
/// as a sliver, join two sheets, move a vertex to one of another colour or, where <paramref name="keepUv"/> says so,
/// texture coordinate, or turn the normal drawn at the places it changes by more than
/// <see cref="MaxNormalAngle"/>, is not made.
/// </para>
/// </summary>
internal static class MeshSimplifier
{
    /// <summary>The widest angle (radians) between the normal drawn at a place and the one it had before.</summary>
    public const float MaxNormalAngle = 12f * MathF.PI / 180f;
    /// <summary>The least cosine between a triangle's facing before and after a fold.</summary>
    private const float MinFaceDot = 0.5f;

    private struct Quadric
    {
        public double A, B, C, D, E, F, G, H, I, J;   // xx xy xz xw yy yz yw zz zw ww

        public static Quadric Of(Vector3 normal, double d)
        {
            double x = normal.X, y = normal.Y, z = normal.Z;
            return new() { A = x * x, B = x * y, C = x * z, D = x * d, E = y * y, F = y * z, G = y * d, H = z * z, I = z * d, J = d * d };
        }

        public void Add(in Quadric q) { A += q.A; B += q.B; C += q.C; D += q.D; E += q.E; F += q.F; G += q.G; H += q.H; I += q.I; J += q.J; }

        public readonly double At(Vector3 p)
        {
            double x = p.X, y = p.Y, z = p.Z;
            return A * x * x + 2 * B * x * y + 2 * C * x * z + 2 * D * x + E * y * y + 2 * F * y * z + 2 * G * y + H * z * z + 2 * I * z + J;
        }
    }

    /// <summary>
    /// Writes into <paramref name="into"/> the simplified <paramref name="source"/> (every submesh kept, unused
    /// vertices dropped); <paramref name="keepUv"/>, if given, says per material slot whether texture coordinates
    /// show (null: they show wherever the mesh has them); <paramref name="seams"/> pairs the rim vertices that are
    /// the two sides of one place (as the welder made them from vertices at one place).
    /// </summary>
    public static void Simplify(Mesh source, Mesh into, float maxError, bool[]? keepUv = null, IEnumerable<(int a, int b)>? seams = null)
    {
        int n = source.vertexCount;
        // Arrays, not spans: the local functions below read them.
        var pos = source.VertexSpan.ToArray();
        var nrm = source.NormalSpan.Length == n ? source.NormalSpan.ToArray() : [];
        var uvs = source.UvSpan.Length == n ? source.UvSpan.ToArray() : [];
        var cols = source.ColorSpan.Length == n ? source.ColorSpan.ToArray() : [];
        var slots = source.SlotSpan.Length == n ? source.SlotSpan.ToArray() : [];

        // Triangles of every submesh, with their submesh.
        int subs = source.subMeshCount;
        var corners = new List<int>();
        var subOf = new List<int>();
        for (int s = 0; s < subs; s++)
        {
            var tris = source.TriangleSpan(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n || a == b || b == c || a == c) continue;
                corners.Add(a); corners.Add(b); corners.Add(c);
                subOf.Add(s);
            }
        }
        var tv = corners.ToArray();
        int triCount = subOf.Count;
        var dead = new bool[triCount];
        var around = new List<int>?[n];
        var quadric = new Quadric[n];
        var edges = new Dictionary<(int, int), int>(triCount * 2);
        var sub = new int[n];
        Array.Fill(sub, -1);
        var locked = new bool[n];
        for (int t = 0; t < triCount; t++)
        {
            int a = tv[3 * t], b = tv[3 * t + 1], c = tv[3 * t + 2];
            var cross = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            float len = cross.Length();
            if (len > 0f)
            {
                var unit = cross / len;
                var plane = Quadric.Of(unit, -(double)Vector3.Dot(unit, pos[a]));
                quadric[a].Add(plane); quadric[b].Add(plane); quadric[c].Add(plane);
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tv[3 * t + k], w = tv[3 * t + (k + 1) % 3];
                (around[v] ??= new List<int>(6)).Add(t);
                if (sub[v] < 0) sub[v] = subOf[t]; else if (sub[v] != subOf[t]) locked[v] = true;
                var e = v < w ? (v, w) : (w, v);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        }
        // Open edges: a vertex on two of them is on a rim, and moves only along it, with its seam partner (below).
        var open = new int[n];
        foreach (var (e, count) in edges)
        {
            if (count == 1) { open[e.Item1]++; open[e.Item2]++; }
            else if (count != 2) { locked[e.Item1] = true; locked[e.Item2] = true; }
        }
        // The two sides of a seam: rim vertices that stood at one place before the mesh was welded. A rim vertex
        // moves only together with its one partner, both along their rims to the ends that are partners too (or
        // one vertex), so the seam stays closed and its edge where it was. Rims without one partner stay.
        var partner = new int[n];
        Array.Fill(partner, -1);
        var seamSet = new HashSet<(int, int)>();
        if (seams is not null)
            foreach (var (a, b) in seams)
            {
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || a == b || !seamSet.Add(a < b ? (a, b) : (b, a))) continue;
                partner[a] = partner[a] == -1 ? b : -2;
                partner[b] = partner[b] == -1 ? a : -2;
            }
        var rim = new bool[n];
        // A rim with no other side (a panel's edge, or a sheet ending on another one that goes on) moves alone.
        var alone = new bool[n];
        for (int v = 0; v < n; v++)
        {
            if (open[v] == 0) continue;
            int p = partner[v];
            if (open[v] == 2 && (p == -1 || p >= 0 && open[p] == 0)) alone[v] = true;
            else if (open[v] != 2 || p < 0 || partner[p] != v || open[p] != 2) locked[v] = true;
            else rim[v] = true;
        }
        for (int v = 0; v < n; v++)
            if (rim[v] && (locked[v] || locked[partner[v]])) { locked[v] = true; locked[partner[v]] = true; }
        var at = new Dictionary<Vector3, int>(n);
        for (int v = 0; v < n; v++)
        {
            if (around[v] is null || rim[v]) continue;
            if (at.TryGetValue(pos[v], out int other)) { locked[v] = true; locked[other] = true; }
            else at[pos[v]] = v;
        }

        var mark = new int[n];
        var markU = new int[n];
        int stamp = 0;
        var fan = new List<int>(16);
        // A vertex whose triangles do not form one fan (as many neighbours as triangles, one more on a rim) stays.
        for (int v = 0; v < n; v++)
        {
            if (locked[v] || around[v] is not { } list) continue;
            if (Neighbours(v, list, tv, mark, ++stamp, fan) != list.Count + (rim[v] || alone[v] ? 1 : 0)) locked[v] = true;
        }
        for (int v = 0; v < n; v++)
            if (rim[v] && (locked[v] || locked[partner[v]])) { locked[v] = true; locked[partner[v]] = true; }
        // A rim keeps to its line: each open edge adds the plane through it square to its triangle.
        for (int t = 0; t < triCount; t++)
            for (int k = 0; k < 3; k++)
            {
                int a = tv[3 * t + k], b = tv[3 * t + (k + 1) % 3], c = tv[3 * t + (k + 2) % 3];
                if (edges[a < b ? (a, b) : (b, a)] != 1) continue;
                var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
                var side = Vector3.Cross(pos[b] - pos[a], face);
                float len = side.Length();
                if (!(len > 0f)) continue;
                var unit = side / len;
                var plane = Quadric.Of(unit, -(double)Vector3.Dot(unit, pos[a]));
                quadric[a].Add(plane); quadric[b].Add(plane);
            }

        double bound = (double)maxError * maxError;
        var target = new int[n];
        var pairTarget = new int[n];
        var version = new int[n];
        var removed = new bool[n];
        // Per vertex, the widest angle between its normal and those of the vertices folded into it (and into those).
        var spread = new float[n];
        var queue = new PriorityQueue<(int v, int version), double>();
        var near = new List<int>(16);
        var byCost = new List<(double cost, int u)>(16);

        for (int v = 0; v < n; v++) Consider(v);
        while (queue.TryDequeue(out var entry, out _))
        {
            int v = entry.v;
            if (entry.version != version[v] || removed[v]) continue;
            // A target can be gone without v's triangles changing (their last one with it was the fold's own).
            if (removed[target[v]] || rim[v] && removed[pairTarget[v]]) { Consider(v); continue; }
            if (rim[v])
            {
                int p = partner[v], u = target[v], q = pairTarget[v];
                Collapse(v, u);
                Collapse(p, q);
                Again(u);
                if (q != u) Again(q);
            }
            else
            {
                int u = target[v];
                Collapse(v, u);
                Again(u);
            }
        }

        // The vertices still used, in their order, and the triangles of each submesh.
        var map = new int[n];
        Array.Fill(map, -1);
        int kept = 0;
        for (int t = 0; t < triCount; t++)
        {
            if (dead[t]) continue;
            for (int k = 0; k < 3; k++)
                if (map[tv[3 * t + k]] < 0) map[tv[3 * t + k]] = kept++;
        }
        var outPos = new Vector3[kept];
        var outNrm = new Vector3[kept];
        var outUv = uvs.Length == 0 ? null : new Vector2[kept];
        var outCol = cols.Length == 0 ? null : new Color[kept];
        var outSlot = slots.Length == 0 ? null : new float[kept];
        for (int v = 0; v < n; v++)
        {
            int m = map[v];
            if (m < 0) continue;
            outPos[m] = pos[v];
            outNrm[m] = nrm.Length == 0 ? Vector3.UnitY : nrm[v];
            if (outUv is not null) outUv[m] = uvs[v];
            if (outCol is not null) outCol[m] = cols[v];
            if (outSlot is not null) outSlot[m] = slots[v];
        }
        var perSub = new List<int>[subs];
        for (int s = 0; s < subs; s++) perSub[s] = new List<int>();
        for (int t = 0; t < triCount; t++)
        {
            if (dead[t]) continue;
            var list = perSub[subOf[t]];
            list.Add(map[tv[3 * t]]); list.Add(map[tv[3 * t + 1]]); list.Add(map[tv[3 * t + 2]]);
        }
        into.Clear();
        into.indexFormat = kept > Mesh.MaxVerticesUInt16 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        into.AdoptVertices(outPos, outNrm, outUv, outCol, outSlot);
        into.subMeshCount = subs;
        for (int s = 0; s < subs; s++) into.AdoptTriangles(perSub[s].ToArray(), s);
        into.RecalculateBounds();

        void Collapse(int v, int u)
        {
            Fold(v, u);
            quadric[u].Add(quadric[v]);
            if (nrm.Length > 0) spread[u] = MathF.Max(spread[u], Angle(nrm[u], nrm[v]) + spread[v]);
        }

        // The folds around u are weighed again (a rim vertex's with its partner's).
        void Again(int u)
        {
            Neighbours(u, around[u]!, tv, mark, ++stamp, near);
            Consider(u);
            foreach (var w in near.ToArray()) Consider(w);
        }

        // The cheapest fold of v that is allowed, queued (any queued before is void). A seam is weighed once, from
        // the lower of its two vertices.
        void Consider(int v)
        {
            if (rim[v] && partner[v] < v) v = partner[v];
            version[v]++;
            if (locked[v] || removed[v] || around[v] is not { } list) return;
            Neighbours(v, list, tv, mark, ++stamp, fan);
            if (rim[v]) { ConsiderSeam(v, list); return; }
            Span<int> rimEnds = stackalloc int[2];
            if (alone[v] && !RimEnds(v, list, rimEnds)) return;
            // The cheapest neighbour that passes every check: the checks are dearer than the costs, so cheapest first.
            byCost.Clear();
            foreach (var u in fan)
            {
                if (alone[v] && u != rimEnds[0] && u != rimEnds[1]) continue;
                double cost = quadric[v].At(pos[u]);
                if (cost <= bound) byCost.Add((cost, u));
            }
            byCost.Sort();
            foreach (var (cost, u) in byCost)
            {
                if (!Alike(v, u) || !LinkHolds(v, u, alone[v] ? 1 : 2) || Turns(v, u, list) || !ShadesAlike(v, u, list)) continue;
                target[v] = u;
                queue.Enqueue((v, version[v]), cost);
                return;
            }
        }

        // Once v has folded into u, the normal drawn at v's place and halfway to each neighbour (those in fan) is
        // blended from the corners of the triangles left there: it must turn, with what was folded into those
        // places before, by at most the angle allowed, so highlights stay where they were.
        bool ShadesAlike(int v, int u, List<int> list)
        {
            if (nrm.Length == 0) return true;
            if (Angle(nrm[v], DrawnNormal(pos[v], v, u, list)) + spread[v] > MaxNormalAngle) return false;
            foreach (var w in fan)
            {
                var before = nrm[v] + nrm[w];
                if (before.LengthSquared() < 1e-6f) return false;
                var drawn = DrawnNormal(0.5f * (pos[v] + pos[w]), v, u, list);
                if (Angle(Vector3.Normalize(before), drawn) + MathF.Max(spread[v], spread[w]) > MaxNormalAngle) return false;
            }
            return true;
        }

        // The normal drawn nearest to x over v's triangles once v is at u.
        Vector3 DrawnNormal(Vector3 x, int v, int u, List<int> list)
        {
            float best = float.MaxValue;
            var normal = nrm[u];
            foreach (var t in list)
            {
                int a = tv[3 * t], b = tv[3 * t + 1], c = tv[3 * t + 2];
                if (a == u || b == u || c == u) continue;
                if (a == v) a = u;
                if (b == v) b = u;
                if (c == v) c = u;
                var (d, wa, wb, wc) = Nearest(x, pos[a], pos[b], pos[c]);
                if (d >= best) continue;
                best = d;
                normal = wa * nrm[a] + wb * nrm[b] + wc * nrm[c];
            }
            float len = normal.Length();
            return len > 1e-6f ? normal / len : nrm[u];
        }

        // v and its partner p fold along their rims, v to one of its rim neighbours u and p to the one of its own
        // that is u or u's partner.
        void ConsiderSeam(int v, List<int> list)
        {
            int p = partner[v];
            if (removed[p] || around[p] is not { } plist) return;
            Span<int> ends = stackalloc int[2];
            Span<int> pEnds = stackalloc int[2];
            if (!RimEnds(v, list, ends) || !RimEnds(p, plist, pEnds)) return;
            var vFan = fan.ToArray();
            if (Array.IndexOf(vFan, p) >= 0) return;
            Neighbours(p, plist, tv, mark, ++stamp, fan);
            var pFan = fan.ToArray();
            int best = -1, bestPair = -1;
            double bestCost = 2 * bound;
            foreach (var u in ends)
            {
                int q = pEnds[0] == u || seamSet.Contains(Key(u, pEnds[0])) ? pEnds[0]
                    : pEnds[1] == u || seamSet.Contains(Key(u, pEnds[1])) ? pEnds[1] : -1;
                if (q < 0) continue;
                double cv = quadric[v].At(pos[u]), cp = quadric[p].At(pos[q]);
                if (!(cv <= bound) || !(cp <= bound) || !(cv + cp <= bestCost)) continue;
                fan.Clear(); fan.AddRange(vFan);
                if (!Alike(v, u) || !LinkHolds(v, u, 1) || Turns(v, u, list) || !ShadesAlike(v, u, list)) continue;
                fan.Clear(); fan.AddRange(pFan);
                if (!Alike(p, q) || !LinkHolds(p, q, 1) || Turns(p, q, plist) || !ShadesAlike(p, q, plist)) continue;
                best = u; bestPair = q;
                bestCost = cv + cp;
            }
            if (best < 0) return;
            target[v] = best;
            pairTarget[v] = bestPair;
            queue.Enqueue((v, version[v]), bestCost);
        }

        // The two vertices at the other ends of v's open edges.
        bool RimEnds(int v, List<int> list, Span<int> ends)
        {
            int found = 0;
            foreach (var t in list)
                for (int k = 0; k < 3; k++)
                {
                    if (tv[3 * t + k] != v) continue;
                    foreach (var w in (ReadOnlySpan<int>)[tv[3 * t + (k + 1) % 3], tv[3 * t + (k + 2) % 3]])
                    {
                        int shared = 0;
                        foreach (var s in list)
                            if (tv[3 * s] == w || tv[3 * s + 1] == w || tv[3 * s + 2] == w) shared++;
                        if (shared != 1) continue;
                        if (found == 2) return false;
                        ends[found++] = w;
                    }
                }
            return found == 2;
        }

        bool Alike(int v, int u)
        {
            if (cols.Length > 0 && !cols[v].Equals(cols[u])) return false;
            if (slots.Length > 0 && slots[v] != slots[u]) return false;
            if (uvs.Length > 0 && (keepUv is null || (int)(slots.Length == 0 ? 0 : slots[v]) is var s && s < keepUv.Length && keepUv[s])
                && Vector2.DistanceSquared(uvs[v], uvs[u]) > 1e-8f) return false;
            return true;
        }

        // The edge v-u has exactly the neighbours of its triangles (two, one on a rim) in common (else the fold
        // pinches the surface).
        bool LinkHolds(int v, int u, int triangles)
        {
            int s = ++stamp;
            foreach (var t in around[u]!)
                for (int k = 0; k < 3; k++) markU[tv[3 * t + k]] = s;
            int shared = 0;
            foreach (var w in fan)
                if (w != u && markU[w] == s) shared++;
            return shared == triangles;
        }

        bool Turns(int v, int u, List<int> list)
        {
            var to = pos[u];
            foreach (var t in list)
            {
                int a = tv[3 * t], b = tv[3 * t + 1], c = tv[3 * t + 2];
                if (a == u || b == u || c == u) continue;
                var before = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
                var pa = a == v ? to : pos[a];
                var pb = b == v ? to : pos[b];
                var pc = c == v ? to : pos[c];
                var after = Vector3.Cross(pb - pa, pc - pa);
                float la = after.Length(), lb = before.Length();
                if (!(la > 1e-12f) || Vector3.Dot(after, before) < MinFaceDot * la * lb) return true;
                // No slivers: a long thin triangle smears its corners' normals into streaks.
                if (Compactness(after, pa, pb, pc) < MathF.Min(MinCompactness, Compactness(before, pos[a], pos[b], pos[c]))) return true;
            }
            return false;
        }

        void Fold(int v, int u)
        {
            var list = around[v]!;
            var into = around[u]!;
            foreach (var t in list)
            {
                int a = 3 * t;
                if (tv[a] == u || tv[a + 1] == u || tv[a + 2] == u)
                {
                    dead[t] = true;
                    for (int k = 0; k < 3; k++)
                        if (tv[a + k] != v) around[tv[a + k]]!.Remove(t);
                }
                else
                {
                    for (int k = 0; k < 3; k++)
                        if (tv[a + k] == v) tv[a + k] = u;
                    into.Add(t);
                }
            }
            list.Clear();
            around[v] = null;
            removed[v] = true;
        }
    }

    /// <summary>The least shape a fold may leave a triangle with (1 equilateral, 0 without area).</summary>
    public const float MinCompactness = 0.3f;

    /// <summary>The triangle's area against its squared edges, 1 for an equilateral one.</summary>
    private static float Compactness(Vector3 cross, Vector3 a, Vector3 b, Vector3 c)
    {
        float edges = Vector3.DistanceSquared(a, b) + Vector3.DistanceSquared(b, c) + Vector3.DistanceSquared(c, a);
        return edges > 0f ? 2f * MathF.Sqrt(3f) * cross.Length() / edges : 0f;
    }

    /// <summary>The distance from p to triangle abc, and the weights of a, b and c at the triangle's point nearest to p.</summary>
    private static (float distance, float wa, float wb, float wc) Nearest(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return (ap.Length(), 1, 0, 0);
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return (bp.Length(), 0, 1, 0);
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
        {
            float t = d1 / (d1 - d3);
            return (Vector3.Distance(p, a + t * ab), 1 - t, t, 0);
        }
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return (cp.Length(), 0, 0, 1);
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
        {
            float t = d2 / (d2 - d6);
            return (Vector3.Distance(p, a + t * ac), 1 - t, 0, t);
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
        {
            float t = (d4 - d3) / (d4 - d3 + (d5 - d6));
            return (Vector3.Distance(p, b + t * (c - b)), 0, 1 - t, t);
        }
        float denom = 1f / (va + vb + vc);
        float wb = vb * denom, wc = vc * denom;
        return (Vector3.Distance(p, a + wb * ab + wc * ac), 1 - wb - wc, wb, wc);
    }

    private static (int, int) Key(int a, int b) => a < b ? (a, b) : (b, a);

    private static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));

    /// <summary>The distinct neighbours of <paramref name="v"/> over its triangles into <paramref name="into"/>; returns their count.</summary>
    private static int Neighbours(int v, List<int> triangles, int[] tv, int[] mark, int stamp, List<int> into)
    {
        into.Clear();
        mark[v] = stamp;
        foreach (var t in triangles)
            for (int k = 0; k < 3; k++)
            {
                int w = tv[3 * t + k];
                if (mark[w] == stamp) continue;
                mark[w] = stamp;
                into.Add(w);
            }
        return into.Count;
    }
}
