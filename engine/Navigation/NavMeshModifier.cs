namespace Engine;

/// <summary>
/// Changes how the colliders on this object and below it (down to the next modifier) take part in a bake:
/// left out entirely, or given another area — <see cref="NavMesh.NotWalkableArea"/> makes them only block.
/// </summary>
public sealed class NavMeshModifier : Component
{
    public bool ignoreFromBuild;
    public bool overrideArea;
    public int area;
}
