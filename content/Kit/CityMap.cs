using Engine;

namespace Content.Kit;

/// <summary>
/// What a built town is made of, for level code, AI routes and traffic: its junctions, its streets between them
/// and their lanes in each direction (traffic keeps right), and routes along the lanes through chains of
/// neighbouring junctions. Positions lie on the road's surface.
/// </summary>
public sealed class CityMap
{
    private readonly Dictionary<(CityNode, CityNode), CityStreet> streets = new();
    private readonly Dictionary<CityNode, RoadJunction> junctions = new();

    /// <summary>The junctions, streets and lanes a town of <paramref name="plan"/> has (what <see cref="LevelBuilder.City"/> lays out).</summary>
    public static CityMap For(CityPlan plan) => new(plan);

    internal CityMap(CityPlan plan)
    {
        Plan = plan;
        float q = plan.Street.OuterHalfWidth;
        for (int c = 0; c <= plan.Columns; c++)
            for (int r = 0; r <= plan.Rows; r++)
            {
                var a = new CityNode(c, r);
                if (c < plan.Columns) Add(a, new CityNode(c + 1, r), q);
                if (r < plan.Rows) Add(a, new CityNode(c, r + 1), q);
            }
    }

    private void Add(CityNode a, CityNode b, float q)
    {
        var pa = Centre(a);
        var pb = Centre(b);
        var f = Vector3.Normalize(pb - pa);
        streets[(a, b)] = new CityStreet(a, b, pa + f * q, pb - f * q, Plan.Street);
    }

    public CityPlan Plan { get; }

    public IEnumerable<CityStreet> Streets => streets.Values;

    public IEnumerable<CityNode> Nodes
    {
        get
        {
            for (int c = 0; c <= Plan.Columns; c++)
                for (int r = 0; r <= Plan.Rows; r++) yield return new CityNode(c, r);
        }
    }

    public bool Contains(CityNode n) => n.Column >= 0 && n.Column <= Plan.Columns && n.Row >= 0 && n.Row <= Plan.Rows;

    /// <summary>The middle of a junction.</summary>
    public Vector3 Centre(CityNode n)
    {
        if (!Contains(n)) throw new ArgumentOutOfRangeException(nameof(n), $"The town has no junction {n}.");
        return Plan.Origin + new Vector3(n.Column * Plan.Pitch, 0, n.Row * Plan.Pitch);
    }

    /// <summary>The junction built at <paramref name="n"/> (its mouths and heading); only a map a level builder returned has them.</summary>
    public RoadJunction Junction(CityNode n)
        => junctions.TryGetValue(n, out var j) ? j : throw new InvalidOperationException($"Junction {n} was not built from this map.");

    internal void Built(CityNode n, RoadJunction junction) => junctions[n] = junction;

    /// <summary>The junctions next to <paramref name="n"/> along streets: north, east, south and west of it where they exist.</summary>
    public IEnumerable<CityNode> Neighbours(CityNode n)
    {
        foreach (var m in new[] { n with { Row = n.Row + 1 }, n with { Column = n.Column + 1 }, n with { Row = n.Row - 1 }, n with { Column = n.Column - 1 } })
            if (Contains(m)) yield return m;
    }

    /// <summary>The street between two neighbouring junctions, in either order.</summary>
    public CityStreet Street(CityNode a, CityNode b)
        => streets.TryGetValue((a, b), out var s) || streets.TryGetValue((b, a), out s) ? s
            : throw new ArgumentException($"No street runs between {a} and {b}.", nameof(b));

    /// <summary>
    /// The lane from <paramref name="from"/> to its neighbour <paramref name="to"/>: lane 0 is the one next to the
    /// centre line, higher ones lie further out to the right.
    /// </summary>
    public CityLane Lane(CityNode from, CityNode to, int lane = 0)
    {
        var s = Street(from, to);
        var style = s.Style;
        int each = style.OneWay ? style.Lanes : style.LanesEachWay;
        if (lane < 0 || lane >= each) throw new ArgumentOutOfRangeException(nameof(lane), $"The street has {each} lane(s) each way.");
        bool along = s.From == from;
        var start = along ? s.Start : s.End;
        var end = along ? s.End : s.Start;
        var forward = Vector3.Normalize(end - start);
        var right = new Vector3(forward.Z, 0, -forward.X);
        float offset = style.OneWay ? style.LaneCentres()[lane] : (lane + 0.5f) * style.LaneWidth;
        return new CityLane(s, from, to, lane, offset, start + right * offset, end + right * offset);
    }

    /// <summary>
    /// The lanes of a drive through a chain of neighbouring junctions, joined by turns inside the junctions: points
    /// about every <paramref name="spacing"/> metres. A looped route closes from the last junction back to the
    /// first (which must be neighbours) and ends just before its first point.
    /// </summary>
    public List<Vector3> Route(IReadOnlyList<CityNode> nodes, bool looped, int lane = 0, float spacing = 5f)
    {
        if (nodes.Count < 2) throw new ArgumentException("A route passes at least two junctions.", nameof(nodes));
        var chain = nodes.ToList();
        if (looped) chain.Add(nodes[0]);
        var lanes = new List<CityLane>();
        for (int i = 0; i + 1 < chain.Count; i++) lanes.Add(Lane(chain[i], chain[i + 1], lane));
        var points = new List<Vector3>();
        for (int i = 0; i < lanes.Count; i++)
        {
            var l = lanes[i];
            int n = Math.Max(1, (int)MathF.Round(l.Length / spacing));
            for (int k = 0; k < n; k++) points.Add(Vector3.Lerp(l.Start, l.End, k / (float)n));
            bool last = i == lanes.Count - 1;
            if (last && !looped)
            {
                points.Add(l.End);
                break;
            }
            Turn(points, l, lanes[(i + 1) % lanes.Count], spacing);
        }
        return points;
    }

    /// <summary>Points from the end of <paramref name="a"/> to just before the start of <paramref name="b"/> through the junction between them.</summary>
    private static void Turn(List<Vector3> points, CityLane a, CityLane b, float spacing)
    {
        var p0 = a.End;
        var p2 = b.Start;
        float cross = a.Forward.X * b.Forward.Z - a.Forward.Z * b.Forward.X;
        float dot = Vector3.Dot(a.Forward, b.Forward);
        if (dot < -0.5f) throw new ArgumentException($"A route cannot turn back at {a.ToNode}.", nameof(b));
        if (MathF.Abs(cross) < 0.1f)
        {
            int n = Math.Max(1, (int)MathF.Round(Vector3.Distance(p0, p2) / spacing));
            for (int k = 0; k < n; k++) points.Add(Vector3.Lerp(p0, p2, k / (float)n));
            return;
        }
        // The corner where the two lanes' lines meet, as the control point of a quadratic curve.
        var d = p2 - p0;
        float t = (d.X * b.Forward.Z - d.Z * b.Forward.X) / cross;
        var p1 = p0 + a.Forward * t;
        float length = Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2);
        int m = Math.Max(2, (int)MathF.Round(length / (spacing * 0.6f)));
        for (int k = 0; k < m; k++)
        {
            float u = k / (float)m;
            points.Add((1 - u) * (1 - u) * p0 + 2 * (1 - u) * u * p1 + u * u * p2);
        }
    }

    /// <summary>The pose in the middle of the street from <paramref name="from"/> to <paramref name="to"/>, heading that way, on the centre line.</summary>
    public RoadPose Middle(CityNode from, CityNode to)
    {
        var l = Lane(from, to);
        var s = l.Street;
        return new RoadPose((s.Start + s.End) / 2f, l.Yaw);
    }
}
