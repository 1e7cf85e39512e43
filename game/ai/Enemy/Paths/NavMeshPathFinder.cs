using Additions;
using Engine;

namespace Game.Enemy;

/// <summary>
/// Finds the enemy car's way to its target over the level's navigation surface and answers "which point lies this
/// far along the path", which the path mod aims at. Rides on the car (it sits on the enemy controller object).
/// </summary>
public class NavMeshPathFinder : Component
{
    /// <summary>How far an end point may be moved onto the navigation surface, m.</summary>
    public const float SampleDistance = 100f;

    [NonSerialized] public NavMeshPath? path;
    public Transform? target;
    [NonSerialized] private Vector3[] corners = [];

    /// <summary>The corners of the last path built, first at the start (shared; do not write).</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    public bool HasCorners => corners.Length > 0;

    public void SetTarget(Transform? t) => target = t;

    /// <summary>Builds a new path from this object to the target and keeps it; it is returned also when none was found.</summary>
    public NavMeshPath CreatePathToTarget()
    {
        var p = new NavMeshPath();
        path = p;
        var start = transform.position;
        var end = target is not null && target ? target.position : start;
        if (!ValidateAndCorrectPosition(ref start)) Debug.Log("Начальная точка скорректирована.");
        if (!ValidateAndCorrectPosition(ref end)) Debug.Log("Конечная точка скорректирована.");
        bool found = !CheckInfinity(start) && !CheckInfinity(end) && NavMesh.CalculatePath(start, end, NavMesh.AllAreas, p);
        corners = p.corners;
        if (!found || corners.Length <= 1) Debug.Log("Путь не найден.");
        return p;
    }

    /// <summary>
    /// Moves <paramref name="position"/> to the nearest navigation-surface point within <see cref="SampleDistance"/>;
    /// false (the position left as it was) when it is infinite or no such point exists.
    /// </summary>
    public bool ValidateAndCorrectPosition(ref Vector3 position)
    {
        if (CheckInfinity(position)) return false;
        if (!NavMesh.SamplePosition(position, out var hit, SampleDistance, NavMesh.AllAreas)) return false;
        position = hit.position;
        return true;
    }

    /// <summary>Whether any coordinate is an infinity (or not a number).</summary>
    public static bool CheckInfinity(Vector3 position)
        => float.IsInfinity(position.X) || float.IsInfinity(position.Y) || float.IsInfinity(position.Z)
           || float.IsNaN(position.X) || float.IsNaN(position.Y) || float.IsNaN(position.Z);

    /// <summary>
    /// The point <paramref name="distance"/> along the last path from its first corner; the last corner beyond its
    /// end; the only corner of a one-corner path. A path without corners has no point: the car's own position.
    /// </summary>
    public Vector3 CalculatePointAtDistance(float distance) => PointAtDistance(corners, distance, transform.position);

    /// <summary>
    /// How far along the last path, from its first corner, lies the path point nearest to <paramref name="position"/>
    /// (seen from above); 0 without a path.
    /// </summary>
    public float DistanceAlong(Vector3 position) => DistanceAlong(corners, position);

    public static float DistanceAlong(IReadOnlyList<Vector3> points, Vector3 position)
    {
        float best = float.PositiveInfinity, at = 0f, sum = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var segment = points[i] - a;
            float length = segment.Length();
            var flat = new Vector2(segment.X, segment.Z);
            float flatSq = flat.LengthSquared();
            float t = flatSq > 1e-12f ? Math.Clamp(Vector2.Dot(new Vector2(position.X - a.X, position.Z - a.Z), flat) / flatSq, 0f, 1f) : 0f;
            var nearest = a + segment * t;
            float d = new Vector2(position.X - nearest.X, position.Z - nearest.Z).LengthSquared();
            if (d < best)
            {
                best = d;
                at = sum + length * t;
            }
            sum += length;
        }
        return at;
    }

    /// <summary>The point <paramref name="distance"/> along a corner list from its first corner (<paramref name="none"/> without corners).</summary>
    public static Vector3 PointAtDistance(IReadOnlyList<Vector3> points, float distance, Vector3 none)
    {
        if (points.Count == 0) return none;
        if (!float.IsFinite(distance)) distance = 0f;
        float sum = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var segment = points[i] - a;
            float length = segment.Length();
            if (distance <= sum + length)
                return length > 0f ? a + segment / length * MathF.Max(distance - sum, 0f) : a;
            sum += length;
        }
        return points[^1];
    }

    /// <summary>Debug drawing of a path of two corners or more: cyan legs, yellow circles at its corners, a red one at its end.</summary>
    public static void DrawPath(NavMeshPath? path)
    {
        if (path is null) return;
        var c = path.corners;
        if (c.Length < 2) return;
        for (int i = 1; i < c.Length; i++) Draw.Line(c[i - 1], c[i], Color.cyan, 0f);
        for (int i = 0; i < c.Length - 1; i++) Draw.Circle(c[i], 0.5f, Color.yellow, 0f);
        Draw.Circle(c[^1], 0.5f, Color.red, 0f);
    }
}
