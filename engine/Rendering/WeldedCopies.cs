namespace Engine;

/// <summary>
/// Coarse copies of whole meshes (every submesh kept, <see cref="MeshWelder"/>), by mesh, its versions and the
/// cell, made when first asked for and destroyed once not asked for during <see cref="KeepFrames"/> frames (or
/// when their mesh is gone). With an idle budget, copies not asked for lately are kept while they hold no more
/// vertices together than the budget, the longest unused going first: level meshes that come round again (the
/// pieces of an endless road leapfrogging ahead) find their copies made. Main thread only.
/// </summary>
internal sealed class WeldedCopies(int idleVertexBudget = 0)
{
    public const int KeepFrames = 60;

    private readonly Dictionary<(Mesh mesh, int vertex, int topology, float cell), (Mesh copy, int used)> copies = new();
    private readonly List<(Mesh mesh, int vertex, int topology, float cell)> gone = new();

    /// <summary>Copies made since start.</summary>
    public int Made { get; private set; }
    public int Count => copies.Count;
    /// <summary>Milliseconds spent making copies since start (the benchmarks read it).</summary>
    public double BuildMs { get; private set; }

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
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var copy = new Mesh { name = mesh.name + " (coarse)" };
        MeshWelder.Coarse(mesh, copy, cell);
        BuildMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        copies[key] = (copy, frame);
        Made++;
        return copy;
    }

    /// <summary>Destroys the copies not asked for lately.</summary>
    public void Trim(int frame)
    {
        gone.Clear();
        idle.Clear();
        foreach (var (k, v) in copies)
        {
            if (!k.mesh.IsAlive) gone.Add(k);
            else if (frame - v.used > KeepFrames) idle.Add((k, v.used));
        }
        if (idle.Count > 0)
        {
            idle.Sort((a, b) => b.used.CompareTo(a.used));
            long vertices = 0;
            foreach (var (k, _) in idle)
            {
                vertices += copies[k].copy.vertexCount;
                if (vertices > idleVertexBudget) gone.Add(k);
            }
        }
        Drop(gone);
    }

    private readonly List<((Mesh mesh, int vertex, int topology, float cell) key, int used)> idle = new();

    private void Drop(List<(Mesh mesh, int vertex, int topology, float cell)> keys)
    {
        foreach (var k in keys)
        {
            EngineObject.DestroyImmediate(copies[k].copy);
            copies.Remove(k);
        }
    }
}
