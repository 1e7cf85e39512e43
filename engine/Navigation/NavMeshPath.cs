namespace Engine;

/// <summary>
/// A path filled by <see cref="NavMesh.CalculatePath(Vector3, Vector3, int, NavMeshPath)"/>: its corner points in
/// world space, the first at the start and the last at the end (the target, or for a partial path the reachable
/// point nearest to it), and its <see cref="status"/>. An object may be reused for many queries.
/// </summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> points = new();

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A fresh copy of the corners.</summary>
    public Vector3[] corners => points.ToArray();

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, points.Count);
        points.CopyTo(0, results, 0, n);
        return n;
    }

    public void ClearCorners()
    {
        points.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }
}
