namespace Engine;

/// <summary>Holds the mesh an object draws (and that a mesh collider may use).</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    private bool ownsInstance;

    public Mesh? sharedMesh
    {
        get => shared;
        set { shared = value; ownsInstance = false; }
    }

    /// <summary>This object's own copy of the mesh, made on first access, so changing it leaves other users alone.</summary>
    public Mesh? mesh
    {
        get
        {
            if (shared is null) return null;
            if (!ownsInstance)
            {
                shared = (Mesh)shared.CloneAsset();
                ownsInstance = true;
            }
            return shared;
        }
        set { shared = value; ownsInstance = value is not null; }
    }
}
