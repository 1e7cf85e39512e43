using Engine;
using Tarvo;

namespace Content.Kit;

/// <summary>One waypoint of a route being built: where it is, the overtake room either side and the speed limit (m/s).</summary>
public readonly record struct RouteWaypoint(Vector3 Position, float Left = 3f, float Right = 3f, float SpeedLimit = 40f);

/// <summary>
/// AI routes for levels: an <see cref="AIPath"/> with one child object per waypoint, filled before the path wakes,
/// and the boost volumes (<see cref="AITrigger"/>) placed along it.
/// </summary>
public static class AIRoute
{
    /// <summary>A route through <paramref name="waypoints"/> in driving order, awake when this returns.</summary>
    public static AIPath Build(string name, IReadOnlyList<RouteWaypoint> waypoints, bool looped = true, BaseAIConfigAsset? config = null,
        float maxSpeedLimit = 150f, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        if (parent is not null) go.transform.SetParent(parent, false);
        var path = go.AddComponent<AIPath>();
        path.LoopedPath = looped;
        path.MaxSpeedLimit = maxSpeedLimit;
        path.AIConfigAsset = config;
        for (int i = 0; i < waypoints.Count; i++)
        {
            var w = waypoints[i];
            var point = new GameObject($"Waypoint{i}");
            point.transform.SetParent(go.transform, false);
            point.transform.position = w.Position;
            path.Waypoints.Add(new AIPath.WaypointData(point.transform, w.Left, w.Right, w.SpeedLimit));
        }
        go.SetActive(true);
        return path;
    }

    /// <summary>
    /// Speed limits (m/s) for a line through <paramref name="points"/> that a car can hold: at each point the speed
    /// at which the bend through it and its neighbours is taken at <paramref name="lateralAcceleration"/> (m/s²),
    /// at most <paramref name="top"/>, then lowered ahead of every slower point so that a car braking at
    /// <paramref name="braking"/> m/s² gets down to it in time (the drivers read the limit where they are, not
    /// ahead of them).
    /// </summary>
    public static float[] SpeedLimits(IReadOnlyList<Vector3> points, bool looped, float top, float lateralAcceleration = 6f, float braking = 3f)
    {
        int n = points.Count;
        var limits = new float[n];
        for (int i = 0; i < n; i++)
        {
            bool inner = looped || (i > 0 && i < n - 1);
            float k = inner && n >= 3 ? Curvature(points[(i + n - 1) % n], points[i], points[(i + 1) % n]) : 0f;
            limits[i] = k > 1e-6f ? MathF.Min(top, MathF.Sqrt(lateralAcceleration / k)) : top;
        }
        // Backwards from each point to the one before it: twice round a loop, so the braking reaches across its seam.
        int passes = looped ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = n - 1; i >= 0; i--)
            {
                if (!looped && i == n - 1) continue;
                int next = (i + 1) % n;
                float d = Vector3.Distance(points[i], points[next]);
                limits[i] = MathF.Min(limits[i], MathF.Sqrt(limits[next] * limits[next] + 2f * braking * d));
            }
        }
        return limits;
    }

    // Curvature (1/m) of the circle through three points, in the ground plane; 0 for points on a line.
    private static float Curvature(Vector3 a, Vector3 b, Vector3 c)
    {
        var p = new Vector2(a.X, a.Z);
        var q = new Vector2(b.X, b.Z);
        var r = new Vector2(c.X, c.Z);
        float ab = Vector2.Distance(p, q), bc = Vector2.Distance(q, r), ca = Vector2.Distance(r, p);
        float cross = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X));
        float denominator = ab * bc * ca;
        return denominator > 1e-9f ? 2f * cross / denominator : 0f;
    }

    /// <summary>Waypoints along <paramref name="points"/> with the same overtake room and <see cref="SpeedLimits"/>.</summary>
    public static List<RouteWaypoint> Line(IReadOnlyList<Vector3> points, bool looped, float top, float room = 3f, float lateralAcceleration = 6f, float braking = 3f)
    {
        var limits = SpeedLimits(points, looped, top, lateralAcceleration, braking);
        return points.Select((p, i) => new RouteWaypoint(p, room, room, limits[i])).ToList();
    }

    /// <summary>
    /// The centre line of a stadium loop around <paramref name="centre"/>: two straights along Z of
    /// <paramref name="straight"/> m joined by half circles of <paramref name="radius"/> m, driven north along +X and
    /// south along −X, a point about every <paramref name="spacing"/> m.
    /// </summary>
    public static List<Vector3> Stadium(Vector3 centre, float straight, float radius, float spacing = 10f)
    {
        var list = new List<Vector3>();
        int s = Math.Max(2, (int)(straight / spacing));
        int b = Math.Max(4, (int)(MathF.PI * radius / spacing));
        float h = straight / 2f;
        for (int i = 0; i < s; i++) list.Add(centre + new Vector3(radius, 0, -h + straight * i / s));
        for (int i = 0; i < b; i++) list.Add(centre + new Vector3(radius * MathF.Cos(MathF.PI * i / b), 0, h + radius * MathF.Sin(MathF.PI * i / b)));
        for (int i = 0; i < s; i++) list.Add(centre + new Vector3(-radius, 0, h - straight * i / s));
        for (int i = 0; i < b; i++) list.Add(centre + new Vector3(-radius * MathF.Cos(MathF.PI * i / b), 0, -h - radius * MathF.Sin(MathF.PI * i / b)));
        return list;
    }

    /// <summary>
    /// A boost volume: a trigger box of <paramref name="size"/> at <paramref name="center"/>, turned by
    /// <paramref name="yawDegrees"/>, in which AI drivers boost with the chance <paramref name="probability"/>.
    /// </summary>
    public static AITrigger BoostVolume(string name, Vector3 center, Vector3 size, float yawDegrees, float probability, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(center, Mathf.Euler(0f, yawDegrees, 0f));
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        var trigger = go.AddComponent<AITrigger>();
        trigger.BoostProbability = probability;
        return trigger;
    }
}
