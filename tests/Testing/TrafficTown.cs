using Content.Kit;
using Content.Traffic;
using Engine;
using Ostrel;

namespace Testing;

/// <summary>
/// A small kit town for traffic: a 3 × 3 grid of street junctions <see cref="Spacing"/> metres apart (corners,
/// T-junctions at the edges, a crossing with traffic lights in the middle), a house in each block, grass round
/// it, and its traffic network. Every lane continues at every junction, so cars can drive round it for ever.
/// Needs the game's content (<see cref="HostFixture.WithContent"/>) for the traffic car templates.
/// </summary>
public static class TrafficTown
{
    public const float Spacing = 70f;
    public static readonly RoadStyle Style = RoadStyle.Street;

    /// <summary>The centre of junction (<paramref name="i"/>, <paramref name="j"/>), 0…2 west to east and south to north.</summary>
    public static Vector3 Junction(int i, int j) => new((i - 1) * Spacing, 0f, (j - 1) * Spacing);

    /// <summary>The traffic-light crossing in the middle.</summary>
    public static Vector3 Crossing => Junction(1, 1);

    /// <summary>
    /// Builds the town into the scene being built and returns its traffic network (finished, with
    /// <paramref name="cars"/> as templates, or the whole fleet). With <paramref name="lights"/> false the middle
    /// crossing has no traffic lights.
    /// </summary>
    public static TrafficNetwork Build(int maxCars = 20, IEnumerable<TrafficCar>? cars = null, bool lights = true, int hand = 0)
    {
        var level = new LevelBuilder("Town");
        level.Sky(SkyPreset.Afternoon);
        level.Ground(Surface.Grass);
        var net = new TrafficNetwork("Traffic", hand);
        float q = Style.OuterHalfWidth;
        float road = Spacing - 2f * q;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                bool north = j < 2, south = j > 0, east = i < 2, west = i > 0;
                // The kit makes a junction from the road arriving at it: that arm is its back.
                float yaw = south ? 0f : 180f;
                var arms = JunctionArms.Back;
                if (yaw == 0f) arms |= (north ? JunctionArms.Ahead : 0) | (east ? JunctionArms.Right : 0) | (west ? JunctionArms.Left : 0);
                else arms |= (east ? JunctionArms.Left : 0) | (west ? JunctionArms.Right : 0);
                var centre = Junction(i, j);
                var arriving = new RoadPose(centre - new RoadPose(centre, yaw).Forward * q, yaw);
                bool middle = i == 1 && j == 1 && lights;
                var junction = level.Junction(arriving, Style, arms, stopLines: !middle);
                if (middle) net.Crossing(level, junction, Style);
            }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = Junction(i, j);
                if (i < 2) Lay(level, net, new RoadPose(c + new Vector3(q, 0f, 0f), 90f), road);
                if (j < 2) Lay(level, net, new RoadPose(c + new Vector3(0f, 0f, q), 0f), road);
            }
        for (int i = 0; i < 2; i++)
            for (int j = 0; j < 2; j++)
            {
                var c = (Junction(i, j) + Junction(i + 1, j + 1)) * 0.5f;
                level.Building(null, c, new Vector2(Spacing - 2f * q - 14f, Spacing - 2f * q - 14f), 9f + 3f * ((i + j) % 2), 0f, (i + j) % 2 == 0 ? BuildingStyle.Brick : BuildingStyle.Plaster);
            }
        level.Finish();
        net.Finish(cars ?? TrafficCars.Load(), maxCars);
        return net;
    }

    private static void Lay(LevelBuilder level, TrafficNetwork net, RoadPose start, float length)
    {
        level.Road(start, length, Style);
        net.Road(start, length, Style, TrafficNetwork.JunctionInset, TrafficNetwork.JunctionInset);
    }

    /// <summary>Starts the town's traffic as the endless road does: rebuild, start with the player, spawn fast, then let the cars go.</summary>
    public static void Start(TrafficSystem system, Transform? player)
    {
        system.UpdateAllWayPoints();
        system.InitTraffic(player);
        system.SpawnCar(true, null);
    }
}
