using Engine;

namespace Content.Kit;

public sealed partial class LevelBuilder
{
    /// <summary>
    /// A town on a street grid (<paramref name="plan"/>): a junction at every grid point (corners and edges with
    /// only the arms they need), two-way streets with sidewalks between them, and in every block a few buildings of
    /// varied height and style round a paved yard, or a park with trees. Returns its junctions (as built, see
    /// <see cref="CityMap.Junction"/>), streets and lanes. Junctions that <paramref name="signalled"/> names get no
    /// stop lines: the traffic lights that stand there mark them for their traffic hand.
    /// </summary>
    public CityMap City(CityPlan plan, Func<CityNode, bool>? signalled = null)
    {
        if (plan.Columns < 1 || plan.Rows < 1) throw new ArgumentOutOfRangeException(nameof(plan), "A town has at least one block.");
        if (!(plan.StreetLength > 4f)) throw new ArgumentOutOfRangeException(nameof(plan), $"A pitch of {plan.Pitch} m leaves no street between this style's junctions.");
        var map = new CityMap(plan);
        var style = plan.Street;
        float q = style.OuterHalfWidth;
        foreach (var n in map.Nodes)
        {
            var arms = JunctionArms.None;
            if (n.Row < plan.Rows) arms |= JunctionArms.Ahead;
            if (n.Column < plan.Columns) arms |= JunctionArms.Right;
            if (n.Row > 0) arms |= JunctionArms.Back;
            if (n.Column > 0) arms |= JunctionArms.Left;
            map.Built(n, Junction(new RoadPose(map.Centre(n) - Vector3.UnitZ * q, 0), style, arms, stopLines: signalled?.Invoke(n) != true));
        }
        foreach (var s in map.Streets)
            Road(new RoadPose(s.Start, s.Yaw, s.From.Column * 1000 + s.From.Row), s.Length, style);

        var parks = new HashSet<(int, int)>(plan.Parks ?? []);
        for (int c = 0; c < plan.Columns; c++)
            for (int r = 0; r < plan.Rows; r++)
            {
                var centre = map.Centre(new CityNode(c, r)) + new Vector3(plan.Pitch / 2, 0, plan.Pitch / 2);
                if (parks.Contains((c, r))) Park(centre, plan.BlockSize);
                else Block(centre, plan.BlockSize, plan.Seed * 7919 + c * 131 + r);
            }
        return map;
    }

    private void Park(Vector3 centre, float size)
    {
        Slab(null, centre + Vector3.UnitY * (RoadLift + 0.1f), new Vector2(size, size), Surface.Grass, depth: 0.4f);
        int n = Math.Max(1, (int)(size / 22f));
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float jx = (TileNoise.Random(i, j, (int)centre.X) - 0.5f) * 5f, jz = (TileNoise.Random(j, i, (int)centre.Z) - 0.5f) * 5f;
                var at = centre + new Vector3((i + 0.5f) * size / n - size / 2 + jx, RoadLift + 0.1f, (j + 0.5f) * size / n - size / 2 + jz);
                Tree(at, 6f + 4f * TileNoise.Random(i, j, 4242));
            }
    }

    // Four lots round a paved yard; each lot gets a building whose height and style come from the seed.
    private void Block(Vector3 centre, float size, int seed)
    {
        Slab(null, centre + Vector3.UnitY * (RoadLift + 0.15f), new Vector2(size, size), Surface.Paving, depth: 0.4f);
        float inner = size - 2f * CityPlan.Setback;
        float lot = inner / 2f;
        for (int k = 0; k < 4; k++)
        {
            int sx = k % 2 == 0 ? -1 : 1, sz = k < 2 ? -1 : 1;
            float r0 = TileNoise.Random(seed, k, 11), r1 = TileNoise.Random(seed, k, 12), r2 = TileNoise.Random(seed, k, 13);
            // Buildings stand at the outer corners of their lots, leaving the yard in the middle open.
            float w = lot * (0.62f + 0.3f * r0), d = lot * (0.62f + 0.3f * r1);
            var foot = centre + new Vector3(sx * (inner / 2 - w / 2), RoadLift + 0.15f, sz * (inner / 2 - d / 2));
            float height = 9f + MathF.Floor(r2 * 9f) * FloorHeight;
            var kind = (BuildingStyle)(TileNoise.Hash(seed, k, 14) % 3);
            Building(null, foot, new Vector2(w, d), height, 0, kind);
        }
    }
}
