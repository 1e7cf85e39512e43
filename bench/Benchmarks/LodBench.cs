using Content;
using Content.Cars;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>
/// What the presenter's coarse copies of the cars cost to make and what they save, headless: for every catalogue
/// type, its parts joined as one body (each material its own slot), then for every coarse level the welded copy
/// and the welded and simplified copy that is drawn, with their vertex counts and the time each takes (the best of
/// three rounds, after a warm-up round). The coarse copies are made once per template and level, the first time a
/// copy is seen at that level, and when a dent changes a mesh.
/// <c>dotnet run -c Release --project bench/Benchmarks -- lod</c>
/// </summary>
public static class LodBench
{
    public static int Run(string[] args)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "lod-bench", Guid.NewGuid().ToString("N")), Seed = 1 });
        GameContent.Install(host);
        host.Scenes.Register("Lod", _ => { });
        host.Start("Lod");
        host.Step();
        Console.WriteLine("lod: coarse copies of each car type (vertices; ms to make, best of 3)");
        Console.WriteLine("| car type | joined | level | welded | simplified | weld ms | weld + simplify ms |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        double weldAll = 0, bothAll = 0;
        long weldedAll = 0, simplifiedAll = 0;
        foreach (var name in CarCatalog.TypeNames)
        {
            var template = Resources.Load<GameObject>(CarModels.TemplatePath(name))!;
            var (joined, textured) = Join(template);
            float radius = joined.bounds.extents.Length();
            for (int level = 1; level <= RenderBatcher.CoarseCellShares.Length; level++)
            {
                float cell = MathF.Max(MathF.Round(radius * RenderBatcher.CoarseCellShares[level - 1] * 1000f), 1f) / 1000f;
                var welded = new Mesh();
                var simplified = new Mesh();
                double weldMs = double.MaxValue, bothMs = double.MaxValue;
                for (int round = 0; round < 4; round++)
                {
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    MeshWelder.Weld(joined, welded, cell);
                    long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                    MeshWelder.Coarse(joined, simplified, cell, textured);
                    long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                    if (round == 0) continue;
                    weldMs = Math.Min(weldMs, System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds);
                    bothMs = Math.Min(bothMs, System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
                }
                weldAll += weldMs; bothAll += bothMs;
                weldedAll += welded.vertexCount; simplifiedAll += simplified.vertexCount;
                Console.WriteLine($"| {name} | {joined.vertexCount} | {level} | {welded.vertexCount} | {simplified.vertexCount} | {weldMs:F2} | {bothMs:F2} |");
            }
        }
        Console.WriteLine($"  all types and levels: welded {weldedAll} vertices in {weldAll:F1} ms; simplified {simplifiedAll} vertices in {bothAll:F1} ms (weld included)");
        return 0;
    }

    /// <summary>Every submesh of every part under <paramref name="root"/> in the root's frame, one slot per material; and per slot, whether its material is textured.</summary>
    private static (Mesh joined, bool[] textured) Join(GameObject root)
    {
        var parts = new List<(Mesh mesh, int sub, Matrix4x4 m, int slot)>();
        var slots = new List<Material>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.GetComponent<MeshFilter>()?.sharedMesh is not { } mesh) continue;
            var local = RenderBatcher.LocalIn(r.transform, root.transform);
            var mats = r.MaterialsForDrawing;
            for (int s = 0; s < mats.Length && s < mesh.subMeshCount; s++)
            {
                int slot = slots.IndexOf(mats[s]);
                if (slot < 0) { slot = slots.Count; slots.Add(mats[s]); }
                parts.Add((mesh, s, local, slot));
            }
        }
        var joined = new Mesh();
        MeshJoiner.Join(parts, joined);
        return (joined, slots.Select(m => m.mainTexture is not null).ToArray());
    }
}
