namespace Engine;

/// <summary>
/// Coarse copies of whole meshes (every submesh kept, <see cref="MeshWelder"/>), by mesh, its versions and the
/// cell, made when first asked for and destroyed once not asked for during <see cref="KeepFrames"/> frames (or
/// when their mesh is gone). Main thread only.
/// </summary>
internal sealed class WeldedCopies
{
    public const int KeepFrames = 60;

    private readonly Dictionary<(Mesh mesh, int vertex, int topology, float cell), (Mesh copy, int used)> copies = new();
    private readonly List<(Mesh mesh, int vertex, int topology, float cell)> gone = new();

    /// <summary>Copies made since start.</summary>
    public int Made { get; private set; }
    public int Count => copies.Count;

    public Mesh Get(Mesh mesh, float cell, int frame)
    {
        var key = (mesh, mesh.vertexVersion, mesh.topologyVersion, cell);
        if (copies.TryGetValue(key, out var known))
        {
            copies[key] = (known.copy, frame);
            return known.copy;
        }
        // The mesh changed since its older copies were made: they will not be asked for again.
        gone.Clear();
        foreach (var k in copies.Keys)
            if (ReferenceEquals(k.mesh, mesh) && (k.vertex != key.Item2 || k.topology != key.Item3)) gone.Add(k);
        Drop(gone);
        var copy = new Mesh { name = mesh.name + " (coarse)" };
        MeshWelder.Coarse(mesh, copy, cell);
        copies[key] = (copy, frame);
        Made++;
        return copy;
    }

    /// <summary>Destroys the copies not asked for lately.</summary>
    public void Trim(int frame)
    {
        gone.Clear();
        foreach (var (k, v) in copies)
            if (frame - v.used > KeepFrames || !k.mesh.IsAlive) gone.Add(k);
        Drop(gone);
    }

    private void Drop(List<(Mesh mesh, int vertex, int topology, float cell)> keys)
    {
        foreach (var k in keys)
        {
            EngineObject.DestroyImmediate(copies[k].copy);
            copies.Remove(k);
        }
    }
}
