namespace Engine;

/// <summary>
/// Navigation queries of the current runtime over every surface in the world: the nearest walkable point within a
/// radius, and paths as corner lists with a status. Surfaces get into the world through a <see cref="NavMeshSurface"/>
/// (baked by a scene builder, moving with its object) or <see cref="AddNavMeshData(NavMeshData)"/>.
/// Area masks have a bit per area (1 &lt;&lt; area); <see cref="AllAreas"/> takes all. Main thread only.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;
    /// <summary>The area walkable geometry gets unless told otherwise.</summary>
    public const int WalkableArea = 0;
    /// <summary>The area of geometry that only blocks (buildings, walls).</summary>
    public const int NotWalkableArea = 1;

    private static NavMeshWorld World => EngineRuntime.Require().GetSystem<NavMeshWorld>();

    /// <summary>
    /// The walkable point nearest to <paramref name="sourcePosition"/> no farther than <paramref name="maxDistance"/>
    /// (straight-line distance) on an area of <paramref name="areaMask"/>. On a miss <paramref name="hit"/>'s position
    /// is at infinity and false is returned; so it is for a non-finite position or distance.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
        => World.SamplePosition(sourcePosition, out hit, maxDistance, areaMask);

    /// <summary>
    /// Fills <paramref name="path"/> with the corners of a path from <paramref name="sourcePosition"/> to
    /// <paramref name="targetPosition"/> over areas of <paramref name="areaMask"/>. Both ends must lie on a surface
    /// (within about an agent's size of it); otherwise the path is <see cref="NavMeshPathStatus.PathInvalid"/>, has no
    /// corners, and false is returned. A target that cannot be reached gives a <see cref="NavMeshPathStatus.PathPartial"/>
    /// path to the reachable point nearest to it. Whether two points are joined at all is known from their pieces'
    /// labels, so that answer is cheap.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
        => World.CalculatePath(sourcePosition, targetPosition, areaMask, path);

    /// <summary>Places <paramref name="data"/> at the pose it was baked at.</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => AddNavMeshData(data, data.position, data.rotation);

    /// <summary>Places <paramref name="data"/> at a pose (position and turn about the up axis; a tilt is ignored).</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(data);
        return World.Add(data, position, rotation, null);
    }

    public static void RemoveNavMeshData(NavMeshDataInstance handle) => handle.Remove();
}
