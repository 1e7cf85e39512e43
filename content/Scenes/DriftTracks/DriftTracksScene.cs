using Content.Kit;
using Content.Levels;
using Content.Race;
using Infrastructure.StaticData;
using Engine;
using Engine.Scenes;
using Game.TestTrack;

namespace Content.Scenes.DriftTracks;

/// <summary>
/// The free-driving drift tracks: three closed circuits of concrete barriers on one wide asphalt lot, each round a
/// grass island inside a kerb, with a start line; the selected track is shown and the car is put on its start
/// line. Each track has an AI route round its lane (overtake room across most of the lane, speed limits for its
/// bends, boost volumes on its long straights) and race and drift AI cars lined up behind the start. Nothing
/// ends a run.
/// </summary>
public static class DriftTracksScene
{
    public const string Name = "DriftTracks";

    /// <summary>Each track: its centre, the outer size of its circuit and the width of its lane, metres.</summary>
    public static readonly (Vector3 centre, Vector2 outer, float lane)[] Tracks =
    [
        (new Vector3(-260f, 0f, 0f), new Vector2(150f, 90f), 16f),
        (new Vector3(0f, 0f, 0f), new Vector2(220f, 70f), 14f),
        (new Vector3(260f, 0f, 0f), new Vector2(170f, 120f), 18f),
    ];

    /// <summary>
    /// The player's start on track <paramref name="index"/> (1-based): at the start line on the south straight,
    /// facing east, on the island's side of the lane, a third of a lane off the AI cars' line down its middle, so
    /// that the AI cars coming round pass a car standing there instead of running into it.
    /// </summary>
    public static Vector3 StartOf(int index)
    {
        var (c, outer, lane) = Tracks[index - 1];
        return new Vector3(c.X - outer.X * 0.25f, 0.15f, c.Z - outer.Y * 0.5f + lane * 0.5f + lane * StartOffLine);
    }

    /// <summary>How far the player's start lies off the AI line, in lanes (toward the island).</summary>
    public const float StartOffLine = 0.3f;

    /// <summary>Chance that an AI car boosts on a long straight.</summary>
    public const float BoostProbability = 0.5f;

    /// <summary>
    /// The AI cars of every track, in their order round the route from the start: the drift cars first (furthest
    /// ahead, since they follow a car ahead but do not pass it), then the race cars (which pass a car in their way).
    /// </summary>
    public static readonly (CarType type, bool drift)[] Fleet =
    [
        (CarType.ClassicSedan, true), (CarType.BudgetSedan, true),
        (CarType.SportHatch, false), (CarType.ModernSedan, false), (CarType.ExecSedan, false),
    ];

    /// <summary>
    /// The AI route of track <paramref name="index"/>: round the middle of its lane (driven the way the start faces,
    /// anticlockwise seen from above), its bends on arcs of a lane's width round the island's corners, overtake room
    /// of the lane's half less 2.5 m either side (on the inside of a bend only 1.5 m, which keeps a passing car off
    /// the island's corner), and speed limits for its bends.
    /// </summary>
    public static List<RouteWaypoint> Route(int index)
    {
        var (c, outer, lane) = Tracks[index - 1];
        float hx = outer.X * 0.5f, hz = outer.Y * 0.5f, r = lane;
        // Centres of the bends: the island's corners moved half a lane in, so the arc meets the lane's middle.
        float cx = hx - 1.5f * lane, cz = hz - 1.5f * lane;
        var points = new List<Vector3>();
        var inBend = new List<bool>();
        void Straight(Vector3 a, Vector3 b)
        {
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / 8f));
            for (int k = 0; k < n; k++)
            {
                points.Add(Vector3.Lerp(a, b, k / (float)n));
                inBend.Add(false);
            }
        }
        void Bend(float x, float z, float from)
        {
            for (int k = 0; k < 6; k++)
            {
                float a = (from + 90f * k / 6f) * Mathf.Deg2Rad;
                points.Add(new Vector3(c.X + x + r * MathF.Cos(a), 0f, c.Z + z + r * MathF.Sin(a)));
                inBend.Add(true);
            }
        }
        // East along the south side, north up the east side, west along the north side, south down the west side.
        Straight(new Vector3(c.X - cx, 0f, c.Z - cz - r), new Vector3(c.X + cx, 0f, c.Z - cz - r));
        Bend(cx, -cz, -90f);
        Straight(new Vector3(c.X + cx + r, 0f, c.Z - cz), new Vector3(c.X + cx + r, 0f, c.Z + cz));
        Bend(cx, cz, 0f);
        Straight(new Vector3(c.X + cx, 0f, c.Z + cz + r), new Vector3(c.X - cx, 0f, c.Z + cz + r));
        Bend(-cx, cz, 90f);
        Straight(new Vector3(c.X - cx - r, 0f, c.Z + cz), new Vector3(c.X - cx - r, 0f, c.Z - cz));
        Bend(-cx, -cz, 180f);
        var route = AIRoute.Line(points, looped: true, top: 32f, room: lane * 0.5f - 2.5f, lateralAcceleration: 7f, braking: 4f);
        // The bends turn left: their inside is the left. The point before a bend narrows too, as the car turns in there.
        for (int k = 0; k < route.Count; k++)
            if (inBend[k] || inBend[(k + 1) % route.Count]) route[k] = route[k] with { Left = MathF.Min(route[k].Left, 1.5f) };
        return route;
    }

    /// <summary>
    /// Where AI car <paramref name="slot"/> of <paramref name="count"/> starts: on the route, spread evenly from a
    /// fifth to three quarters of a lap ahead of the start line (clear of the player's car), heading along it.
    /// </summary>
    public static (Vector3 position, float yaw) FleetSlot(IReadOnlyList<RouteWaypoint> route, int slot, int count)
    {
        float length = 0f;
        for (int k = 0; k < route.Count; k++) length += Vector3.Distance(route[k].Position, route[(k + 1) % route.Count].Position);
        float d = length * (0.2f + 0.55f * slot / Math.Max(1, count - 1));
        for (int k = 0; ; k = (k + 1) % route.Count)
        {
            var a = route[k].Position;
            var b = route[(k + 1) % route.Count].Position;
            float seg = Vector3.Distance(a, b);
            if (d <= seg && seg > 0f)
            {
                var dir = (b - a) / seg;
                return (a + dir * d + new Vector3(0f, 0.15f, 0f), MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg);
            }
            d -= seg;
        }
    }

    public static void Build(Scene scene)
    {
        var lot = new LevelBuilder("Lot");
        lot.Sky(SkyPreset.Evening);
        LevelScene.Basics(StartOf(1), 90f);
        lot.Ground(Surface.Grass);
        lot.Slab("Asphalt", Vector3.Zero, new Vector2(820f, 260f), Surface.Asphalt);
        lot.Finish();

        var manager = new GameObject("TrackLevelManager").AddComponent<TrackLevelManager>();
        for (int i = 0; i < Tracks.Length; i++)
        {
            var (c, outer, lane) = Tracks[i];
            var track = new LevelBuilder($"Track {i + 1}");
            track.Root.SetActive(false);
            var level = track.Root.AddComponent<TrackLevels>();
            level.index = i + 1;
            level.startPos = track.Spawn(StartOf(i + 1), 90f, "Start").transform;

            float hx = outer.X * 0.5f, hz = outer.Y * 0.5f;
            Vector3 P(float x, float z) => new(c.X + x, 0f, c.Z + z);
            track.Wall($"North{i}", P(-hx, hz), P(hx, hz), 1.2f, 1f);
            track.Wall($"South{i}", P(-hx, -hz), P(hx, -hz), 1.2f, 1f);
            track.Wall($"East{i}", P(hx, -hz), P(hx, hz), 1.2f, 1f);
            track.Wall($"West{i}", P(-hx, -hz), P(-hx, hz), 1.2f, 1f);
            // The island the cars drift round: grass inside a red and white kerb.
            float ix = hx - lane, iz = hz - lane;
            track.Slab($"Island{i}", P(0f, 0f) with { Y = 0.04f }, new Vector2(2f * ix, 2f * iz), Surface.Grass);
            track.Kerb(null, P(-ix, -iz), P(ix, -iz));
            track.Kerb(null, P(ix, -iz), P(ix, iz));
            track.Kerb(null, P(ix, iz), P(-ix, iz));
            track.Kerb(null, P(-ix, iz), P(-ix, -iz));
            var start = StartOf(i + 1) with { Y = 0f };
            track.Line(start + new Vector3(4f, 0f, -lane * 0.5f + 0.5f), start + new Vector3(4f, 0f, lane * 0.5f - 0.5f), 0.8f);
            track.Finish();

            var waypoints = Route(i + 1);
            var route = AIRoute.Build("Route", waypoints, config: AIConfigs.Race(), parent: track.Root.transform);
            float straight = outer.X - 2f * lane;
            foreach (float side in new[] { -1f, 1f })
                AIRoute.BoostVolume($"Boost{(side < 0 ? "South" : "North")}", P(0f, side * (hz - lane * 0.5f)) + new Vector3(0f, 1.5f, 0f),
                    new Vector3(straight * 0.5f, 3f, lane), 0f, BoostProbability, track.Root.transform);
            for (int k = 0; k < Fleet.Length; k++)
            {
                var (type, drift) = Fleet[k];
                var (at, yaw) = FleetSlot(waypoints, k, Fleet.Length);
                if (drift) AIFleet.Drift(type, at, yaw, route, track.Root.transform);
                else AIFleet.Race(type, at, yaw, route, track.Root.transform);
            }
            manager.trackLevels.Add(level);
        }
    }
}
