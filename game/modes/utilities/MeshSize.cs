using Engine;

namespace Game.Utilities;

/// <summary>Holds a mesh filter for level-authoring tools; no behaviour of its own.</summary>
public class MeshSize : Component
{
    public MeshFilter? meshFilter;
}
