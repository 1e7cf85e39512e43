using Content.Kit;
using Content.Vehicles;
using Engine;
using Ostrel;

namespace Content.Traffic;

/// <summary>
/// Lays a city's traffic over kit roads: a root object with the <see cref="TrafficSystem"/>, ways along the roads
/// (one two-way way per pair of lanes, a one-way road as one way), and traffic lights at crossings (see
/// <see cref="Crossing"/>). Ways reach <see cref="JunctionInset"/> metres into a junction's mouth, so that a lane
/// end and the lane starts across the junction are linked by the rebuild. Call <see cref="Finish"/> last.
/// </summary>
public sealed partial class TrafficNetwork
{
    /// <summary>How far a way reaches into a junction past its mouth, metres.</summary>
    public const float JunctionInset = 2f;
    /// <summary>Largest gap between two waypoints of a straight way, metres.</summary>
    public const float WaypointSpacing = 25f;

    private readonly List<OstrelWaypointsContainer> ways = new();
    private int count;

    public TrafficNetwork(string name = "Traffic", int hand = 0)
    {
        Root = new GameObject(name);
        System = Root.AddComponent<TrafficSystem>();
        System.trafficLightHand = hand;
        System._obstacleLayer = 1 << GameLayers.Vehicle;
    }

    public GameObject Root { get; }
    public TrafficSystem System { get; }
    public IReadOnlyList<OstrelWaypointsContainer> Ways => ways;

    /// <summary>
    /// The ways of a straight road from <paramref name="start"/> over <paramref name="length"/> metres (as the kit's
    /// <c>Road</c> lays it), lengthened by <paramref name="extendStart"/> and <paramref name="extendEnd"/> metres
    /// (into junctions; negative shortens).
    /// </summary>
    public OstrelWaypointsContainer[] Road(RoadPose start, float length, RoadStyle style, float extendStart = 0f, float extendEnd = 0f)
    {
        float total = length + extendStart + extendEnd;
        if (!(total > 1f)) throw new ArgumentOutOfRangeException(nameof(length), "A way needs more than 1 m of road.");
        var from = start.Position - start.Forward * extendStart;
        // Waypoints close to both ends, so that a car leaving a junction lines up with the road before the long run.
        var stations = new List<float> { 0f };
        float near = MathF.Min(8f, total / 3f);
        stations.Add(near);
        int n = Math.Max(1, (int)MathF.Ceiling((total - 2f * near) / WaypointSpacing));
        for (int i = 1; i < n; i++) stations.Add(near + (total - 2f * near) * i / n);
        if (total - near > near + 0.5f) stations.Add(total - near);
        stations.Add(total);
        return Along(stations.Select(s => from + start.Forward * s).ToList(), style);
    }

    /// <summary>
    /// The ways of every street of a town the kit has built (<see cref="LevelBuilder.City"/>), reaching into its
    /// junctions, and traffic lights at the <paramref name="crossings"/> (junctions it built without stop lines).
    /// </summary>
    public void Town(LevelBuilder level, CityMap map, IEnumerable<CityNode> crossings, float inset = JunctionInset)
    {
        var style = map.Plan.Street;
        foreach (var street in map.Streets)
            Road(new RoadPose(street.Start, street.Yaw), street.Length, style, inset, inset);
        foreach (var n in crossings) Crossing(level, map.Junction(n), style);
    }

    /// <summary>The ways of a road along <paramref name="path"/> (centre line, in the driving order of lane 1).</summary>
    public OstrelWaypointsContainer[] Along(IReadOnlyList<Vector3> path, RoadStyle style)
    {
        if (path.Count < 2) throw new ArgumentException("A way needs at least two points.", nameof(path));
        var made = new List<OstrelWaypointsContainer>();
        if (style.OneWay)
        {
            // One-way roads of one or two lanes are one way; wider ones a way per pair of lanes.
            for (int k = 0; k * 2 < style.LanesEachWay; k++)
            {
                bool pair = k * 2 + 1 < style.LanesEachWay;
                float centre = -style.LanesEachWay * style.LaneWidth / 2f + (k * 2 + (pair ? 1f : 0.5f)) * style.LaneWidth;
                made.Add(Way(path, centre, pair ? style.LaneWidth / 2f : 0f, oneway: true, doubleLine: pair));
            }
        }
        else
        {
            for (int k = 0; k < style.LanesEachWay; k++)
                made.Add(Way(path, 0f, (k + 0.5f) * style.LaneWidth, oneway: false, doubleLine: false));
        }
        // Lanes of one road never continue into each other at its ends (no U-turns from lane to lane).
        foreach (var w in made) w.doNotConnectTo = made.Where(o => o != w).ToArray();
        return made.ToArray();
    }

    /// <summary>A way of waypoints along <paramref name="path"/> shifted <paramref name="shift"/> metres to the right, its lanes <paramref name="width"/> either side.</summary>
    public OstrelWaypointsContainer Way(IReadOnlyList<Vector3> path, float shift, float width, bool oneway, bool doubleLine)
    {
        var go = new GameObject($"Way {++count}");
        go.transform.SetParent(Root.transform, false);
        var way = go.AddComponent<OstrelWaypointsContainer>();
        way.trafficSystem = System;
        way.oneway = oneway;
        way.doubleLine = doubleLine;
        way.width = width;
        way.widthToUse = width;
        for (int i = 0; i < path.Count; i++)
        {
            var f = Mathf.Normalized(path[Math.Min(path.Count - 1, i + 1)] - path[Math.Max(0, i - 1)]);
            var right = new Vector3(f.Z, 0f, -f.X);
            var p = path[i] + right * shift + Vector3.UnitY * LevelBuilder.RoadLift;
            var wp = new GameObject($"{go.name} - {i}");
            wp.transform.SetParent(go.transform, false);
            wp.transform.position = p;
        }
        ways.Add(way);
        return way;
    }

    /// <summary>Hands the system its ways and car templates; the network is rebuilt when the traffic starts.</summary>
    public TrafficSystem Finish(IEnumerable<TrafficCar> cars, int maxVehicles = 50, float around = 150f)
    {
        System.ts = ways.ToArray();
        System.IaCars = cars.ToArray();
        System.maxVehiclesSpawn = maxVehicles;
        System.around = around;
        return System;
    }
}
