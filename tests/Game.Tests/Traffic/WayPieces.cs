using Engine;
using Ostrel;

namespace Game.Tests.Traffic;

/// <summary>Ways laid by hand under one traffic system, for tests of the way network without cars.</summary>
internal static class WayPieces
{
    public static TrafficSystem System(string name = "Traffic") => new GameObject(name).AddComponent<TrafficSystem>();

    /// <summary>A way under <paramref name="system"/> with waypoints at <paramref name="points"/>.</summary>
    public static OstrelWaypointsContainer Way(TrafficSystem system, string name, bool oneway, bool doubleLine, float width, params Vector3[] points)
    {
        var go = new GameObject(name);
        go.transform.SetParent(system.transform, false);
        var way = go.AddComponent<OstrelWaypointsContainer>();
        way.oneway = oneway;
        way.doubleLine = doubleLine;
        way.width = width;
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject($"{name} - {i}");
            wp.transform.SetParent(go.transform, false);
            wp.transform.position = points[i];
        }
        return way;
    }

    /// <summary>A straight way along +z from <paramref name="z0"/> to <paramref name="z1"/> at x = <paramref name="x"/>, a waypoint every 10 m.</summary>
    public static OstrelWaypointsContainer Straight(TrafficSystem system, string name, float z0, float z1, float x = 0f, bool oneway = false, bool doubleLine = false, float width = 2f)
    {
        int n = Math.Max(1, (int)MathF.Round(MathF.Abs(z1 - z0) / 10f));
        return Way(system, name, oneway, doubleLine, width, Enumerable.Range(0, n + 1).Select(i => new Vector3(x, 0f, z0 + (z1 - z0) * i / n)).ToArray());
    }

    /// <summary>Collects the ways and rebuilds the network.</summary>
    public static void Rebuild(TrafficSystem system)
    {
        system.ts = system.GetComponentsInChildren<OstrelWaypointsContainer>(true);
        system.UpdateAllWayPoints();
    }
}
