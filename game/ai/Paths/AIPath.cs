using System.Runtime.CompilerServices;
using Engine;

namespace Tarvo;

/// <summary>
/// A route of waypoints for the AI drivers, read by distance travelled as a uniform Catmull-Rom curve through the
/// waypoints. A lookup gives the point on the curve, the direction of travel there, and the per-waypoint overtake
/// room to the left and right and speed limit, blended linearly between the two waypoints around the distance.
/// The route is taken from the waypoints' positions when the path wakes; moving them later changes nothing.
/// Paths register themselves when they wake; the first one of a running game serves every driver without a path
/// of its own. Main thread only: every lookup overwrites the last-lookup fields.
/// </summary>
public class AIPath : Component
{
    /// <summary>One waypoint of the route, set in the scene.</summary>
    [Serializable]
    public struct WaypointData
    {
        /// <summary>The waypoint's object; an empty reference counts as the world origin.</summary>
        public Transform? Point;
        /// <summary>Room, in metres, to the left of the line for overtaking.</summary>
        public float OvertakeZoneLeft;
        /// <summary>Room, in metres, to the right of the line for overtaking.</summary>
        public float OvertakeZoneRight;
        /// <summary>Speed limit, in the units of <see cref="VehicleController.CurrentSpeed"/> (m/s).</summary>
        public float SpeedLimit;

        public WaypointData(Transform? point, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
        {
            Point = point;
            OvertakeZoneLeft = overtakeZoneLeft;
            OvertakeZoneRight = overtakeZoneRight;
            SpeedLimit = speedLimit;
        }

        public readonly Vector3 position => Point is not null && Point ? Point.position : Vector3.Zero;
        public readonly Vector3 localPosition => Point is not null && Point ? Point.localPosition : Vector3.Zero;
    }

    /// <summary>The result of a lookup.</summary>
    public readonly struct RoutePoint
    {
        public readonly Vector3 Position;
        /// <summary>Unit direction of travel, or zero where the route does not go on (the end of an open path).</summary>
        public readonly Vector3 Direction;
        public readonly float OvertakeZoneLeft;
        public readonly float OvertakeZoneRight;
        public readonly float SpeedLimit;

        public RoutePoint(Vector3 position, Vector3 direction, float overtakeZoneLeft, float overtakeZoneRight, float speedLimit)
        {
            Position = position;
            Direction = direction;
            OvertakeZoneLeft = overtakeZoneLeft;
            OvertakeZoneRight = overtakeZoneRight;
            SpeedLimit = speedLimit;
        }
    }

    /// <summary>Whether the route closes from the last waypoint back to the first. Default true.</summary>
    public bool LoopedPath = true;
    /// <summary>Upper bound of every waypoint's speed limit. Default 150.</summary>
    public float MaxSpeedLimit = 150f;
    /// <summary>Driver tuning for drivers on this path that carry none of their own.</summary>
    public BaseAIConfigAsset? AIConfigAsset;
    public List<WaypointData> Waypoints = new();

    [NonSerialized] public int PointsCount;
    [NonSerialized] public List<Vector3>? Points;
    [NonSerialized] public List<float>? Distances;
    [NonSerialized] public int P0n, P1n, P2n, P3n;
    [NonSerialized] public float I;
    [NonSerialized] public Vector3 P0, P1, P2, P3;

    // One list per running game: a second game started in the same process (a test's new host) starts empty.
    private static readonly ConditionalWeakTable<EngineRuntime, Registry> registries = new();

    private sealed class Registry
    {
        public readonly List<AIPath> Paths = new();
        public AIPath? First;
    }

    private static Registry Current => registries.GetValue(EngineRuntime.Require(), _ => new Registry());

    /// <summary>Every path that has woken in the running game; destroyed ones are pruned at the next wake.</summary>
    public static List<AIPath> AIPaths => Current.Paths;

    /// <summary>The path that woke while no live path was registered: the route of drivers without one.</summary>
    public static AIPath? FirstPath
    {
        get => Current.First;
        private set => Current.First = value;
    }

    /// <summary>Length of the route, m (of the closed loop for a looped path).</summary>
    public float Length { get; private set; }

    /// <summary>The object of the last waypoint.</summary>
    public Transform? GetLastPoint => Waypoints.Count > 0 ? Waypoints[^1].Point : null;

    /// <summary>Whether the route can be looked up: two waypoints or more when the path woke.</summary>
    public bool HasRoute => PointsCount >= 2 && Points is not null && Distances is not null;

    protected override void Awake()
    {
        var paths = AIPaths;
        paths.RemoveAll(p => p is null || !p);
        if (paths.Count == 0) FirstPath = this;
        paths.Add(this);

        // A path of fewer than two waypoints has no route; the drivers that would use it say so and stay idle.
        if (Waypoints.Count > 1) CachePositionsAndDistances();
        PointsCount = Waypoints.Count;

        float max = float.IsFinite(MaxSpeedLimit) ? MathF.Max(0f, MaxSpeedLimit) : 0f;
        for (int i = 0; i < Waypoints.Count; i++)
        {
            var w = Waypoints[i];
            w.SpeedLimit = float.IsFinite(w.SpeedLimit) ? Math.Clamp(w.SpeedLimit, 0f, max) : 0f;
            w.OvertakeZoneLeft = Room(w.OvertakeZoneLeft);
            w.OvertakeZoneRight = Room(w.OvertakeZoneRight);
            Waypoints[i] = w;
        }
    }

    // Overtake room is a distance: a negative or non-finite one would turn the clamp of the drivers' offset around.
    private static float Room(float v) => float.IsFinite(v) ? MathF.Max(0f, v) : 0f;

    /// <summary>Builds <see cref="Points"/>, <see cref="Distances"/> and <see cref="Length"/> from the waypoints.</summary>
    public void CachePositionsAndDistances()
    {
        int n = Waypoints.Count;
        Points = new List<Vector3>(n + 1);
        Distances = new List<float>(n + 1);
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = Waypoints[i].position;
            Points.Add(p);
            Distances.Add(sum);
            sum += Vector3.Distance(p, Waypoints[(i + 1) % n].position);
        }
        if (LoopedPath)
        {
            Distances.Add(sum);
            Points.Add(Waypoints[0].position);
        }
        Length = Distances.Count > 0 ? Distances[^1] : 0f;
    }

    /// <summary>The route sample at <paramref name="dist"/> metres along the path.</summary>
    public RoutePoint GetRoutePoint(float dist)
    {
        var p = GetRoutePosition(dist, out float left, out float right, out float limit);
        var q = GetRoutePosition(dist + 0.1f, out _, out _, out _);
        var d = q - p;
        float m = d.Length();
        var direction = m > 1e-5f ? d / m : Vector3.Zero;
        return new RoutePoint(p, direction, left, right, limit);
    }

    /// <summary>
    /// The position on the route at <paramref name="dist"/> metres, with the waypoint values blended there. A looped
    /// path wraps the distance; an open one holds its end beyond its length and its start below 0. A path without
    /// a route (fewer than two waypoints) gives its only waypoint, or the origin, and zero values.
    /// </summary>
    public Vector3 GetRoutePosition(float dist, out float overtakeZoneLeft, out float overtakeZoneRight, out float speedLimit)
    {
        if (!HasRoute)
        {
            overtakeZoneLeft = overtakeZoneRight = speedLimit = 0f;
            return Waypoints.Count > 0 ? Waypoints[0].position : Vector3.Zero;
        }
        var points = Points!;
        var distances = Distances!;
        int n = PointsCount;
        int entries = distances.Count;
        float length = Length;
        if (!float.IsFinite(dist)) dist = 0f;

        float d;
        if (LoopedPath) d = length > 0f ? Math.Clamp(dist - length * MathF.Floor(dist / length), 0f, length) : 0f;
        else d = MathF.Min(dist, length);

        // The first entry above d (the entries never decrease), or the number of entries when there is none.
        int lo = 0, hi = entries;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (d < distances[mid]) hi = mid;
            else lo = mid + 1;
        }
        int index = lo;

        P1n = (index + n - 1) % n;
        P2n = index % n;
        float a = distances[P1n], b = distances[index % entries];
        I = a == b ? 0f : Math.Clamp((d - a) / (b - a), 0f, 1f);

        var w1 = Waypoints[P1n];
        var w2 = Waypoints[P2n];
        overtakeZoneLeft = w1.OvertakeZoneLeft + (w2.OvertakeZoneLeft - w1.OvertakeZoneLeft) * I;
        overtakeZoneRight = w1.OvertakeZoneRight + (w2.OvertakeZoneRight - w1.OvertakeZoneRight) * I;
        speedLimit = w1.SpeedLimit + (w2.SpeedLimit - w1.SpeedLimit) * I;

        if (LoopedPath)
        {
            P0n = (index + n - 2) % n;
            P3n = (index + 1) % n;
        }
        else
        {
            P0n = (Math.Max(index, 2) - 2 + n) % n;
            P3n = Math.Min(index + 1, points.Count - 1);
        }
        P0 = points[P0n];
        P1 = points[P1n];
        P2 = points[P2n];
        P3 = points[P3n];
        return CatmullRom(P0, P1, P2, P3, I);
    }

    /// <summary>The uniform Catmull-Rom segment from <paramref name="p1"/> (t 0) to <paramref name="p2"/> (t 1).</summary>
    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
        => 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * (t * t) + (3f * p1 - p0 - 3f * p2 + p3) * (t * t * t));

    protected override void OnDrawGizmos()
    {
        if (!HasRoute || Length <= 0f) return;
        Gizmos.color = new Color(1f, 0.8f, 0.1f);
        var last = GetRoutePosition(0f, out _, out _, out _);
        for (float d = 2f; d <= Length; d += 2f)
        {
            var p = GetRoutePosition(d, out _, out _, out _);
            Gizmos.DrawLine(last, p);
            last = p;
        }
    }
}
