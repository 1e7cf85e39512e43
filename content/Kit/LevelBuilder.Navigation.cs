using Engine;

namespace Content.Kit;

public sealed partial class LevelBuilder
{
    /// <summary>
    /// Bakes the level's navigation surface (on <see cref="Root"/>, in the world at once) over <paramref name="area"/>
    /// (its x and z; a height of 0 takes the level's). Every static collider of the level counts: what wheels run on
    /// is walkable where it is level enough, what stands on the obstacle layer (buildings, walls, trunks, posts)
    /// only blocks, and triggers are left out. The ground that runs on beyond the area is cut there, not shrunk as
    /// an edge. Call once the level is finished; calling again bakes anew.
    /// </summary>
    public NavMeshSurface Navigation(Bounds area, NavMeshBuildSettings? settings = null)
    {
        if (!Finished) throw new InvalidOperationException($"The level '{Root.name}' must be finished before its navigation is baked.");
        if (!(area.size.X > 0 && area.size.Z > 0)) throw new ArgumentOutOfRangeException(nameof(area), "The navigation area needs a width and a depth.");
        var surface = Root.GetComponent<NavMeshSurface>() ?? Root.AddComponent<NavMeshSurface>();
        surface.collectObjects = CollectObjects.Children;
        surface.notWalkableLayers = 1 << ObstacleLayer;
        surface.center = Root.transform.InverseTransformPoint(area.center);
        surface.size = area.size;
        if (settings is not null) surface.buildSettings = settings.Copy();
        surface.BuildNavMesh();
        return surface;
    }
}
