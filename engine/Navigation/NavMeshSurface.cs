namespace Engine;

/// <summary>Which colliders a <see cref="NavMeshSurface"/> bakes.</summary>
public enum CollectObjects
{
    /// <summary>Every static collider of the loaded scenes.</summary>
    All = 0,
    /// <summary>The static colliders on the surface's object and below it.</summary>
    Children = 2,
}

/// <summary>
/// A baked walkable surface on a scene object. A scene builder adds it to the level's root once the level is built
/// and calls <see cref="BuildNavMesh"/>; the surface is in the world while the component is enabled and its object
/// active, and it moves with its object (position and yaw), so a level piece that jumps ahead takes its surface
/// along. Copies of a template share its baked data. Data is baked in the object's own frame.
/// </summary>
public sealed class NavMeshSurface : Component
{
    public CollectObjects collectObjects = CollectObjects.Children;
    /// <summary>Layers whose colliders are baked.</summary>
    public int layerMask = ~0;
    /// <summary>Layers whose colliders only block (walls, buildings): their tops are never walkable.</summary>
    public int notWalkableLayers;
    /// <summary>The area walkable geometry gets.</summary>
    public int defaultArea = NavMesh.WalkableArea;
    /// <summary>
    /// The baked box in the object's frame. A zero size bakes everything collected, shrinking every edge by the
    /// agent's radius; a given size cuts the grid to that box and keeps walkable ground that reaches its sides
    /// whole, so surfaces laid edge to edge (road pieces) join into one.
    /// </summary>
    public Vector3 center;
    public Vector3 size;
    public NavMeshBuildSettings buildSettings = new();
    public NavMeshData? navMeshData;

    [NonSerialized] private NavMeshDataInstance placed;

    /// <summary>Collects the colliders, bakes them into <see cref="navMeshData"/> and puts the result in the world.</summary>
    public void BuildNavMesh()
    {
        var sources = new List<NavMeshBuildSource>();
        NavMeshBuilder.CollectSources(collectObjects == CollectObjects.Children ? transform : null, layerMask, defaultArea, notWalkableLayers, sources);
        var data = NavMeshBuilder.BuildNavMeshData(buildSettings, sources, new Bounds(center, size), transform.position, transform.rotation);
        data.name = name + " NavMesh";
        navMeshData = data;
        if (placed.valid) RemoveData();
        if (isActiveAndEnabled) AddData();
    }

    /// <summary>Puts the baked data in the world at this object's pose (done when the component is enabled).</summary>
    public void AddData()
    {
        if (placed.valid || navMeshData is null || gameObject.IsTemplate) return;
        placed = EngineRuntime.Require().GetSystem<NavMeshWorld>().Add(navMeshData, transform.position, transform.rotation, transform);
    }

    public void RemoveData()
    {
        placed.Remove();
        placed = default;
    }

    protected internal override void OnEnable() => AddData();

    protected internal override void OnDisable() => RemoveData();
}
