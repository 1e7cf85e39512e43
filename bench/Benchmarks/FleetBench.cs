using System.Diagnostics;
using Content;
using Content.Cars;
using Content.Damage;
using Content.Kit;
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Game.Cars;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Tarvo;

namespace Benchmarks;

/// <summary>
/// What a driven fleet costs: N shipped car templates, each with its health object, driven by a control source at
/// full throttle with a slow sinusoidal steer for 10 simulated seconds of 0.02 s frames (one physics step each) on
/// a flat asphalt pad. The spawn frame is timed apart. Prints CPU time (all threads of the process) and wall time
/// in ms per car per simulated second at 1, 10, 30 and 50 cars, and, in the same run, the same figures for the
/// bare floor: Jitter2 alone with a box body and four suspension rays per car, and the ratio to it.
/// With <c>--ai</c> every fleet runs a second time with race AI drivers in place of the scripted control, spaced
/// round one 2.1 km stadium loop (rays, route lookups and following included), and the table gains its figures
/// and the AI drivers' own share (AI fleet minus scripted fleet).
/// A camera with the audio listener looks on from behind the fleet's middle, so the cars near it are heard and show
/// their effects as in a level. With <c>--fx</c> every fleet runs a second time with the cars' sound, effects and
/// lights switched off (as a garage preview has them), and the table gains those figures and the share they cost.
/// Options: <c>--type CarType</c> (default CityHatch), <c>--mixed</c> (every catalogue car in turn),
/// <c>--cars 1,10,30</c>, <c>--seconds S</c>, <c>--repeats N</c> (best of N runs of each figure, default 3; more on a
/// busy machine), <c>--threads</c> (CPU time per thread of the largest fleet), <c>--ai</c>,
/// <c>--fx</c> (in place of <c>--ai</c>), <c>--still</c> (every fleet with the cars' sound, effects and lights off, to
/// see the driving alone, for example the AI drivers' cost beside the floor with <c>--ai --still</c>), <c>--digest</c>
/// (after the table, a digest of every car's final pose, wheel spin and suspension in each fleet, so two builds can
/// be compared bit for bit).
/// <c>dotnet run -c Release --project bench/Benchmarks -- fleet</c>
/// </summary>
public static class FleetBench
{
    private const double Frame = 0.02;

    public static int Run(string[] args)
    {
        string type = "CityHatch";
        bool mixed = false, threads = false, ai = false, fx = false, still = false;
        digests = null;
        int[] counts = [1, 10, 30, 50];
        int repeats = 3;
        double seconds = 10;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--type" when i + 1 < args.Length: type = args[++i]; break;
                case "--mixed": mixed = true; break;
                case "--threads": threads = true; break;
                case "--ai": ai = true; break;
                case "--fx": fx = true; break;
                case "--still": still = true; break;
                case "--digest": digests = new(); break;
                case "--repeats" when i + 1 < args.Length: repeats = Math.Max(1, int.Parse(args[++i])); break;
                case "--cars" when i + 1 < args.Length: counts = args[++i].Split(',').Select(int.Parse).ToArray(); break;
                case "--seconds" when i + 1 < args.Length: seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"Unknown option '{args[i]}'"); return 2;
            }
        }
        if (!CarCatalog.TypeNames.Contains(type)) { Console.Error.WriteLine($"Unknown car type '{type}'. Types: {string.Join(", ", CarCatalog.TypeNames)}"); return 2; }
        int frames = (int)Math.Round(seconds / Frame);
        string what = mixed ? "every catalogue car in turn" : type;
        Console.WriteLine($"fleet: {what} with health, full throttle, sinusoidal steer, {seconds:0.#} s of {Frame} s frames; ms per car per simulated second");
        Console.WriteLine($"  (CPU = all threads of the process; {Environment.ProcessorCount} cores; floor = bare Jitter2 box + 4 rays, same steps)");
        if (still) Console.WriteLine("  (--still: the cars' sound, effects and lights are off in every fleet)");

        // Warm-up: the JIT compiles every path before anything is timed.
        Fleet(10, type, mixed, 500, false, false, out _, still);
        if (ai) Fleet(10, type, mixed, 500, false, true, out _, still);
        Floor(10, 500);

        if (fx)
        {
            Console.WriteLine("| cars | ours CPU | ours wall | without sound, effects, lights: CPU | wall | their cost (CPU) | their cost (wall) |");
            Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|");
        }
        else if (ai)
        {
            Console.WriteLine("| cars | spawn frame (ms) | ours CPU | ours wall | AI CPU | AI wall | AI driver share (CPU) | floor CPU | floor wall | AI/floor (CPU) | speed after, AI (km/h) |");
            Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        }
        else
        {
            Console.WriteLine("| cars | spawn frame (ms) | ours CPU | ours wall | floor CPU | floor wall | ours/floor (CPU) | ours/floor (wall) | speed after (km/h) |");
            Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        }
        int failures = 0;
        string? threadReport = null;
        foreach (int n in counts)
        {
            // Best of three runs (or --repeats) of each, interleaved, so a busy machine shows in neither figure alone.
            (double spawnMs, double cpuMs, double wallMs) ours = (double.MaxValue, double.MaxValue, double.MaxValue);
            (double spawnMs, double cpuMs, double wallMs) driven = (double.MaxValue, double.MaxValue, double.MaxValue);
            (double cpuMs, double wallMs) floor = (double.MaxValue, double.MaxValue);
            (double spawnMs, double cpuMs, double wallMs) bare = (double.MaxValue, double.MaxValue, double.MaxValue);
            (double meanKmh, string? error, string? threadReport) info = default, aiInfo = default;
            for (int run = 0; run < repeats; run++)
            {
                var o = Fleet(n, type, mixed, frames, threads && n == counts.Max() && run == 0, false, out var i, still);
                if (run == 0) info = i;
                else if (i.error is not null) info.error ??= i.error;
                ours = (Math.Min(ours.spawnMs, o.spawnMs), Math.Min(ours.cpuMs, o.cpuMs), Math.Min(ours.wallMs, o.wallMs));
                if (ai && !fx)
                {
                    var a = Fleet(n, type, mixed, frames, false, true, out var j, still);
                    if (run == 0) aiInfo = j;
                    else if (j.error is not null) aiInfo.error ??= j.error;
                    driven = (Math.Min(driven.spawnMs, a.spawnMs), Math.Min(driven.cpuMs, a.cpuMs), Math.Min(driven.wallMs, a.wallMs));
                }
                if (fx)
                {
                    var b = Fleet(n, type, mixed, frames, false, false, out var j, bare: true);
                    if (j.error is not null) info.error ??= j.error;
                    bare = (Math.Min(bare.spawnMs, b.spawnMs), Math.Min(bare.cpuMs, b.cpuMs), Math.Min(bare.wallMs, b.wallMs));
                    continue;
                }
                var f = Floor(n, frames);
                floor = (Math.Min(floor.cpuMs, f.cpuMs), Math.Min(floor.wallMs, f.wallMs));
            }
            double perCar(double ms) => ms / n / seconds;
            if (fx)
                Console.WriteLine($"| {n} | {perCar(ours.cpuMs):0.000} | {perCar(ours.wallMs):0.000} | {perCar(bare.cpuMs):0.000} | {perCar(bare.wallMs):0.000} | {(ours.cpuMs / bare.cpuMs - 1) * 100:+0.0;-0.0} % | {(ours.wallMs / bare.wallMs - 1) * 100:+0.0;-0.0} % |");
            else if (ai)
                Console.WriteLine($"| {n} | {ours.spawnMs:0.0} | {perCar(ours.cpuMs):0.000} | {perCar(ours.wallMs):0.000} | {perCar(driven.cpuMs):0.000} | {perCar(driven.wallMs):0.000} | {perCar(driven.cpuMs - ours.cpuMs):0.000} | {perCar(floor.cpuMs):0.000} | {perCar(floor.wallMs):0.000} | {driven.cpuMs / floor.cpuMs:0.00} | {aiInfo.meanKmh:0} |");
            else
                Console.WriteLine($"| {n} | {ours.spawnMs:0.0} | {perCar(ours.cpuMs):0.000} | {perCar(ours.wallMs):0.000} | {perCar(floor.cpuMs):0.000} | {perCar(floor.wallMs):0.000} | {ours.cpuMs / floor.cpuMs:0.00} | {ours.wallMs / floor.wallMs:0.00} | {info.meanKmh:0} |");
            if (aiInfo.error is not null) { failures++; Console.WriteLine($"  error in the AI run: {aiInfo.error}"); }
            if (info.error is not null) { failures++; Console.WriteLine($"  error in the run: {info.error}"); }
            threadReport ??= info.threadReport;
        }
        if (threadReport is not null) Console.Write(threadReport);
        if (digests is not null) foreach (var d in digests) Console.WriteLine(d);
        return failures == 0 ? 0 : 1;
    }

    private static List<string>? digests;

    /// <summary>A hash of the exact bits of every car's pose and velocity and every wheel's spin and travel.</summary>
    private static string Digest(List<CarController> cars)
    {
        ulong h = 14695981039346656037UL; // FNV-1a over the float bits: the same in every process
        void Bits(float f) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL; }
        void Add(Vector3 v) { Bits(v.X); Bits(v.Y); Bits(v.Z); }
        foreach (var car in cars)
        {
            Add(car.transform.position);
            var q = car.transform.rotation;
            Add(new Vector3(q.X, q.Y, q.Z));
            if (car.GetComponent<Rigidbody>() is { } rb) { Add(rb.velocity); Add(rb.angularVelocity); }
            foreach (var wc in car.GetComponentsInChildren<WheelCollider>())
            {
                wc.GetWorldPose(out var p, out var wq);
                Add(p);
                Add(new Vector3(wq.X, wq.Y, wq.Z));
                Bits(wc.rpm);
            }
        }
        return h.ToString("x16");
    }

    /// <summary>Switches a car's sound and effects objects off and its lights' component, as a garage preview does.</summary>
    private static void StillPresentation(CarController car)
    {
        foreach (var sfx in car.GetComponentsInChildren<VehicleSFX>(true)) sfx.gameObject.SetActive(false);
        foreach (var vfx in car.GetComponentsInChildren<VehicleVFX>(true)) vfx.gameObject.SetActive(false);
        if (car.GetComponent<CarLighting>() is { } lights) lights.enabled = false;
    }

    /// <summary>Length of the AI fleet's loop: straights of 600 m and bends of 150 m radius.</summary>
    private const float LoopStraight = 600f, LoopRadius = 150f;

    private static (double spawnMs, double cpuMs, double wallMs) Fleet(int n, string type, bool mixed, int frames, bool threads, bool ai, out (double meanKmh, string? error, string? threadReport) info, bool bare = false)
    {
        using var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "fleet-bench", Guid.NewGuid().ToString("N")), Seed = 1 });
        GameContent.Install(host);
        host.Scenes.Register("FleetBench", _ =>
        {
            var g = new GameObject("Ground");
            g.transform.position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().size = new Vector3(4000, 1, 4000);
            g.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
            EngineObject.Instantiate(Resources.Load<GameObject>(Content.Vehicles.VehicleContent.GroundDetectionPath)!);
            var eye = new GameObject("Watcher") { tag = "MainCamera" };
            eye.transform.position = new Vector3(0f, 12f, -40f);
            eye.transform.rotation = Mathf.LookRotation(new Vector3(0f, -12f, 40f), Vector3.UnitY);
            eye.AddComponent<Camera>();
            eye.AddComponent<AudioListener>();
            if (ai) AIRoute.Build("Loop", AIRoute.Line(AIRoute.Stadium(Vector3.Zero, LoopStraight, LoopRadius), looped: true, top: 30f));
        });
        host.Start("FleetBench");
        var loop = ai ? AIPath.FirstPath! : null;
        var tuning = new RaceAIConfigAsset { name = "FleetRace" };
        var names = CarCatalog.TypeNames;
        var templates = (mixed ? names : [type]).Select(t => Resources.Load<GameObject>(CarModels.TemplatePath(t))!).ToArray();
        var healsTemplate = Resources.Load<GameObject>(DamageContent.CarHealsPath)!;
        host.Step(Frame);

        var cars = new List<CarController>();
        var wall = Stopwatch.StartNew();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        int side = (int)Math.Ceiling(Math.Sqrt(n));
        for (int i = 0; i < n; i++)
        {
            // Lanes 14 m apart, rows 60 m apart: room to weave for 10 s without meeting.
            var pos = new Vector3((i % side) * 14f - side * 7f, 0.15f, (i / side) * 60f - side * 30f);
            var rot = Quaternion.Identity;
            if (loop is not null)
            {
                // Spaced evenly round the loop, each on its line and heading along it.
                var at = loop.GetRoutePoint(loop.Length * i / n);
                pos = at.Position + new Vector3(0, 0.15f, 0);
                rot = Mathf.LookRotation(at.Direction, Vector3.UnitY);
            }
            var car = EngineObject.Instantiate(templates[i % templates.Length], pos, rot).GetComponent<CarController>()!;
            if (loop is null) car.CarControl = new SweepDriver();
            else
            {
                var driver = car.gameObject.AddComponent<RaceAIControl>();
                driver.AIPath = loop;
                driver.AIConfigAsset = tuning;
            }
            if (bare) StillPresentation(car);
            var heals = EngineObject.Instantiate(healsTemplate, car.transform).GetComponent<CarHeals>()!;
            heals.Init(car);
            cars.Add(car);
        }
        host.Step(Frame);
        double spawnMs = wall.Elapsed.TotalMilliseconds;
        // One untimed second (engines start, cars roll), then the tier-up compiles of code first run at the spawn finish.
        for (int f = 0; f < 50; f++) host.Step(Frame);
        SettleJit();

        var before = threads ? Harness.ThreadTimes() : null;
        wall.Restart();
        cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        for (int f = 0; f < frames; f++) host.Step(Frame);
        double wallMs = wall.Elapsed.TotalMilliseconds;
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
        string? report = before is null ? null : ThreadReport(before, Harness.ThreadTimes());

        digests?.Add($"  digest {n} cars{(ai ? ", AI" : "")}{(bare ? ", bare" : "")}: {Digest(cars)}");
        double kmh = cars.Average(c => c.CurrentSpeed) * 3.6;
        float minGap = float.MaxValue;
        for (int a = 0; a < cars.Count; a++) for (int b = a + 1; b < cars.Count; b++) minGap = MathF.Min(minGap, Vector3.Distance(cars[a].transform.position, cars[b].transform.position));
        string? error = host.Log.Where(e => e.IsError).Select(e => e.Message).FirstOrDefault();
        if (minGap < 5f) error ??= $"two cars came within {minGap:0.0} m of each other (the figures then include their contact)";
        if (cars.Any(c => c.transform.up.Y < 0.9f)) error ??= "a car did not stay upright";
        info = (kmh, error, report);
        return (spawnMs, cpuMs, wallMs);
    }

    /// <summary>
    /// The floor: Jitter2 alone, one box body per car on a static ground box, four downward rays per car with a
    /// spring and damper, a drive force and a sideways grip at each wheel that touches, full throttle and the same
    /// steer, stepped like ours (two substeps, single-threaded).
    /// </summary>
    private static (double cpuMs, double wallMs) Floor(int n, int frames)
    {
        var world = new World { SubstepCount = 2, Gravity = new JVector(0, -9.81f, 0) };
        try
        {
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(4000, 1, 4000));
            ground.Position = new JVector(0, -0.5f, 0);
            ground.MotionType = MotionType.Static;

            const float mass = 1050f, spring = 31500f, damper = 3780f, rest = 0.55f, reach = 0.7f;
            JVector[] spots = [new(-0.75f, 0, 1.25f), new(0.75f, 0, 1.25f), new(-0.75f, 0, -1.25f), new(0.75f, 0, -1.25f)];
            int side = (int)Math.Ceiling(Math.Sqrt(n));
            var cars = new RigidBody[n];
            for (int i = 0; i < n; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(1.7f, 0.6f, 3.9f));
                b.SetMassInertia(mass);
                b.Position = new JVector((i % side) * 14f - side * 7f, 0.8f, (i / side) * 60f - side * 30f);
                b.Damping = (0f, 0f);
                cars[i] = b;
            }
            float time = 0f;
            RigidBody? self = null;
            Jitter2.Collision.DynamicTree.RayCastFilterPre pre = p => p is not RigidBodyShape s || !ReferenceEquals(s.RigidBody, self);

            void Step()
            {
                float dt = (float)Frame;
                for (int i = 0; i < n; i++)
                {
                    var b = cars[i];
                    self = b;
                    var rot = JMatrix.CreateFromQuaternion(b.Orientation);
                    var up = JVector.Transform(JVector.UnitY, rot);
                    float steer = SweepDriver.SteerAmplitude * MathF.Cos(SweepDriver.SteerFrequency * time) * 0.6f;
                    var fwdBody = JVector.Transform(new JVector(MathF.Sin(steer), 0, MathF.Cos(steer)), rot);
                    var rightBody = JVector.Transform(JVector.UnitX, rot);
                    var force = JVector.Zero;
                    var torque = JVector.Zero;
                    for (int k = 0; k < 4; k++)
                    {
                        var origin = b.Position + JVector.Transform(spots[k], rot);
                        if (!world.DynamicTree.RayCast(origin, -up, reach, pre, null, out _, out _, out var lambda)) continue;
                        var r = origin - b.Position;
                        var v = b.Velocity + (b.AngularVelocity % r);
                        float compression = rest - lambda;
                        float load = MathF.Max(0f, spring * compression - damper * JVector.Dot(v, up));
                        var fwd = k < 2 ? fwdBody : JVector.Transform(JVector.UnitZ, rot);
                        var lat = k < 2 ? fwd % up : rightBody;
                        float drive = 0.35f * load;
                        float grip = -Math.Clamp(JVector.Dot(v, lat) * 0.25f * mass / dt, -load, load);
                        var f = up * load + fwd * drive + lat * grip;
                        force += f;
                        torque += r % f;
                    }
                    b.Velocity += force * (dt / mass);
                    b.AngularVelocity += JVector.Transform(torque, b.Data.InverseInertiaWorld) * dt;
                }
                world.Step(dt, false);
                time += dt;
            }

            for (int f = 0; f < 25; f++) Step();
            var wall = Stopwatch.StartNew();
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            for (int f = 0; f < frames; f++) Step();
            var res = ((Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds, wall.Elapsed.TotalMilliseconds);
            return res;
        }
        finally { world.Dispose(); }
    }

    /// <summary>Waits (at most 3 s) until the runtime's tier-up compiler thread has been idle for 0.2 s.</summary>
    private static void SettleJit()
    {
        long Jit() => Harness.ThreadTimes().Values.Where(t => t.name.StartsWith(".NET Tiered", StringComparison.Ordinal)).Sum(t => t.ticks);
        long last = Jit();
        var sw = Stopwatch.StartNew();
        int quiet = 0;
        while (sw.ElapsedMilliseconds < 3000 && quiet < 4)
        {
            Thread.Sleep(50);
            long now = Jit();
            quiet = now == last ? quiet + 1 : 0;
            last = now;
        }
    }

    // ---- CPU per thread (Linux /proc), to see who spends the CPU time beyond the main thread ----

    private static string ThreadReport(Dictionary<int, (string name, long ticks)> before, Dictionary<int, (string name, long ticks)> after)
    {
        const double msPerTick = 10.0; // USER_HZ is 100 on Linux
        var rows = after.Select(kv => (kv.Key, kv.Value.name, ms: (kv.Value.ticks - (before.TryGetValue(kv.Key, out var b) ? b.ticks : 0)) * msPerTick))
            .Where(r => r.ms > 0).OrderByDescending(r => r.ms).ToList();
        var sb = new System.Text.StringBuilder();
        sb.AppendLine($"  CPU per thread over the timed frames (ms, 10 ms resolution; main thread id {Environment.ProcessId}):");
        foreach (var r in rows.Take(12)) sb.AppendLine($"    {r.name,-18} tid {r.Key,-8} {r.ms,8:0}");
        return sb.ToString();
    }
}
