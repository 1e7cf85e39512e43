namespace Engine;

/// <summary>A handle to surface data placed in the world; <see cref="Remove"/> takes it out again.</summary>
public readonly struct NavMeshDataInstance
{
    private readonly NavMeshWorld? world;
    private readonly int id;

    internal NavMeshDataInstance(NavMeshWorld world, int id)
    {
        this.world = world;
        this.id = id;
    }

    internal int Id => id;

    /// <summary>True while the data is in the world.</summary>
    public bool valid => world is not null && world.Contains(id);

    public void Remove() => world?.Remove(id);
}
