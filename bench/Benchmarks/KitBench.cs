using System.Diagnostics;
using Content;
using Content.Kit;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>
/// What the level kit costs: painting each surface texture (done once per process, on first use), and building
/// the test track and the car gallery headless (textures already painted) — scene load with its merged meshes and
/// colliders — with the level's draws, triangles and colliders.
/// <c>dotnet run -c Release --project bench/Benchmarks -- kit</c>
/// </summary>
public static class KitBench
{
    public static void Run(string[] args)
    {
        Console.WriteLine("| texture | size | paint (ms) |");
        Console.WriteLine("|---|---|---:|");
        double total = 0;
        foreach (var s in Enum.GetValues<Surface>().Where(s => s != Surface.YellowPaint))
        {
            KitTextures.Create(s); // warm up the painter's code
            var sw = Stopwatch.StartNew();
            var t = KitTextures.Create(s);
            double ms = sw.Elapsed.TotalMilliseconds;
            total += ms;
            Console.WriteLine($"| {s} | {t.width}×{t.height} | {ms:0.0} |");
        }
        Console.WriteLine($"| all | | {total:0} |");
        Console.WriteLine();
        Console.WriteLine("| scene | build (ms, median of 9) | merged meshes | triangles drawn | triangle colliders | box colliders |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        foreach (var scene in new[] { PrototypeScene.Name, CarGallery.SceneName }) Measure(scene);
    }

    private static void Measure(string scene)
    {
        var times = new List<double>();
        (int meshes, int tris, int meshColliders, int boxes) counts = default;
        for (int i = 0; i < 10; i++)
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "kit-bench", Guid.NewGuid().ToString("N")) });
            GameContent.Install(host);
            var sw = Stopwatch.StartNew();
            host.Start(scene);
            if (i > 0) times.Add(sw.Elapsed.TotalMilliseconds);
            var level = GameObject.Find("Level")!;
            var filters = level.transform.Find("Geometry")!.GetComponentsInChildren<MeshFilter>();
            counts = (filters.Length, filters.Sum(f => f.sharedMesh!.triangles.Length / 3),
                level.GetComponentsInChildren<MeshCollider>().Sum(c => c.sharedMesh!.triangles.Length / 3),
                level.GetComponentsInChildren<BoxCollider>().Length);
            try { Directory.Delete(host.Options.DataDir!, true); } catch (IOException) { }
        }
        times.Sort();
        Console.WriteLine($"| {scene} | {times[times.Count / 2]:0.0} | {counts.meshes} | {counts.tris} | {counts.meshColliders} | {counts.boxes} |");
    }
}
