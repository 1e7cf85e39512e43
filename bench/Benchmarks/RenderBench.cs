using System.Diagnostics;
using Content;
using Content.Cars;
using Engine;
using Engine.Hosting;

namespace Benchmarks;

/// <summary>
/// What drawing costs: opens a window (run it under <c>xvfb-run</c>) with the frame cap off and times whole frames
/// (game frame, drawing and the buffer swap) of two scenes: the <c>CarGallery</c> scene (its 16 catalogue cars) and
/// a street with N catalogue cars parked in four lanes ahead of the camera (default 73: a city level's 12 AI
/// cars, 60 traffic cars and the player's). Prints p50/p99 frame times, the draw calls of the last frame and the
/// process's resident memory (now and at its peak), and where the CPU time of a frame went: the main thread (the
/// game, the draw submission and, under software GL, all vertex work) and the GL driver's shading threads (summed,
/// and the busiest one), which stay meaningful on a loaded machine where wall times swell.
/// Options: <c>--cars N</c> (street only), <c>--gallery</c> or <c>--street</c> (one scene), <c>--frames F</c>,
/// <c>--size WxH</c> (window size: a smaller window shows what the pixels cost), <c>--screenshot DIR</c> (a PNG of
/// each scene's last frame; the game's clock then advances 1/60 s a frame, so pictures of two builds compare),
/// <c>--timeline</c> (the drawing thread's wall and CPU time per stretch of the frame),
/// <c>--finish</c> (the same, waiting for the driver to finish before the swap, so the wait and the swap are apart).
/// <c>LP_NUM_THREADS=8 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- render</c>
/// </summary>
public static class RenderBench
{
    public const string StreetScene = "RenderBenchStreet";
    private static readonly List<string> Details = new();

    public static int Run(string[] args)
    {
        int cars = 73, frames = 300, width = 1280, height = 720;
        bool gallery = true, street = true;
        bool timeline = false, finish = false;
        string? shots = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--cars" when i + 1 < args.Length: cars = int.Parse(args[++i]); break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
                case "--gallery": street = false; break;
                case "--street": gallery = false; break;
                case "--timeline": timeline = true; break;
                case "--finish": timeline = finish = true; break;
                case "--screenshot" when i + 1 < args.Length: shots = args[++i]; break;
                case "--size" when i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h]:
                    width = int.Parse(w); height = int.Parse(h); i++;
                    break;
                default: Console.Error.WriteLine($"Unknown option '{args[i]}'"); return 2;
            }
        }
        Console.WriteLine($"render: {width}x{height} window, frame cap off, {frames} frames timed after 90; LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}; load average {Harness.LoadAverage()}");
        Console.WriteLine("| scene | cars | p50 (ms) | p99 (ms) | max (ms) | draw calls | resident (MB) | peak resident (MB) | main thread CPU (ms/frame) | GL threads CPU (ms/frame, busiest) |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        int rc = 0;
        if (gallery) rc |= Measure(CarGallery.SceneName, CarCatalog.TypeNames.Length, frames, width, height, shots, timeline, finish);
        if (street) rc |= Measure(StreetScene, cars, frames, width, height, shots, timeline, finish);
        foreach (var d in Details) Console.WriteLine(d);
        return rc;
    }

    private static int Measure(string scene, int cars, int frames, int width, int height, string? shots, bool timeline, bool finish)
    {
        using var host = new WindowHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "render-bench", Guid.NewGuid().ToString("N")), Seed = 1, ScreenWidth = width, ScreenHeight = height })
        {
            Uncapped = true,
            Title = "render benchmark",
            // Pictures of two builds compare pixel for pixel only when the game's clock does not follow the machine's load.
            FrameTime = shots is not null ? 1.0 / 60.0 : 0,
        };
        GameContent.Install(host);
        host.Scenes.Register(StreetScene, _ => BuildStreet(cars));
        if (!host.Open(out var error))
        {
            Console.Error.WriteLine($"render: no window: {error}. Run it under xvfb-run.");
            return 3;
        }
        var load = new List<string> { $"open {Resident().rss:0}{Split()}" };
        host.Start(scene);
        load.Add($"started {Resident().rss:0}{Split()}");
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            if (i is 0 or 1 or 4 or 8 or 9 or 10 or 20 or 89) load.Add($"frame {i + 1} {Resident().rss:0}{Split()}");
        }
        load.Add($"peak until then {Resident().peak:0}");
        int joinsBefore = host.Presenter!.BatchJoins;
        var times = new double[frames];
        var phases = timeline ? new FrameProbe() : null;
        host.Presenter!.Probe = phases;
        host.Presenter!.FinishBeforeSwap = finish;
        var cpuBefore = Harness.ThreadTimes();
        var sw = new Stopwatch();
        phases?.Reset();
        for (int i = 0; i < frames; i++)
        {
            if (shots is not null && i == frames - 1) host.RequestScreenshot(Path.Combine(shots, scene + ".png"));
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        var cpu = Harness.CpuPerFrame(cpuBefore, Harness.ThreadTimes(), frames);
        Array.Sort(times);
        double P(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
        var (rss, peak) = Resident();
        int calls = host.Presenter!.DrawCalls;
        Console.WriteLine($"| {scene} | {cars} | {P(0.5):0.0} | {P(0.99):0.0} | {times[^1]:0.0} | {calls} | {rss:0} | {peak:0} | {cpu.main:0.0} | {cpu.gl:0.0} ({cpu.busiest:0.0}) |");
        var pr = host.Presenter!;
        Details.Add($"  {scene}, last frame: {pr.VerticesDrawn} vertices, {pr.BatchedParts} parts in joined batches, {pr.CoarseBatches} batches drawn coarse, {pr.ShadowsDrawn} contact shadows; {pr.BatchJoins - joinsBefore} joins over the timed frames; {pr.CachedMeshes} meshes of {pr.CachedVertices} vertices uploaded; busiest other thread {cpu.other} {cpu.otherMs:0.0} ms/frame");
        if (phases is not null)
        {
            var parts = Enum.GetValues<FrameProbe.Phase>()
                .Select(p => (p, t: phases.PerFrame(p)))
                .Where(x => x.t.wall > 0.005)
                .Select(x => $"{x.p} {x.t.wall:0.00}/{x.t.cpu:0.00}");
            Details.Add($"  {scene}, drawing thread per frame, wall/CPU ms: {string.Join(", ", parts)}");
        }
        var gc = GC.GetGCMemoryInfo();
        Details.Add($"  {scene}, memory at the end: managed heap {gc.HeapSizeBytes / 1048576.0:0} MB ({gc.TotalCommittedBytes / 1048576.0:0} MB committed){CHeap()}; heap given back {host.HeapSettles}× after the scene load, the last in {host.LastHeapSettleMilliseconds:0} ms");
        Details.Add($"  {scene}, resident (MB) while it loads: {string.Join(", ", load)}");
        // What of the managed heap is live (after the figures above are taken): the rest waits for a collection.
        GC.Collect();
        Details.Add($"  {scene}, live managed heap after a full collection: {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0} MB; collections during the run: {GC.CollectionCount(0)} young, {GC.CollectionCount(1)} middle, {GC.CollectionCount(2)} full");
        var errors = host.Log.Where(e => e.IsError).Select(e => e.Message).Take(3).ToList();
        foreach (var e in errors) Details.Add($"  {scene} error: {e}");
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>", C heap N MB in use, M MB free" from glibc's allocator (empty where there is none).</summary>
    private static string CHeap()
    {
        if (!OperatingSystem.IsLinux()) return "";
        try
        {
            var mi = mallinfo2();
            return $", C heap {mi.uordblks / 1048576.0:0} MB in use and {mi.fordblks / 1048576.0:0} MB free";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct MallInfo2 { public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost; }

    [System.Runtime.InteropServices.DllImport("libc.so.6")]
    private static extern MallInfo2 mallinfo2();

    /// <summary>" (managed M committed, C heap N in use)": what the resident memory is made of, in MB.</summary>
    private static string Split()
    {
        string c = "";
        if (OperatingSystem.IsLinux())
        {
            try { c = $", C {mallinfo2().uordblks / 1048576.0:0}"; }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return $" (managed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0}{c})";
    }

    /// <summary>Resident and peak resident memory of the process, in MB (Linux; zeros elsewhere).</summary>
    private static (double rss, double peak) Resident()
    {
        double rss = 0, peak = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line) / 1024.0;
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line) / 1024.0;
            }
        }
        catch (IOException) { }
        return (rss, peak);
        static double Kb(string line) => double.Parse(line.Split(':')[1].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A straight street: asphalt between two pavements, N catalogue cars (each type in turn) parked in four lanes
    /// 9 m apart, the camera behind the first row looking down the street, a low sun from the side.
    /// </summary>
    private static void BuildStreet(int cars)
    {
        RenderSettings.skyColor = new Color(0.45f, 0.65f, 0.9f);
        RenderSettings.horizonColor = new Color(0.86f, 0.9f, 0.94f);
        RenderSettings.ambientLight = new Color(0.38f, 0.4f, 0.45f);
        RenderSettings.fog = true;
        RenderSettings.fogDensity = 0.003f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathf.Euler(50, -35, 0);
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.intensity = 1.1f;
        light.shadows = true;

        int rows = (cars + 3) / 4;
        float length = rows * 9f + 60f;
        Slab("Street", new Vector3(0, -0.5f, length * 0.5f - 20f), new Vector3(16, 1, length), new Color(0.22f, 0.23f, 0.25f));
        Slab("PavementL", new Vector3(-10, -0.4f, length * 0.5f - 20f), new Vector3(4, 1, length), new Color(0.55f, 0.55f, 0.53f));
        Slab("PavementR", new Vector3(10, -0.4f, length * 0.5f - 20f), new Vector3(4, 1, length), new Color(0.55f, 0.55f, 0.53f));
        EngineObject.Instantiate(Resources.Load<GameObject>(Content.Vehicles.VehicleContent.GroundDetectionPath)!).name = "GroundDetection";

        var names = CarCatalog.TypeNames;
        float[] lanes = [-6f, -2f, 2f, 6f];
        for (int i = 0; i < cars; i++)
        {
            var pos = new Vector3(lanes[i % 4], 0.1f, 6f + (i / 4) * 9f);
            var template = Resources.Load<GameObject>(CarModels.TemplatePath(names[i % names.Length]))!;
            EngineObject.Instantiate(template, pos, Quaternion.Identity).name = names[i % names.Length] + i;
        }

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.farClipPlane = 500f;
        cam.transform.position = new Vector3(0f, 4.5f, -8f);
        cam.transform.LookAt(new Vector3(0f, 0.5f, 40f));
    }

    private static void Slab(string name, Vector3 pos, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = pos;
        go.transform.localScale = size;
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(Vector3.One);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(color) { name = name, smoothness = 0.2f };
        go.AddComponent<BoxCollider>();
        go.AddComponent<Tarvo.ObjectGroundEntity>().GroundType = Tarvo.GroundType.Asphalt;
    }
}
