using Engine;
using Tarvo;

namespace Content.Kit;

public sealed partial class LevelBuilder
{
    /// <summary>Metres of one window bay across and of one floor up.</summary>
    public const float BayWidth = 3f, FloorHeight = 3f;

    /// <summary>
    /// A simple building standing on <paramref name="foot"/> (the middle of its footprint at ground height),
    /// <paramref name="size"/> (x, z) wide and about <paramref name="height"/> tall (rounded to whole floors),
    /// turned <paramref name="yaw"/> degrees: window facades on every side (whole bays across each wall), a flat
    /// roof inside a parapet, a box collider on the obstacle layer.
    /// </summary>
    public GameObject Building(string? name, Vector3 foot, Vector2 size, float height, float yaw = 0, BuildingStyle style = BuildingStyle.Brick)
    {
        if (!(size.X >= 2 && size.Y >= 2 && height >= 2)) throw new ArgumentOutOfRangeException(nameof(size), "A building is at least 2 × 2 × 2 m.");
        int floors = Math.Max(1, (int)MathF.Round(height / FloorHeight));
        float h = floors * FloorHeight;
        var rot = Mathf.Euler(0, yaw, 0);
        var right = Vector3.Transform(Vector3.UnitX, rot); var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 At(float x, float z, float y) => foot + right * x + fwd * z + Vector3.UnitY * y;
        var facade = Geometry(style switch { BuildingStyle.Office => Surface.OfficeWindows, BuildingStyle.Plaster => Surface.PlasterWindows, _ => Surface.BrickWindows });
        float hx = size.X / 2, hz = size.Y / 2;
        // The texture holds 4 × 4 bays; each wall is stretched a little so that whole bays fit across it.
        void Wall(Vector3 a, Vector3 b, float length)
        {
            int bays = Math.Max(1, (int)MathF.Round(length / BayWidth));
            float u = bays / 4f, v = floors / 4f;
            facade.Quad(a, a + Vector3.UnitY * h, b + Vector3.UnitY * h, b, new(0, 0), new(0, v), new(u, v), new(u, 0));
        }
        // Corners counter-clockwise seen from above; each wall faces outward.
        Wall(At(-hx, -hz, 0), At(hx, -hz, 0), size.X);   // front (−Z)
        Wall(At(hx, -hz, 0), At(hx, hz, 0), size.Y);     // +X
        Wall(At(hx, hz, 0), At(-hx, hz, 0), size.X);     // back (+Z)
        Wall(At(-hx, hz, 0), At(-hx, -hz, 0), size.Y);   // −X
        // Roof and a parapet round it.
        var roof = Geometry(Surface.Roof); var roofTile = SurfaceLook.Of(Surface.Roof).Tile;
        const float rim = 0.35f, lip = 0.6f;
        roof.Quad(At(-hx, -hz, h), At(-hx, hz, h), At(hx, hz, h), At(hx, -hz, h), roofTile);
        var concrete = Material(Surface.Concrete); var ct = SurfaceLook.Of(Surface.Concrete).Tile;
        Box(null, At(0, -hz + rim / 2, h + lip / 2), new Vector3(size.X, lip, rim), concrete, ct, yaw, solid: false);
        Box(null, At(0, hz - rim / 2, h + lip / 2), new Vector3(size.X, lip, rim), concrete, ct, yaw, solid: false);
        Box(null, At(-hx + rim / 2, 0, h + lip / 2), new Vector3(rim, lip, size.Y - 2 * rim), concrete, ct, yaw, solid: false);
        Box(null, At(hx - rim / 2, 0, h + lip / 2), new Vector3(rim, lip, size.Y - 2 * rim), concrete, ct, yaw, solid: false);
        return SolidBox(name, At(0, 0, h / 2), new Vector3(size.X, h, size.Y), rot, ObstacleLayer, null);
    }

    /// <summary>
    /// A tree at <paramref name="foot"/>, about <paramref name="height"/> metres tall: a trunk and a crown of a few
    /// leafy lumps, each tree a little different by where it stands. Its trunk is solid.
    /// </summary>
    public GameObject Tree(Vector3 foot, float height = 7f)
    {
        uint seed = TileNoise.Hash((int)MathF.Round(foot.X * 10), (int)MathF.Round(foot.Z * 10), 977);
        float R(int k) => TileNoise.Random((int)seed, k, 978);
        float h = height * (0.85f + 0.3f * R(0));
        float trunk = 0.12f + 0.03f * h / 7f;
        var bark = Geometry(Surface.Bark); var barkTile = SurfaceLook.Of(Surface.Bark).Tile;
        const int sides = 6;
        int barkFrom = bark.TriangleCount;
        float trunkTop = h * 0.5f;
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            var p0 = foot + d0 * trunk; var p1 = foot + d1 * trunk;
            var q0 = foot + d0 * trunk * 0.7f + Vector3.UnitY * trunkTop; var q1 = foot + d1 * trunk * 0.7f + Vector3.UnitY * trunkTop;
            bark.Quad(p1, q1, q0, p0, new(i / (float)sides, 0), new(i / (float)sides, trunkTop / barkTile.Y), new((i + 1) / (float)sides, trunkTop / barkTile.Y), new((i + 1) / (float)sides, 0));
        }
        KeepTogether(bark, barkFrom, foot);
        var leaves = Geometry(Surface.Leaves); var leafTile = SurfaceLook.Of(Surface.Leaves).Tile;
        int leavesFrom = leaves.TriangleCount;
        var tint = new Color(0.85f + 0.2f * R(1), 0.9f + 0.12f * R(2), 0.8f + 0.2f * R(3));
        float crown = h * 0.28f;
        int lumps = 3 + (int)(R(4) * 2.99f);
        for (int k = 0; k < lumps; k++)
        {
            float a = R(10 + k) * MathF.Tau, off = k == 0 ? 0 : crown * (0.35f + 0.3f * R(20 + k));
            var c = foot + new Vector3(MathF.Sin(a) * off, trunkTop + crown * (0.9f + 0.5f * R(30 + k)), MathF.Cos(a) * off);
            float r = crown * (k == 0 ? 1f : 0.6f + 0.25f * R(40 + k));
            Lump(leaves, c, r, r * (0.8f + 0.2f * R(50 + k)), leafTile, tint);
        }
        // A crown is never cut between two cells: each cell's coarse copy would leave its own edge across it.
        KeepTogether(leaves, leavesFrom, foot);
        var go = SolidBox(null, foot + Vector3.UnitY * (trunkTop / 2), new Vector3(trunk * 2, trunkTop, trunk * 2), Quaternion.Identity, ObstacleLayer, null);
        go.name = "Tree";
        return go;
    }

    /// <summary>Trees every <paramref name="spacing"/> metres from <paramref name="from"/> to <paramref name="to"/> (both ends included).</summary>
    public void TreeRow(Vector3 from, Vector3 to, float spacing = 10f, float height = 7f)
    {
        float length = Vector3.Distance(from, to);
        int n = Math.Max(1, (int)MathF.Round(length / MathF.Max(spacing, 1f)));
        for (int i = 0; i <= n; i++) Tree(Vector3.Lerp(from, to, i / (float)n), height);
    }

    /// <summary>A flat-shaded lumpy ball (an octahedron split twice, pushed in and out a little) of radii <paramref name="rx"/> across and <paramref name="ry"/> up.</summary>
    private static void Lump(LevelMesh g, Vector3 c, float rx, float ry, Vector2 tile, Color tint)
    {
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c)>();
        Vector3[] o = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int[][] faces = [[2, 4, 0], [2, 0, 5], [2, 5, 1], [2, 1, 4], [3, 0, 4], [3, 5, 0], [3, 1, 5], [3, 4, 1]];
        foreach (var f in faces) tris.Add((o[f[0]], o[f[1]], o[f[2]]));
        for (int s = 0; s < 2; s++)
        {
            var next = new List<(Vector3, Vector3, Vector3)>(tris.Count * 4);
            foreach (var (a, b, d) in tris)
            {
                var ab = Vector3.Normalize(a + b); var bd = Vector3.Normalize(b + d); var da = Vector3.Normalize(d + a);
                next.Add((a, ab, da)); next.Add((ab, b, bd)); next.Add((da, bd, d)); next.Add((ab, bd, da));
            }
            tris = next;
        }
        Vector3 P(Vector3 n)
        {
            float bump = 0.88f + 0.24f * TileNoise.Random((int)MathF.Round(n.X * 100 + c.X * 7), (int)MathF.Round(n.Y * 100 + n.Z * 37 + c.Z * 7), 979);
            return c + new Vector3(n.X * rx, n.Y * ry, n.Z * rx) * bump;
        }
        foreach (var (a, b, d) in tris)
        {
            var pa = P(a); var pb = P(b); var pd = P(d);
            var n = Mathf.Normalized(Vector3.Cross(pb - pa, pd - pa));
            if (Vector3.Dot(n, (pa + pb + pd) / 3 - c) < 0) (pb, pd) = (pd, pb);
            n = Mathf.Normalized(Vector3.Cross(pb - pa, pd - pa));
            // Lighter on top, darker underneath, as light falls through a crown.
            float k = 0.7f + 0.3f * Mathf.Clamp01(n.Y * 0.5f + 0.5f);
            var col = new Color(tint.r * k, tint.g * k, tint.b * k);
            int i = g.Vertex(pa, n, LevelMesh.Planar(pa, n, tile), col), j = g.Vertex(pb, n, LevelMesh.Planar(pb, n, tile), col), l = g.Vertex(pd, n, LevelMesh.Planar(pd, n, tile), col);
            g.Triangle(i, j, l);
        }
    }

    /// <summary>A straight sidewalk from <paramref name="from"/> to <paramref name="to"/> (at ground height), <paramref name="width"/> wide, its kerb on the right (or left) side.</summary>
    public void Sidewalk(Vector3 from, Vector3 to, float width = 3f, bool kerbOnRight = true, float kerb = 0.15f)
    {
        var d = to - from;
        if (!(new Vector2(d.X, d.Z).Length() > 0.01f)) throw new ArgumentException("A sidewalk needs two ends apart.", nameof(to));
        var fr = Frames([from, to], 0);
        // Lay the strip on the path's side away from the kerb, so the path is the kerb line.
        SidewalkAlong(fr, kerbOnRight ? -1 : 1, 0, width, kerb);
    }
}
