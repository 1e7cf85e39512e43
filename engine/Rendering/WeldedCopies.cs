namespace Engine;

/// <summary>
/// Coarse copies of whole meshes (every submesh kept, <see cref="MeshWelder"/>), by mesh, its versions and the
/// cell, made when first asked for and destroyed once not asked for during <see cref="KeepFrames"/> frames (or
/// when their mesh is gone). With an idle budget, copies not asked for lately are kept while they hold no more
/// vertices together than the budget, the longest unused going first: level meshes that come round again (the
/// pieces of an endless road leapfrogging ahead) find their copies made. With <see cref="Builds"/>, copies are made
/// off the main thread from a snapshot of the mesh, and until one is there and taken up (a few a frame:
/// <see cref="TakeFinished"/>) the mesh is drawn from its copy at the nearest other cell, or as it is. Main thread only.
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

    /// <summary>Makes the copies off the main thread (null: on it, when first asked for).</summary>
    internal CoarseBuilds? Builds { get; set; }

    private readonly Dictionary<(Mesh mesh, int vertex, int topology, float cell), CoarseBuilds.Build> building = new();

    public Mesh Get(Mesh mesh, float cell, int frame)
    {
        var key = (mesh, mesh.vertexVersion, mesh.topologyVersion, cell);
        if (copies.TryGetValue(key, out var known))
        {
            copies[key] = (known.copy, frame);
            return known.copy;
        }
        if (Builds is { Failed: false } builds)
        {
            builds.Poll();
            if (!building.TryGetValue(key, out var b))
            {
                // The snapshot the worker reads: the mesh as it is now, in a copy of its own.
                if (builds.HasRoom)
                {
                    long taken = System.Diagnostics.Stopwatch.GetTimestamp();
                    var snapshot = (Mesh)mesh.CloneAsset();
                    builds.TookSnapshot(taken);
                    building[key] = builds.Start(snapshot, cell, null, mesh.name + " (coarse)");
                }
                return Meanwhile(key, frame);
            }
            // Taken up only within the frame's share (see CoarseBuilds.TryAdopt): meanwhile the stand-in stays.
            if (!b.Done || (b.Error is null && !b.Cancelled && !builds.TryAdopt(b.Result.vertexCount))) return Meanwhile(key, frame);
            building.Remove(key);
            if (b.Error is null && !b.Cancelled)
            {
                DropOlder(key);
                copies[key] = (b.Result, frame);
                return b.Result;
            }
            // It failed (or was cancelled): made on the main thread below.
            CoarseBuilds.Discard(b);
        }
        DropOlder(key);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var copy = new Mesh { name = mesh.name + " (coarse)" };
        MeshWelder.Coarse(mesh, copy, cell);
        BuildMs += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        copies[key] = (copy, frame);
        Made++;
        return copy;
    }

    /// <summary>The mesh changed since its older copies were made: they will not be asked for again.</summary>
    private void DropOlder((Mesh mesh, int vertex, int topology, float cell) key)
    {
        gone.Clear();
        foreach (var k in copies.Keys)
            if (ReferenceEquals(k.mesh, key.mesh) && (k.vertex != key.vertex || k.topology != key.topology)) gone.Add(k);
        Drop(gone);
    }

    /// <summary>What stands in for a copy being made: the mesh's copy at the nearest other cell (the finer first), else the mesh itself.</summary>
    private Mesh Meanwhile((Mesh mesh, int vertex, int topology, float cell) key, int frame)
    {
        (Mesh mesh, int vertex, int topology, float cell)? best = null;
        foreach (var k in copies.Keys)
        {
            if (!ReferenceEquals(k.mesh, key.mesh) || k.vertex != key.vertex || k.topology != key.topology) continue;
            if (best is not { } x || Nearer(k.cell, x.cell, key.cell)) best = k;
        }
        if (best is not { } found) return key.mesh;
        var c = copies[found].copy;
        copies[found] = (c, frame);
        return c;
    }

    /// <summary>Whether cell <paramref name="a"/> is nearer <paramref name="wanted"/> than <paramref name="b"/>: finer than it before coarser, and then the closest.</summary>
    private static bool Nearer(float a, float b, float wanted)
    {
        bool fa = a < wanted, fb = b < wanted;
        if (fa != fb) return fa;
        return MathF.Abs(a - wanted) < MathF.Abs(b - wanted);
    }

    /// <summary>
    /// Takes up the copies made off the main thread since the last frame, within the frame's share (the rest wait
    /// for a later frame, their stand-ins drawn meanwhile), each into <paramref name="adopted"/> so the caller can
    /// upload it before the frame's first draw; drops those of meshes that changed or went. Once a frame, at its
    /// start (<see cref="Get"/> takes up a copy it finds made too, within the same share).
    /// </summary>
    public void TakeFinished(int frame, List<Mesh>? adopted = null)
    {
        if (Builds is not { } builds || building.Count == 0) return;
        builds.Poll();
        CancelStale();
        foreach (var (k, b) in building)
        {
            if (!b.Done) continue;
            if (b.Cancelled || b.Error is not null)
            {
                // A failed one is made on the main thread when next asked for.
                building.Remove(k);
                CoarseBuilds.Discard(b);
                continue;
            }
            if (!builds.TryAdopt(b.Result.vertexCount)) continue;
            building.Remove(k);
            DropOlder(k);
            copies[k] = (b.Result, frame);
            adopted?.Add(b.Result);
        }
    }

    /// <summary>Cancels the builds whose mesh changed or went.</summary>
    private void CancelStale()
    {
        foreach (var (k, b) in building)
            if (!k.mesh.IsAlive || k.vertex != k.mesh.vertexVersion || k.topology != k.mesh.topologyVersion) b.Cancelled = true;
    }

    /// <summary>Destroys the copies not asked for lately; cancels the builds whose mesh changed or went (the copies made but not yet taken up wait for <see cref="TakeFinished"/> or <see cref="Get"/>).</summary>
    public void Trim(int frame)
    {
        Builds?.Poll();
        CancelStale();
        foreach (var (k, b) in building)
        {
            if (!b.Done || !(b.Cancelled || b.Error is not null)) continue;
            building.Remove(k);
            CoarseBuilds.Discard(b);
        }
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
