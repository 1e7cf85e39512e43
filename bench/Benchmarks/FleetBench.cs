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
/// Each figure is the median of several rounds (<c>--repeats</c>); a round builds the fleet and the floor afresh and
/// steps them turn about in blocks of 25 frames, each block timed for its own run, so both meet the same moments of
/// a busy machine and the round's ratio is a fair one; the table gives the median ratio and the range of the rounds.
/// With <c>--ai</c> every fleet runs a second time with race AI drivers in place of the scripted control, spaced
/// round one 2.1 km stadium loop (rays, route lookups and following included), and the table gains its figures
/// and the AI drivers' own share (AI fleet minus scripted fleet).
/// A camera with the audio listener looks on from behind the fleet's middle, so the cars near it are heard and show
/// their effects as in a level. With <c>--fx</c> every fleet runs side by side with the same fleet with the cars'
/// sound, effects and lights switched off (as a garage preview has them), the two stepped turn about, and the table
/// gives both and the share they cost.
/// Options: <c>--type CarType</c> (default CityHatch), <c>--mixed</c> (every catalogue car in turn),
/// <c>--cars 1,10,30</c>, <c>--seconds S</c>, <c>--repeats N</c> (rounds of each figure, default 5; more on a
/// busy machine; <c>--rounds</c> prints each round's figures), <c>--threads</c> (CPU time per thread of the largest fleet), <c>--ai</c>,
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
        bool mixed = false, threads = false, ai = false, fx = false, still = false, showRounds = false;
        digests = null;
        int[] counts = [1, 10, 30, 50];
        int repeats = 5;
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
                case "--rounds": showRounds = true; break;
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
        Console.WriteLine($"  (CPU = all threads of the process; {Environment.ProcessorCount} cores; floor = bare Jitter2 box + 4 rays, same steps;");
        Console.WriteLine($"   medians of {repeats} rounds, each stepping its runs turn about in blocks of {PairBlock} frames; range = the rounds' lowest and highest ratio)");
        if (still) Console.WriteLine("  (--still: the cars' sound, effects and lights are off in every fleet)");

        // Warm-up: the JIT compiles every path before anything is timed.
        TurnAbout([FleetRun(10, type, mixed, 500, false, false, still, new(), PairBlock), FloorRun(10, 500, new(), PairBlock)]);
        if (ai) TurnAbout([FleetRun(10, type, mixed, 500, false, true, still, new(), PairBlock)]);
        if (fx) TurnAbout([FleetRun(10, type, mixed, 500, false, false, true, new(), PairBlock)]);

        if (fx)
        {
            Console.WriteLine("| cars | ours CPU | ours wall | without sound, effects, lights: CPU | wall | their cost (CPU) | range | their cost (wall) |");
            Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|");
        }
        else if (ai)
        {
            Console.WriteLine("| cars | spawn frame (ms) | ours CPU | ours wall | AI CPU | AI wall | AI driver share (CPU) | floor CPU | floor wall | AI/floor (CPU) | range | speed after, AI (km/h) |");
            Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        }
        else
        {
            Console.WriteLine("| cars | spawn frame (ms) | ours CPU | ours wall | floor CPU | floor wall | ours/floor (CPU) | range | ours/floor (wall) | speed after (km/h) |");
            Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        }
        int failures = 0;
        string? threadReport = null;
        foreach (int n in counts)
        {
            // Every round builds the fleets and the floor afresh and steps them turn about, a block of frames each,
            // so all of them meet the same moments of a busy machine; each round gives its own ratios, and the
            // table shows their medians and the range of the main ratio.
            var ours = new List<FleetResult>();
            var driven = new List<FleetResult>();
            var bare = new List<FleetResult>();
            var floor = new List<FleetResult>();
            for (int round = 0; round < repeats; round++)
            {
                var runs = new List<IEnumerable<int>>();
                var o = new FleetResult();
                runs.Add(FleetRun(n, type, mixed, frames, false, false, still, o, PairBlock));
                ours.Add(o);
                if (ai)
                {
                    var a = new FleetResult();
                    runs.Add(FleetRun(n, type, mixed, frames, false, true, still, a, PairBlock));
                    driven.Add(a);
                }
                if (fx)
                {
                    var b = new FleetResult();
                    runs.Add(FleetRun(n, type, mixed, frames, false, false, true, b, PairBlock));
                    bare.Add(b);
                }
                else
                {
                    var f = new FleetResult();
                    runs.Add(FloorRun(n, frames, f, PairBlock));
                    floor.Add(f);
                }
                TurnAbout(runs);
                if (showRounds)
                {
                    string other = ai ? $", AI {driven[^1].CpuMs / n / seconds:0.000}" : fx ? $", without {bare[^1].CpuMs / n / seconds:0.000}" : "";
                    string against = fx ? "" : $", floor {floor[^1].CpuMs / n / seconds:0.000}";
                    Console.WriteLine($"  round {round + 1} of {n} cars, CPU: ours {o.CpuMs / n / seconds:0.000}{other}{against}");
                }
            }
            if (threads && n == counts.Max())
            {
                // Who spends the CPU time, from a run of the fleet alone (threads are read at 10 ms resolution).
                var t = new FleetResult();
                TurnAbout([FleetRun(n, type, mixed, frames, true, false, still, t, frames)]);
                threadReport = t.Info.threadReport;
            }
            double perCar(double ms) => ms / n / seconds;
            static double Med(IEnumerable<double> xs) => Median(xs.ToList());
            static string Range(List<double> xs) => $"{xs.Min():0.00}-{xs.Max():0.00}";
            double oCpu = Med(ours.Select(r => r.CpuMs)), oWall = Med(ours.Select(r => r.WallMs)), spawn = Med(ours.Select(r => r.SpawnMs));
            var info = ours[0].Info;
            if (fx)
            {
                var cost = ours.Zip(bare, (a, b) => (a.CpuMs / b.CpuMs - 1) * 100).ToList();
                var costWall = ours.Zip(bare, (a, b) => (a.WallMs / b.WallMs - 1) * 100).ToList();
                Console.WriteLine($"| {n} | {perCar(oCpu):0.000} | {perCar(oWall):0.000} | {perCar(Med(bare.Select(r => r.CpuMs))):0.000} | {perCar(Med(bare.Select(r => r.WallMs))):0.000} | {Median(cost):+0.0;-0.0} % | {cost.Min():+0.0;-0.0}-{cost.Max():+0.0;-0.0} % | {Median(costWall):+0.0;-0.0} % |");
            }
            else if (ai)
            {
                var ratio = driven.Zip(floor, (a, f) => a.CpuMs / f.CpuMs).ToList();
                double dCpu = Med(driven.Select(r => r.CpuMs));
                var share = ours.Zip(driven, (a, d) => d.CpuMs - a.CpuMs).ToList();
                Console.WriteLine($"| {n} | {spawn:0.0} | {perCar(oCpu):0.000} | {perCar(oWall):0.000} | {perCar(dCpu):0.000} | {perCar(Med(driven.Select(r => r.WallMs))):0.000} | {perCar(Median(share)):0.000} | {perCar(Med(floor.Select(r => r.CpuMs))):0.000} | {perCar(Med(floor.Select(r => r.WallMs))):0.000} | {Median(ratio):0.00} | {Range(ratio)} | {driven[0].Info.meanKmh:0} |");
            }
            else
            {
                var ratio = ours.Zip(floor, (a, f) => a.CpuMs / f.CpuMs).ToList();
                var ratioWall = ours.Zip(floor, (a, f) => a.WallMs / f.WallMs).ToList();
                Console.WriteLine($"| {n} | {spawn:0.0} | {perCar(oCpu):0.000} | {perCar(oWall):0.000} | {perCar(Med(floor.Select(r => r.CpuMs))):0.000} | {perCar(Med(floor.Select(r => r.WallMs))):0.000} | {Median(ratio):0.00} | {Range(ratio)} | {Median(ratioWall):0.00} | {info.meanKmh:0} |");
            }
            string? aiError = driven.Select(r => r.Info.error).FirstOrDefault(e => e is not null);
            string? error = ours.Concat(bare).Select(r => r.Info.error).FirstOrDefault(e => e is not null);
            if (aiError is not null) { failures++; Console.WriteLine($"  error in the AI run: {aiError}"); }
            if (error is not null) { failures++; Console.WriteLine($"  error in the run: {error}"); }
        }
        if (threadReport is not null) Console.Write(threadReport);
        if (digests is not null) foreach (var d in digests) Console.WriteLine(d);
        return failures == 0 ? 0 : 1;
    }

    private static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>Steps timed runs turn about, one block of each in turn, until every one is done.</summary>
    private static void TurnAbout(List<IEnumerable<int>> runs)
    {
        var steps = runs.Select(r => r.GetEnumerator()).ToList();
        try
        {
            bool more = true;
            while (more)
            {
                more = false;
                foreach (var s in steps) more |= s.MoveNext();
            }
        }
        finally { foreach (var s in steps) s.Dispose(); }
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

    /// <summary>Frames in each block of the runs stepped turn about.</summary>
    private const int PairBlock = 25;

    private sealed class FleetResult
    {
        public double SpawnMs, CpuMs, WallMs;
        public (double meanKmh, string? error, string? threadReport) Info;
    }

    /// <summary>
    /// Builds a fleet, spawns and settles it, then steps its <paramref name="frames"/> timed frames in blocks of
    /// <paramref name="block"/>, handing back control before the first and after every block; the figures add up
    /// the timed blocks only.
    /// </summary>
    private static IEnumerable<int> FleetRun(int n, string type, bool mixed, int frames, bool threads, bool ai, bool bare, FleetResult result, int block)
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

        yield return 0;
        var before = threads ? Harness.ThreadTimes() : null;
        double wallMs = 0, cpuMs = 0;
        for (int done = 0; done < frames;)
        {
            int steps = Math.Min(block, frames - done);
            wall.Restart();
            cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            for (int f = 0; f < steps; f++) host.Step(Frame);
            wallMs += wall.Elapsed.TotalMilliseconds;
            cpuMs += (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
            done += steps;
            if (done < frames) yield return done;
        }
        string? report = before is null ? null : ThreadReport(before, Harness.ThreadTimes());

        digests?.Add($"  digest {n} cars{(ai ? ", AI" : "")}{(bare ? ", bare" : "")}: {Digest(cars)}");
        double kmh = cars.Average(c => c.CurrentSpeed) * 3.6;
        float minGap = float.MaxValue;
        for (int a = 0; a < cars.Count; a++) for (int b = a + 1; b < cars.Count; b++) minGap = MathF.Min(minGap, Vector3.Distance(cars[a].transform.position, cars[b].transform.position));
        string? error = host.Log.Where(e => e.IsError).Select(e => e.Message).FirstOrDefault();
        if (minGap < 5f) error ??= $"two cars came within {minGap:0.0} m of each other (the figures then include their contact)";
        if (cars.Any(c => c.transform.up.Y < 0.9f)) error ??= "a car did not stay upright";
        result.Info = (kmh, error, report);
        (result.SpawnMs, result.CpuMs, result.WallMs) = (spawnMs, cpuMs, wallMs);
    }

    /// <summary>
    /// The floor, stepped and timed in blocks like <see cref="FleetRun"/>: Jitter2 alone, one box body per car on a static ground box, four downward rays per car with a
    /// spring and damper, a drive force and a sideways grip at each wheel that touches, full throttle and the same
    /// steer, stepped like ours (two substeps, single-threaded).
    /// </summary>
    private static IEnumerable<int> FloorRun(int n, int frames, FleetResult result, int block)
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
            yield return 0;
            var wall = new Stopwatch();
            for (int done = 0; done < frames;)
            {
                int steps = Math.Min(block, frames - done);
                wall.Restart();
                var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                for (int f = 0; f < steps; f++) Step();
                result.WallMs += wall.Elapsed.TotalMilliseconds;
                result.CpuMs += (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
                done += steps;
                if (done < frames) yield return done;
            }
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
