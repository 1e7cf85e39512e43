using Engine;

namespace Game.Utilities;

/// <summary>Holds a mesh and mesh colliders for level-authoring tools; no behaviour of its own.</summary>
public class MeshOnSceneCleaner : Component
{
    public Mesh? targetmesh;
    public MeshCollider[] targetsCollider = [];
}
