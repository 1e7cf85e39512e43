using System.Diagnostics;
using Content;
using Engine;
using Engine.Hosting;
using Game.Enemy;
using Game.Race;
using Ostrel;
using Tarvo;
using Testing;

namespace Benchmarks;

/// <summary>
/// What a traffic mode costs: the endless road of <c>Traffic_Time</c> (or <c>Traffic_Fuel</c>) with its 60 traffic
/// cars, police brought up to <c>--police N</c> (default 12) and the player's car carried along the lane at 30 m/s
/// (the pieces leapfrog while it is timed). First in a window with the frame cap off (run it under
/// <c>xvfb-run</c>): p50/p99/max of whole frames over <c>--frames F</c> (default 600) after the police have come;
/// then headless, the simulation alone: wall and process CPU milliseconds per frame over the same number of frames.
/// <c>--screenshot FILE</c> saves the last window frame. Also: a long headless drive (<c>--soak S</c> simulated seconds, default 600; 0 skips it) with the traffic cars
/// in use and pooled, car containers, scene objects, police, managed and resident memory every 30 s.
/// <c>LP_NUM_THREADS=8 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- scene Traffic_Time</c>
/// <c>scene CityRace --soak 0</c> times the race town with its traffic the same way, the player's car standing at
/// the start of the first race.
/// </summary>
public static class SceneBench
{
    public const float Speed = 30f;

    /// <summary>The window frames advance the game by 1/30 s each, not by the time they took: runs of two builds show the same frames (screenshots to compare).</summary>
    private static bool fixedStep;

    /// <summary>The player's speed in <paramref name="scene"/>: carried along the endless road, standing in the town.</summary>
    private static float SpeedIn(string scene) => scene == "CityRace" ? 0f : Speed;

    public static int Run(string[] args)
    {
        string scene = "Traffic_Time";
        int police = 12, frames = 600;
        double soak = 600;
        bool window = true, breakdown = false;
        string? shot = null;
        fixedStep = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--police" when i + 1 < args.Length: police = int.Parse(args[++i]); break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
                case "--soak" when i + 1 < args.Length: soak = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--no-window": window = false; break;
                case "--fixed-step": fixedStep = true; break;
                case "--breakdown": breakdown = true; break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case var s when !s.StartsWith('-'): scene = s; break;
                default: Console.Error.WriteLine($"Unknown option '{args[i]}'"); return 2;
            }
        }
        int rc = 0;
        Console.WriteLine($"scene {scene}: up to {police} police cars, its traffic and the player's car at {SpeedIn(scene)} m/s; LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)"}");
        Console.WriteLine("| run | frames | traffic cars | police | p50 (ms) | p99 (ms) | max (ms) | CPU per frame (ms) |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        if (window) rc |= Window(scene, police, frames, shot, breakdown);
        rc |= Headless(scene, police, frames);
        if (soak > 0) rc |= Soak(scene, soak);
        return rc;
    }

    /// <summary>Brings the police up to <paramref name="police"/> cars: a spawner behind the player for the missing ones, all of them ready to spawn at any speed.</summary>
    private static void MorePolice(int police)
    {
        var spawners = EngineObject.FindObjectsOfType<EnemySpawner>();
        int have = spawners.Sum(s => s.enemyCount);
        foreach (var s in spawners) s.minPlayerSpeed = 0f;
        if (police <= have || spawners.Length == 0) return;
        var extra = Content.Police.CityPolice.Patrol(spawners[0].transform.parent!, "BenchPatrol", police - have, behind: true);
        extra.minPlayerSpeed = 0f;
        Engine.DI.SceneContext.ContainerFor(extra.gameObject).Inject(extra);
    }

    private static void Carry(CarController car, float y, float z, float dt, float speed)
    {
        if (speed == 0f) return;
        var p = car.transform.position;
        car.transform.SetPositionAndRotation(new Vector3(p.X + speed * dt, y, z), Mathf.Euler(0f, 90f, 0f));
    }

    private static (int traffic, int police) Counts()
        => (EngineObject.FindObjectsOfType<TrafficCar>().Length, EngineObject.FindObjectsOfType<EnemyCarController>().Length);

    private static void Hold(CarController car)
    {
        car.RB.isKinematic = true;
        foreach (var injector in EngineObject.FindObjectsOfType<Game.SceneConfiguration.AdditionalComponentInjector>())
            if (injector.Arrest is { } arrest && arrest) arrest.enabled = false;
    }

    // The run's timer and tank, looked up once a scene rather than every frame: a scene-wide search per frame would
    // be counted in the CPU per frame as if the game spent it.
    private static UI.TrafficMod.ReverseTimer? topUpTimer;
    private static TrafficMod.RushTime.FuelSystem? topUpFuel;
    private static bool topUpFound;

    private static void TopUp()
    {
        if (!topUpFound || (topUpTimer is not null && !topUpTimer) || (topUpFuel is not null && !topUpFuel))
        {
            topUpTimer = EngineObject.FindObjectOfType<UI.TrafficMod.ReverseTimer>();
            topUpFuel = EngineObject.FindObjectOfType<TrafficMod.RushTime.FuelSystem>();
            topUpFound = true;
        }
        if (topUpTimer is { } timer && timer && timer.IsRunning && timer.TimeRemaining < 60f) timer.AddTime(60f);
        if (topUpFuel is { } fuel && fuel && fuel.FuelAmount < 50f) fuel.AddGasoline(50f);
    }

    private static int Window(string scene, int police, int frames, string? shot, bool breakdown)
    {
        topUpFound = false;
        using var host = new WindowHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "scene-bench", Guid.NewGuid().ToString("N")), Seed = 1 })
        {
            Uncapped = true,
            Title = "scene benchmark",
            FrameTime = fixedStep ? 1.0 / 30.0 : 0,
        };
        GameContent.Install(host);
        if (!host.Open(out var error))
        {
            Console.Error.WriteLine($"scene: no window: {error}. Run it under xvfb-run.");
            return 3;
        }
        host.Start(scene);
        CarController? car = null;
        for (int i = 0; i < 600 && car is null; i++)
        {
            host.Step();
            if (GameController.Instance?.Player1?.IsInitialized == true) car = GameController.Instance.PlayerCar1;
        }
        if (car is null) { Console.Error.WriteLine("scene: no player car"); return 1; }
        Hold(car);
        MorePolice(police);
        float y = car.transform.position.Y + 4f, z = car.transform.position.Z;
        // Until the police have come (or 40 s of game time), then 60 more frames to settle.
        int warm = 0;
        while ((Counts().police < police && Time.timeAsDouble < 60) || warm < 60)
        {
            if (Counts().police >= police || Time.timeAsDouble >= 60) warm++;
            Carry(car, y, z, Time.deltaTime, SpeedIn(scene));
            TopUp();
            host.Step();
        }
        var times = new double[frames];
        var sw = new Stopwatch();
        var split = breakdown ? new FrameSplit(host.Presenter!, car.transform, frames) : null;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var threads0 = Harness.ThreadTimes();
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        long allocated0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            Carry(car, y, z, Time.deltaTime, SpeedIn(scene));
            TopUp();
            split?.Before();
            sw.Restart();
            host.Step();
            times[i] = sw.Elapsed.TotalMilliseconds;
            split?.After(i, times[i]);
        }
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocated0;
        var threads = Harness.CpuPerFrame(threads0, Harness.ThreadTimes(), frames);
        Report("window, cap off", times, cpu);
        Console.WriteLine($"  window, CPU per frame by thread (ms): main {threads.main:0.0}, busiest other {threads.other} {threads.otherMs:0.0}, shading threads {threads.gl:0.0} (busiest {threads.busiest:0.0}); load average {Harness.LoadAverage()}");
        Console.WriteLine($"  window, main thread allocated {allocated / (double)frames / 1024:0.0} KB a frame; collections {GC.CollectionCount(0) - gc0} young, {GC.CollectionCount(1) - gc1} middle, {GC.CollectionCount(2) - gc2} full");
        split?.Print();
        var p = host.Presenter!;
        Console.WriteLine($"  window, last frame: {p.DrawCalls} draw calls, {p.VerticesDrawn} vertices, {p.BatchedParts} parts in joined batches, {p.CoarseBatches} batches drawn coarse, {p.ShadowsDrawn} contact shadows");
        if (shot is not null)
        {
            host.RequestScreenshot(shot);
            host.Step();
        }
        return host.Log.Any(e => e.IsError) ? 1 : 0;
    }

    private static int Headless(string scene, int police, int frames)
    {
        using var soak = TrafficSoak.Start(scene);
        topUpFound = false;
        MorePolice(police);
        soak.Run(40, SpeedIn(scene), every: 40);
        var car = soak.Car;
        float y = car.transform.position.Y, z = car.transform.position.Z;
        var times = new double[frames];
        var sw = new Stopwatch();
        float dt = 1f / 60f;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            Carry(car, y, z, dt, SpeedIn(scene));
            TopUp();
            sw.Restart();
            soak.Host.Step(dt);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        Report("headless, 1/60 s frames", times, cpu);
        return soak.Host.Log.Any(e => e.IsError) ? 1 : 0;
    }

    private static void Report(string run, double[] times, double cpu)
    {
        var (traffic, police) = Counts();
        Array.Sort(times);
        double P(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
        Console.WriteLine($"| {run} | {times.Length} | {traffic} | {police} | {P(0.5):0.00} | {P(0.99):0.00} | {times[^1]:0.00} | {cpu:0.00} |");
    }

    private static int Soak(string scene, double seconds)
    {
        var wall = Stopwatch.StartNew();
        using var soak = TrafficSoak.Start(scene);
        topUpFound = false;
        var r = soak.Run(seconds, Speed, every: 30);
        Console.WriteLine();
        Console.WriteLine($"soak: {seconds:0} simulated s on the endless road of {scene}, {r.Jumps} piece jumps, {wall.Elapsed.TotalSeconds:0} s wall; NaN positions {r.NaNs}, errors logged {r.Errors}");
        Console.WriteLine("| t (s) | x (m) | traffic in use | traffic pooled | car containers | scene objects | not of traffic cars | police | managed (MB) | resident (MB) |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var s in r.Samples)
            Console.WriteLine($"| {s.Seconds:0} | {s.X:0} | {s.TrafficInUse} | {s.TrafficIdle} | {s.Containers} | {s.Objects} | {s.OtherObjects} | {s.Police} | {s.ManagedMb:0.0} | {s.ResidentMb:0} |");
        if (r.FirstNaN is not null) Console.WriteLine($"  first NaN: {r.FirstNaN}");
        if (r.FirstError is not null) Console.WriteLine($"  first error: {r.FirstError}");
        bool ok = r.NaNs == 0 && r.Errors == 0 && r.MaxTrafficInUse <= 120 && r.MaxContainers <= 4 && r.Growth(s => s.ResidentMb) < 100;
        Console.WriteLine(ok ? "  holds: traffic, pool and containers bounded, resident memory flat, no NaN, no error" : "  FAILED");
        return ok ? 0 : 1;
    }
}
