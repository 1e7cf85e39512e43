using Content;
using Content.Cars;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>
/// What the cars cost in managed memory, headless: for every catalogue type, the bytes that stay reachable after
/// its template is built (meshes, damage data, colliders, sounds, the dashboard) and after each of two copies is
/// placed and has run a frame (what a copy adds over the template it shares its meshes with). Full collections
/// around each step; the copies stand 12 m apart on nothing, so no contacts are made.
/// <c>dotnet run -c Release --project bench/Benchmarks -- carmemory</c>
/// </summary>
public static class CarMemoryBench
{
    public static int Run(string[] args)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "carmemory-bench", Guid.NewGuid().ToString("N")), Seed = 1 });
        GameContent.Install(host);
        host.Scenes.Register("CarMemory", _ => { });
        host.Start("CarMemory");
        host.Step();
        static long Live()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            return GC.GetTotalMemory(forceFullCollection: true);
        }
        static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        Console.WriteLine("carmemory: managed bytes kept, MB (full collections around each step)");
        Console.WriteLine("| car type | template | first copy | second copy |");
        Console.WriteLine("|---|---:|---:|---:|");
        var kept = new List<GameObject>();
        long start = Live();
        int placed = 0;
        foreach (var name in CarCatalog.TypeNames)
        {
            long before = Live();
            var template = Resources.Load<GameObject>(CarModels.TemplatePath(name))!;
            long built = Live();
            var copies = new long[2];
            for (int c = 0; c < copies.Length; c++)
            {
                long was = Live();
                kept.Add(EngineObject.Instantiate(template, new Vector3(12f * placed++, 0f, 0f), Quaternion.Identity));
                host.Step();
                copies[c] = Live() - was;
            }
            Console.WriteLine($"| {name} | {Mb(built - before)} | {Mb(copies[0])} | {Mb(copies[1])} |");
        }
        Console.WriteLine($"  all {CarCatalog.TypeNames.Length} templates and {kept.Count} copies: {Mb(Live() - start)} MB");
        GC.KeepAlive(kept);
        return 0;
    }
}
