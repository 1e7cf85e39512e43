using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// The GPU copies of the engine's meshes, keyed by the mesh object. A submesh becomes one or more Raylib meshes of
/// at most <see cref="MaxChunkVertices"/> vertices (Raylib draws with 16-bit indices). A changed
/// <see cref="Mesh.vertexVersion"/> re-sends positions and normals only; a changed
/// <see cref="Mesh.topologyVersion"/> rebuilds everything. Entries of destroyed meshes are released, and those of
/// meshes no longer drawn beyond an idle budget.
/// Main thread, window open.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    public const int MaxChunkVertices = 65535;
    /// <summary>Frames a mesh may go undrawn before its buffers may be released.</summary>
    public const int EvictAfterFrames = 300;
    /// <summary>
    /// Most vertices the buffers of meshes not drawn for <see cref="EvictAfterFrames"/> may hold together (the
    /// longest undrawn are released first). Meshes come round again: the pieces of an endless road leapfrogging
    /// ahead, a car's coarse copies as it passes through the levels. Uploaded again, a dozen of them in one frame
    /// each cost it a wait for the GL driver; kept, they cost some memory (under software GL, ~50 bytes a vertex).
    /// </summary>
    public const int IdleVertexBudget = 300_000;

    internal sealed class Chunk
    {
        public Raylib_cs.Mesh Gpu;
        public int[] Source = [];   // local vertex → engine vertex
        /// <summary>The chunk has vertex colours (else the shader needs none).</summary>
        public bool HasColors;
        /// <summary>Bounding sphere in mesh space (for culling), from the uploaded positions.</summary>
        public Vector3 Centre;
        public float Radius;

        public void FitBounds(ReadOnlySpan<Vector3> vs)
        {
            if (vs.IsEmpty) { Centre = default; Radius = 0; return; }
            Vector3 min = vs[0], max = vs[0];
            foreach (var v in vs) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            Centre = (min + max) * 0.5f;
            Radius = (max - min).Length() * 0.5f;
        }
    }

    internal sealed class Entry
    {
        public int TopologyVersion, VertexVersion;
        public int LastUsedFrame;
        public bool ComputedNormals;
        public Chunk[][] Submeshes = [];
    }

    private readonly Dictionary<Engine.Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Engine.Mesh mesh, Entry entry)> idle = new();
    private readonly int idleVertexBudget;

    public GpuMeshCache(int idleVertexBudget = IdleVertexBudget) => this.idleVertexBudget = idleVertexBudget;
    private int[] remap = [];
    private Vector3[] scratchNormals = [];
    private Vector3[] scratchPositions = [], scratchUploadNormals = [];

    public int Count => entries.Count;
    public int ChunkCount => entries.Values.Sum(e => e.Submeshes.Sum(s => s.Length));
    /// <summary>Vertices held on the GPU side (under software GL, in the process's memory).</summary>
    public long VertexCount => entries.Values.Sum(e => e.Submeshes.Sum(s => s.Sum(c => (long)c.Source.Length)));
    /// <summary>Full uploads and partial (vertex) updates since start; tests and the overlay read them.</summary>
    public int Uploads { get; private set; }
    public int VertexUpdates { get; private set; }

    public bool Contains(Engine.Mesh mesh) => entries.ContainsKey(mesh);

    /// <summary>Full uploads of meshes released before for not being drawn a while (the benchmarks read it).</summary>
    public int Reuploads { get; private set; }
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine.Mesh, object> released = new();

    /// <summary>The chunks of every submesh of <paramref name="mesh"/>, uploaded or refreshed as needed.</summary>
    public Chunk[][] Get(Engine.Mesh mesh, int frame)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            if (released.Remove(mesh)) Reuploads++;
            Build(mesh, e);
            entries[mesh] = e;
        }
        else if (e.TopologyVersion != mesh.topologyVersion)
        {
            Release(e);
            Build(mesh, e);
        }
        else if (e.VertexVersion != mesh.vertexVersion)
        {
            Refresh(mesh, e);
        }
        e.LastUsedFrame = frame;
        return e.Submeshes;
    }

    /// <summary>Releases entries of destroyed meshes, and of meshes not drawn for a while beyond <see cref="IdleVertexBudget"/>.</summary>
    public void Evict(int frame)
    {
        List<Engine.Mesh>? gone = null;
        idle.Clear();
        foreach (var (mesh, e) in entries)
        {
            if (!mesh.IsAlive) (gone ??= new()).Add(mesh);
            else if (frame - e.LastUsedFrame > EvictAfterFrames) idle.Add((mesh, e));
        }
        if (idle.Count > 0)
        {
            idle.Sort((a, b) => b.entry.LastUsedFrame.CompareTo(a.entry.LastUsedFrame));
            long vertices = 0;
            foreach (var (mesh, e) in idle)
            {
                foreach (var sub in e.Submeshes)
                    foreach (var c in sub) vertices += c.Source.Length;
                if (vertices > idleVertexBudget) (gone ??= new()).Add(mesh);
            }
        }
        if (gone is null) return;
        foreach (var m in gone)
        {
            if (m.IsAlive) released.AddOrUpdate(m, released);
            Release(entries[m]);
            entries.Remove(m);
        }
    }

    private void Build(Engine.Mesh mesh, Entry e)
    {
        e.TopologyVersion = mesh.topologyVersion;
        e.VertexVersion = mesh.vertexVersion;
        int n = mesh.vertexCount;
        var pos = mesh.VertexSpan;
        var nrm = Normals(mesh, out e.ComputedNormals);
        var uv = mesh.UvSpan.Length == n ? mesh.UvSpan : default;
        var col = mesh.ColorSpan.Length == n ? mesh.ColorSpan : default;
        var slot = mesh.SlotSpan.Length == n ? mesh.SlotSpan : default;
        if (remap.Length < n) remap = new int[Math.Max(n, remap.Length * 2)];
        Array.Fill(remap, -1, 0, n);

        e.Submeshes = new Chunk[mesh.subMeshCount][];
        var local = new List<int>();
        var indices = new List<ushort>();
        var chunks = new List<Chunk>();
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            chunks.Clear();
            var tris = mesh.TriangleSpan(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue; // stale triangle after a vertex-count change
                if (local.Count + 3 > MaxChunkVertices) Flush(local, indices, chunks, pos, nrm, uv, col, slot, mesh.isDynamic);
                indices.Add(Local(a, local)); indices.Add(Local(b, local)); indices.Add(Local(c, local));
            }
            Flush(local, indices, chunks, pos, nrm, uv, col, slot, mesh.isDynamic);
            e.Submeshes[s] = chunks.ToArray();
        }
        Uploads++;
    }

    private ushort Local(int v, List<int> local)
    {
        if (remap[v] < 0) { remap[v] = local.Count; local.Add(v); }
        return (ushort)remap[v];
    }

    private unsafe void Flush(List<int> local, List<ushort> indices, List<Chunk> chunks,
        ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> col, ReadOnlySpan<float> slot, bool dynamic)
    {
        if (indices.Count == 0) { ClearRemap(local); return; }
        var gpu = new Raylib_cs.Mesh(local.Count, indices.Count / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        if (!col.IsEmpty) gpu.AllocColors();
        if (!slot.IsEmpty) gpu.AllocTexCoords2();
        gpu.AllocIndices();
        var vs = new Span<Vector3>(gpu.Vertices, local.Count);
        var ns = new Span<Vector3>(gpu.Normals, local.Count);
        var ts = new Span<Vector2>(gpu.TexCoords, local.Count);
        for (int i = 0; i < local.Count; i++)
        {
            int v = local[i];
            vs[i] = pos[v];
            ns[i] = nrm[v];
            ts[i] = uv.IsEmpty ? default : uv[v];
        }
        if (!col.IsEmpty)
        {
            var cs = new Span<Color32>(gpu.Colors, local.Count);
            for (int i = 0; i < local.Count; i++) cs[i] = col[local[i]];
        }
        if (!slot.IsEmpty)
        {
            // The material slot in the second texture coordinate (the shader's table index).
            var ss = new Span<Vector2>(gpu.TexCoords2, local.Count);
            for (int i = 0; i < local.Count; i++) ss[i] = new Vector2(slot[local[i]], 0f);
        }
        var ids = new Span<ushort>(gpu.Indices, indices.Count);
        for (int i = 0; i < indices.Count; i++) ids[i] = indices[i];
        Raylib.UploadMesh(ref gpu, dynamic);
        var chunk = new Chunk { Gpu = gpu, Source = local.ToArray(), HasColors = !col.IsEmpty };
        chunk.FitBounds(vs);
        DropVertexArrays(ref chunk.Gpu);
        chunks.Add(chunk);
        ClearRemap(local);
        indices.Clear();
    }

    /// <summary>
    /// Frees the CPU side of an uploaded mesh's vertex attributes: the driver holds its own copy (under software GL
    /// in the process's memory too), and a refresh writes through a scratch buffer. The indices stay: Raylib draws
    /// indexed only while the mesh has them.
    /// </summary>
    private static unsafe void DropVertexArrays(ref Raylib_cs.Mesh gpu)
    {
        Raylib.MemFree(gpu.Vertices); gpu.Vertices = null;
        Raylib.MemFree(gpu.Normals); gpu.Normals = null;
        Raylib.MemFree(gpu.TexCoords); gpu.TexCoords = null;
        Raylib.MemFree(gpu.Colors); gpu.Colors = null;
        Raylib.MemFree(gpu.TexCoords2); gpu.TexCoords2 = null;
    }

    private void ClearRemap(List<int> local)
    {
        foreach (var v in local) remap[v] = -1;
        local.Clear();
    }

    private unsafe void Refresh(Engine.Mesh mesh, Entry e)
    {
        e.VertexVersion = mesh.vertexVersion;
        var pos = mesh.VertexSpan;
        var nrm = Normals(mesh, out _);
        foreach (var sub in e.Submeshes)
            foreach (var ch in sub)
            {
                int count = ch.Source.Length;
                if (scratchPositions.Length < count) { scratchPositions = new Vector3[count]; scratchUploadNormals = new Vector3[count]; }
                var vs = scratchPositions.AsSpan(0, count);
                var ns = scratchUploadNormals.AsSpan(0, count);
                for (int i = 0; i < count; i++)
                {
                    int v = ch.Source[i];
                    vs[i] = pos[v];
                    ns[i] = nrm[v];
                }
                ch.FitBounds(vs);
                fixed (Vector3* pv = vs) Raylib.UpdateMeshBuffer(ch.Gpu, 0, pv, count * sizeof(Vector3), 0);
                fixed (Vector3* pn = ns) Raylib.UpdateMeshBuffer(ch.Gpu, 2, pn, count * sizeof(Vector3), 0);
            }
        VertexUpdates++;
    }

    /// <summary>The mesh's normals, or smooth ones computed here when it has none (the mesh itself is left alone).</summary>
    private ReadOnlySpan<Vector3> Normals(Engine.Mesh mesh, out bool computed)
    {
        int n = mesh.vertexCount;
        computed = mesh.NormalSpan.Length != n;
        if (!computed) return mesh.NormalSpan;
        if (scratchNormals.Length < n) scratchNormals = new Vector3[n];
        var acc = scratchNormals.AsSpan(0, n);
        acc.Clear();
        var pos = mesh.VertexSpan;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var tris = mesh.TriangleSpan(s);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
                var fn = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
                acc[a] += fn; acc[b] += fn; acc[c] += fn;
            }
        }
        for (int i = 0; i < n; i++)
        {
            float len = acc[i].Length();
            acc[i] = len > 1e-12f ? acc[i] / len : Vector3.UnitY;
        }
        return acc;
    }

    private static void Release(Entry e)
    {
        foreach (var sub in e.Submeshes)
            foreach (var ch in sub) Raylib.UnloadMesh(ch.Gpu);
        e.Submeshes = [];
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Release(e);
        entries.Clear();
    }
}
