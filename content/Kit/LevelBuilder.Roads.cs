using Engine;
using Tarvo;

namespace Content.Kit;

public sealed partial class LevelBuilder
{
    /// <summary>How far a road's asphalt lies above the height its poses give (the ground it is laid on).</summary>
    public const float RoadLift = 0.05f;

    /// <summary>A point of a path with its horizontal right-hand side, its up and its distance along.</summary>
    private readonly record struct Frame(Vector3 P, Vector3 Side, Vector3 Up, float S);

    private static List<Frame> Frames(IReadOnlyList<Vector3> path, float s0)
    {
        var frames = new List<Frame>(path.Count);
        float s = s0;
        for (int i = 0; i < path.Count; i++)
        {
            if (i > 0) s += Vector3.Distance(path[i - 1], path[i]);
            var side = Side(path, i);
            var f = Mathf.Normalized(path[Math.Min(path.Count - 1, i + 1)] - path[Math.Max(0, i - 1)]);
            var up = Mathf.Normalized(Vector3.Cross(f, side));
            frames.Add(new Frame(path[i], side, up.Y > 0.1f ? up : Vector3.UnitY, s));
        }
        return frames;
    }

    /// <summary>An upward strip along the frames between the offsets (left to right), <paramref name="h"/> above them; UVs across and along.</summary>
    private static void Band(LevelMesh g, List<Frame> fr, float[] offsets, float h, Vector2 tile, float[]? tint = null)
    {
        int cols = offsets.Length, start = g.VertexCount;
        foreach (var f in fr)
            for (int k = 0; k < cols; k++)
            {
                var p = f.P + f.Side * offsets[k] + f.Up * h;
                var c = Mottle(p);
                if (tint is not null) c = new Color(c.r * tint[k], c.g * tint[k], c.b * tint[k]);
                g.Vertex(p, f.Up, new Vector2(offsets[k] / tile.X, f.S / tile.Y), c);
            }
        for (int i = 0; i + 1 < fr.Count; i++)
            for (int k = 0; k + 1 < cols; k++)
            {
                int a = start + i * cols + k, b = a + cols, c = b + 1, d = a + 1;
                g.Triangle(a, b, c); g.Triangle(a, c, d);
            }
    }

    /// <summary>A vertical strip along the frames at <paramref name="offset"/>, from <paramref name="y0"/> to <paramref name="y1"/>, facing right (or left).</summary>
    private static void Face(LevelMesh g, List<Frame> fr, float offset, float y0, float y1, bool facingRight, Vector2 tile)
    {
        for (int i = 0; i + 1 < fr.Count; i++)
        {
            var a = fr[i].P + fr[i].Side * offset; var b = fr[i + 1].P + fr[i + 1].Side * offset;
            Vector3 a0 = a + Vector3.UnitY * y0, a1 = a + Vector3.UnitY * y1, b0 = b + Vector3.UnitY * y0, b1 = b + Vector3.UnitY * y1;
            Vector2 ua0 = new(fr[i].S / tile.X, y0 / tile.Y), ua1 = new(fr[i].S / tile.X, y1 / tile.Y), ub0 = new(fr[i + 1].S / tile.X, y0 / tile.Y), ub1 = new(fr[i + 1].S / tile.X, y1 / tile.Y);
            if (facingRight) g.Quad(a0, a1, b1, b0, ua0, ua1, ub1, ub0);
            else g.Quad(a0, b0, b1, a1, ua0, ub0, ub1, ua1);
        }
    }

    /// <summary>
    /// A road along a path (at the heights of the ground it is laid on): asphalt worn darker in the wheel tracks,
    /// centre, lane and edge lines, and sidewalks behind kerbs when the style has them. Dashes are phased by
    /// <paramref name="distance"/>, the distance along the network where the path starts.
    /// </summary>
    public void RoadAlong(IReadOnlyList<Vector3> path, RoadStyle style, float distance = 0)
    {
        if (path.Count < 2) throw new ArgumentException("A road needs at least two points.", nameof(path));
        var lifted = path.Select(p => p + Vector3.UnitY * RoadLift).ToList();
        var fr = Frames(path, distance);
        float hw = style.HalfWidth;
        var asphalt = SurfaceLook.Of(Surface.Asphalt).Tile;

        // The asphalt, its columns placed so that the two wheel tracks of every lane come out darker.
        var cols = new List<(float x, float k)> { (-hw, 0.94f) };
        foreach (var c in style.LaneCentres())
            foreach (var t in new[] { -0.85f, 0.85f })
            {
                cols.Add((c + t - 0.45f, 1f)); cols.Add((c + t, 0.8f)); cols.Add((c + t + 0.45f, 1f));
            }
        cols.Add((hw, 0.94f));
        cols = cols.Where(c => c.x >= -hw && c.x <= hw).OrderBy(c => c.x).ToList();
        Band(Geometry(Surface.Asphalt), fr, cols.Select(c => c.x).ToArray(), RoadLift, asphalt, cols.Select(c => c.k).ToArray());
        Band(Collision(GroundLayer, GroundType.Asphalt), fr, [-hw, hw], RoadLift, asphalt);

        // Lines: the centre, lane dividers and edges.
        float lanes = style.Lanes * style.LaneWidth / 2;
        if (!style.OneWay)
        {
            if (style.LanesEachWay == 1) PaintAlong(lifted, 0, 0.15f, Surface.Paint, 3, 6, -distance);
            else { PaintAlong(lifted, -0.12f, 0.12f); PaintAlong(lifted, 0.12f, 0.12f); }
        }
        var centres = style.LaneCentres();
        for (int i = 0; i + 1 < centres.Length; i++)
        {
            float x = (centres[i] + centres[i + 1]) / 2;
            if (!style.OneWay && MathF.Abs(x) < 0.01f) continue;
            PaintAlong(lifted, x, 0.12f, Surface.Paint, 3, 9, -distance);
        }
        PaintAlong(lifted, -lanes - 0.12f, 0.15f);
        PaintAlong(lifted, lanes + 0.12f, 0.15f);

        if (style.Sidewalk > 0) foreach (int s in new[] { -1, 1 }) SidewalkAlong(fr, s, hw, style.Sidewalk, style.KerbHeight);
    }

    /// <summary>
    /// A sidewalk on one side (<paramref name="side"/> −1 left, +1 right) of framed path, from
    /// <paramref name="inner"/> to <paramref name="inner"/> + <paramref name="width"/> metres out: a kerb face
    /// towards the road, a concrete kerb stone, paving, and an outer face down to the ground.
    /// </summary>
    private void SidewalkAlong(List<Frame> fr, int side, float inner, float width, float kerb)
    {
        float top = RoadLift + kerb, stone = MathF.Min(0.25f, width / 3);
        var concrete = SurfaceLook.Of(Surface.Concrete).Tile; var paving = SurfaceLook.Of(Surface.Paving).Tile;
        float[] O(float a, float b) => side > 0 ? [a, b] : [-b, -a];
        Band(Geometry(Surface.Concrete), fr, O(inner, inner + stone), top, concrete);
        Band(Geometry(Surface.Paving), fr, O(inner + stone, inner + width), top, paving);
        Face(Geometry(Surface.Concrete), fr, side * inner, RoadLift, top, facingRight: side < 0, concrete);
        Face(Geometry(Surface.Concrete), fr, side * (inner + width), -0.1f, top, facingRight: side > 0, concrete);
        var col = Collision(GroundLayer, GroundType.Asphalt);
        Band(col, fr, O(inner, inner + width), top, paving);
        Face(col, fr, side * inner, 0, top, facingRight: side < 0, concrete);
        Face(col, fr, side * (inner + width), -0.1f, top, facingRight: side > 0, concrete);
    }

    /// <summary>A straight road of <paramref name="length"/> metres from <paramref name="start"/>; returns the pose at its end.</summary>
    public RoadPose Road(RoadPose start, float length, RoadStyle style)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), "A road's length must be positive.");
        int n = Math.Max(1, (int)MathF.Ceiling(length / 25f));
        var path = Enumerable.Range(0, n + 1).Select(i => start.Position + start.Forward * (length * i / n)).ToList();
        RoadAlong(path, style, start.Distance);
        return start.Ahead(length);
    }

    /// <summary>
    /// A curve from <paramref name="start"/> on an arc of <paramref name="radius"/> metres (at the centre line)
    /// through <paramref name="angle"/> degrees, positive to the right; returns the pose at its end.
    /// </summary>
    public RoadPose Curve(RoadPose start, float radius, float angle, RoadStyle style)
    {
        if (!(radius > style.OuterHalfWidth + 0.5f)) throw new ArgumentOutOfRangeException(nameof(radius), $"A curve of this road needs a radius above {style.OuterHalfWidth + 0.5f:0.0} m.");
        if (!(MathF.Abs(angle) > 0.01f) || MathF.Abs(angle) > 360) throw new ArgumentOutOfRangeException(nameof(angle), "A curve turns by more than 0 and at most 360 degrees.");
        float sign = MathF.Sign(angle), arc = MathF.Abs(angle) * Mathf.Deg2Rad * radius;
        int n = Math.Max(2, (int)MathF.Ceiling(MathF.Max(MathF.Abs(angle) / 4f, arc / 4f)));
        var centre = start.Position + start.Right * radius * sign;
        var path = new List<Vector3>(n + 1);
        for (int i = 0; i <= n; i++)
        {
            var pose = start with { Yaw = start.Yaw + angle * i / n };
            path.Add(centre - pose.Right * radius * sign);
        }
        RoadAlong(path, style, start.Distance);
        return new RoadPose(path[^1], start.Yaw + angle, start.Distance + arc);
    }

    /// <summary>
    /// A crossing (or a T with fewer <paramref name="arms"/>) that the road ending at <paramref name="arriving"/>
    /// runs into (that road is its back arm, so give the pose a road piece returned): open asphalt in the middle, a
    /// stop line and a zebra crossing in each arm's mouth, sidewalk corners, and straight arms of
    /// <paramref name="armLength"/> metres. Start the roads that leave it at its exits. Without
    /// <paramref name="stopLines"/> the stop lines are left to whoever marks the crossing for its traffic hand.
    /// </summary>
    public RoadJunction Junction(RoadPose arriving, RoadStyle style, JunctionArms arms = JunctionArms.All, float armLength = 0, bool stopLines = true)
    {
        var centre = arriving.Ahead(style.OuterHalfWidth);
        float hw = style.HalfWidth, q = style.OuterHalfWidth, y = RoadLift;
        var c = centre.Position; var right = centre.Right; var fwd = centre.Forward;
        Vector3 At(float x, float z, float h) => c + right * x + fwd * z + Vector3.UnitY * h;
        var asphalt = Geometry(Surface.Asphalt); var tile = SurfaceLook.Of(Surface.Asphalt).Tile;
        var col = Collision(GroundLayer, GroundType.Asphalt);
        void Plate(LevelMesh g, float x0, float z0, float x1, float z1, float h, Vector2 t)
        {
            int nx = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / 4)), nz = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / 4));
            for (int i = 0; i < nx; i++)
                for (int j = 0; j < nz; j++)
                {
                    float a0 = x0 + (x1 - x0) * i / nx, a1 = x0 + (x1 - x0) * (i + 1) / nx, b0 = z0 + (z1 - z0) * j / nz, b1 = z0 + (z1 - z0) * (j + 1) / nz;
                    Vector3 p00 = At(a0, b0, h), p10 = At(a1, b0, h), p11 = At(a1, b1, h), p01 = At(a0, b1, h);
                    g.Quad(p00, p01, p11, p10, t, Mottle((p00 + p11) / 2));
                }
        }
        var mouths = new (JunctionArms arm, int angle, float x0, float z0, float x1, float z1)[]
        {
            (JunctionArms.Ahead, 0, -hw, hw, hw, q), (JunctionArms.Right, 90, hw, -hw, q, hw),
            (JunctionArms.Back, 180, -hw, -q, hw, -hw), (JunctionArms.Left, 270, -q, -hw, -hw, hw),
        };
        Plate(asphalt, -hw, -hw, hw, hw, y, tile);
        Plate(col, -hw, -hw, hw, hw, y, tile);
        var kerbBlocks = new List<(float x0, float z0, float x1, float z1)>
        {
            (hw, hw, q, q), (hw, -q, q, -hw), (-q, -q, -hw, -hw), (-q, hw, -hw, q),
        };
        var exits = new Dictionary<int, RoadPose>();
        foreach (var (arm, angle, x0, z0, x1, z1) in mouths)
        {
            if ((arms & arm) == 0) { if (q > hw) kerbBlocks.Add((x0, z0, x1, z1)); continue; }
            if (q > hw) { Plate(asphalt, x0, z0, x1, z1, y, tile); Plate(col, x0, z0, x1, z1, y, tile); }
            var mouth = new RoadPose(c, centre.Yaw + angle, centre.Distance);
            var inner = mouth.Ahead(hw);
            var lifted = inner.Position + Vector3.UnitY * y;
            // A stop line across the lanes that come in (the left half, seen going out), the zebra nearer the middle.
            float lanes = style.Lanes * style.LaneWidth / 2;
            float stopAt = MathF.Max(q - hw - 0.4f, 0.3f);
            var stop = new RoadPose(lifted, inner.Yaw).Ahead(stopAt);
            if (!style.OneWay && stopLines) Line(stop.Beside(-lanes), stop.Beside(0), 0.4f);
            if (q - hw >= 2.5f)
                for (float x = -lanes + 0.5f; x <= lanes - 0.4f; x += 1f)
                {
                    var from = new RoadPose(lifted, inner.Yaw).Ahead(0.4f).Beside(x);
                    Line(from, from + inner.Forward * MathF.Max(q - hw - 1.4f, 1f), 0.5f);
                }
            var exit = mouth.Ahead(q);
            exits[angle] = armLength > 0 ? Road(exit, armLength, style) : exit;
        }
        if (q > hw) foreach (var (x0, z0, x1, z1) in kerbBlocks) KerbBlock(At, x0, z0, x1, z1, style.KerbHeight, centre.Yaw, c);
        return new RoadJunction(c, centre.Yaw, exits);
    }

    /// <summary>A raised paved block (a sidewalk corner) in a junction's frame, with kerb faces all round and a box collider.</summary>
    private void KerbBlock(Func<float, float, float, Vector3> at, float x0, float z0, float x1, float z1, float kerb, float yaw, Vector3 centre)
    {
        float top = RoadLift + kerb;
        var paving = SurfaceLook.Of(Surface.Paving).Tile; var concrete = SurfaceLook.Of(Surface.Concrete).Tile;
        var g = Geometry(Surface.Paving); var side = Geometry(Surface.Concrete);
        g.Quad(at(x0, z0, top), at(x0, z1, top), at(x1, z1, top), at(x1, z0, top), paving);
        side.Quad(at(x1, z0, -0.1f), at(x1, z0, top), at(x1, z1, top), at(x1, z1, -0.1f), concrete);
        side.Quad(at(x0, z1, -0.1f), at(x0, z1, top), at(x0, z0, top), at(x0, z0, -0.1f), concrete);
        side.Quad(at(x1, z1, -0.1f), at(x1, z1, top), at(x0, z1, top), at(x0, z1, -0.1f), concrete);
        side.Quad(at(x0, z0, -0.1f), at(x0, z0, top), at(x1, z0, top), at(x1, z0, -0.1f), concrete);
        var mid = (at(x0, z0, 0) + at(x1, z1, 0)) / 2;
        SolidBox(null, mid + Vector3.UnitY * ((top - 0.1f) / 2), new Vector3(x1 - x0, top + 0.1f, z1 - z0), Mathf.Euler(0, yaw, 0), GroundLayer, GroundType.Asphalt);
    }

    /// <summary>
    /// A roundabout around <paramref name="centre"/>: a one-way ring of <paramref name="ring"/>'s lanes whose centre
    /// line has <paramref name="radius"/> metres, a raised grass island, edge lines, give-way lines at the arms
    /// (leaving at the headings <paramref name="armHeadings"/>, in degrees), sidewalks between them when
    /// <paramref name="arms"/> has sidewalks, and straight arms of <paramref name="armLength"/> metres. Its exits are
    /// keyed by those headings.
    /// </summary>
    public RoadJunction Roundabout(Vector3 centre, float radius, RoadStyle ring, RoadStyle arms, IReadOnlyList<float> armHeadings, float armLength = 8)
    {
        float hwr = ring.HalfWidth, ri = radius - hwr, ro = radius + hwr, y = RoadLift, kerb = arms.KerbHeight;
        if (!(ri > 2f)) throw new ArgumentOutOfRangeException(nameof(radius), $"The ring needs a radius above {hwr + 2:0.0} m for its island.");
        if (armHeadings.Count < 1) throw new ArgumentException("A roundabout has at least one arm.", nameof(armHeadings));
        var armAngles = armHeadings.Select(a => ((a % 360) + 360) % 360).Order().ToArray();
        int armCount = armAngles.Length;
        float yaw = 0;
        float alpha = MathF.Atan(arms.HalfWidth / ro) * Mathf.Rad2Deg;
        for (int k = 0; k < armCount; k++)
        {
            float gap = (armAngles[(k + 1) % armCount] - armAngles[k] + 360) % 360;
            if (armCount > 1 && gap < alpha * 2 + 4) throw new ArgumentException("Two arms are too close for this ring; make the ring larger or the arms further apart.", nameof(armHeadings));
        }
        Vector3 Polar(float deg, float r, float h) => centre + new Vector3(MathF.Sin(deg * Mathf.Deg2Rad), 0, MathF.Cos(deg * Mathf.Deg2Rad)) * r + Vector3.UnitY * h;
        float Delta(float a, float b) => ((a - b) % 360 + 540) % 360 - 180;
        // The outer edge runs on the circle, but straight across each arm's mouth.
        float Outer(float deg)
        {
            foreach (var a in armAngles)
            {
                float d = Delta(deg, a);
                if (MathF.Abs(d) <= alpha + 1e-3f) return ro / MathF.Cos(d * Mathf.Deg2Rad);
            }
            return ro;
        }
        var samples = new SortedSet<float>();
        for (float a = 0; a < 360; a += 4) samples.Add(a);
        foreach (var a in armAngles) { samples.Add(((a - alpha) % 360 + 360) % 360); samples.Add(((a + alpha) % 360 + 360) % 360); samples.Add(((a % 360) + 360) % 360); }
        var ang = samples.ToList(); ang.Add(ang[0] + 360);

        var asphalt = Geometry(Surface.Asphalt); var tile = SurfaceLook.Of(Surface.Asphalt).Tile;
        var col = Collision(GroundLayer, GroundType.Asphalt);
        for (int i = 0; i + 1 < ang.Count; i++)
        {
            float a0 = ang[i], a1 = ang[i + 1];
            Vector3 in0 = Polar(a0, ri, y), in1 = Polar(a1, ri, y), out0 = Polar(a0, Outer(a0 % 360), y), out1 = Polar(a1, Outer(a1 % 360), y);
            asphalt.Quad(in0, out0, out1, in1, tile, Mottle((in0 + out1) / 2));
            col.Quad(in0, out0, out1, in1, tile);
        }

        // The island: a grass top inside a concrete kerb stone, raised by the kerb.
        float top = y + kerb;
        var grass = Geometry(Surface.Grass); var grassTile = SurfaceLook.Of(Surface.Grass).Tile;
        var stone = Geometry(Surface.Concrete); var concrete = SurfaceLook.Of(Surface.Concrete).Tile;
        var islandCol = Collision(GroundLayer, GroundType.Ground);
        var kerbCol = Collision(GroundLayer, GroundType.Asphalt);
        int hub = grass.Vertex(centre + Vector3.UnitY * top, Vector3.UnitY, LevelMesh.Planar(centre, Vector3.UnitY, grassTile));
        int hubCol = islandCol.Vertex(centre + Vector3.UnitY * top, Vector3.UnitY, Vector2.Zero);
        for (int i = 0; i + 1 < ang.Count; i++)
        {
            float a0 = ang[i], a1 = ang[i + 1];
            Vector3 g0 = Polar(a0, ri - 0.3f, top), g1 = Polar(a1, ri - 0.3f, top);
            int p0 = grass.Vertex(g0, Vector3.UnitY, LevelMesh.Planar(g0, Vector3.UnitY, grassTile), Mottle(g0));
            int p1 = grass.Vertex(g1, Vector3.UnitY, LevelMesh.Planar(g1, Vector3.UnitY, grassTile), Mottle(g1));
            grass.Triangle(hub, p0, p1);
            int c0 = islandCol.Vertex(Polar(a0, ri, top), Vector3.UnitY, Vector2.Zero), c1 = islandCol.Vertex(Polar(a1, ri, top), Vector3.UnitY, Vector2.Zero);
            islandCol.Triangle(hubCol, c0, c1);
            stone.Quad(g0, Polar(a0, ri, top), Polar(a1, ri, top), g1, concrete);
            stone.Quad(Polar(a0, ri, y), Polar(a1, ri, y), Polar(a1, ri, top), Polar(a0, ri, top), concrete);
            kerbCol.Quad(Polar(a0, ri, 0), Polar(a1, ri, 0), Polar(a1, ri, top), Polar(a0, ri, top), concrete);
        }

        // Lines: the inner edge all round, the outer edge between the mouths, lane dividers, give-way at each arm.
        var circle = Enumerable.Range(0, 91).Select(k => Polar(360f - k * 4f, ri + 0.35f, y)).ToList();
        PaintAlong(circle, 0, 0.15f);
        var centres = ring.LaneCentres();
        for (int l = 0; l + 1 < centres.Length; l++)
        {
            float r = radius + (centres[l] + centres[l + 1]) / 2;
            PaintAlong(Enumerable.Range(0, 91).Select(k => Polar(360f - k * 4f, r, y)).ToList(), 0, 0.12f, Surface.Paint, 3, 6);
        }
        float sideAlpha = arms.Sidewalk > 0 ? MathF.Atan((arms.HalfWidth + arms.Sidewalk) / ro) * Mathf.Rad2Deg : alpha;
        var exits = new Dictionary<int, RoadPose>();
        for (int k = 0; k < armCount; k++)
        {
            float from = armAngles[k] + alpha, to = armAngles[(k + 1) % armCount] - alpha + (k + 1 == armCount ? 360 : 0);
            int n = Math.Max(2, (int)MathF.Ceiling((to - from) / 4));
            // Traversed clockwise from above (decreasing angle), so "right" of the path points outwards.
            PaintAlong(Enumerable.Range(0, n + 1).Select(i => Polar(to - (to - from) * i / n, ro - 0.35f, y)).ToList(), 0, 0.15f);
            if (arms.Sidewalk > 0)
            {
                float sFrom = armAngles[k] + sideAlpha, sTo = armAngles[(k + 1) % armCount] - sideAlpha + (k + 1 == armCount ? 360 : 0);
                if (sTo - sFrom > 1)
                {
                    int m = Math.Max(2, (int)MathF.Ceiling((sTo - sFrom) / 4));
                    var arc = Enumerable.Range(0, m + 1).Select(i => Polar(sTo - (sTo - sFrom) * i / m, ro, 0)).ToList();
                    SidewalkAlong(Frames(arc, 0), 1, 0, arms.Sidewalk, kerb);
                }
            }
            var mouth = new RoadPose(Polar(armAngles[k], ro, 0), armAngles[k], 0);
            float lanes = arms.Lanes * arms.LaneWidth / 2;
            if (!arms.OneWay)
            {
                var give = new RoadPose(mouth.Position + Vector3.UnitY * y, mouth.Yaw).Ahead(0.4f);
                Line(give.Beside(-lanes), give.Beside(0), 0.3f, Surface.Paint, 0.6f, 0.4f);
            }
            exits[((int)MathF.Round(armAngles[k] - yaw) % 360 + 360) % 360] = armLength > 0 ? Road(mouth, armLength, arms) : mouth;
        }
        return new RoadJunction(centre, yaw, exits);
    }
}
