/*
 * Measures the cost of one physics step for the same loads in the engine and in bare Jitter2, so
 * that the ratio shows what the engine's layer adds. Run warms up the code, then calls the
 * scenario methods several times each, keeps the lowest mean and prints it per body. Each scenario
 * builds its own world, lets it run in for some steps, then returns the mean milliseconds over the
 * measured steps. Engine scenarios add up the time PhysicsWorld reports for itself, which leaves
 * out the rest of the host's frame, while bare ones use a stopwatch.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Benchmarks;

/// <summary>
/// Cost of one physics step (0.02 s, single-threaded): 1, 30 and 200 driven cars of four wheel colliders, 500 loose
/// boxes, and, for comparison, bare Jitter2 box bodies with four plain ray casts each.
/// </summary>
public static class PhysicsBench
{
    /// <summary>
    /// Counted in steps of 0.02 s: cars and bare bodies run in for 3 s, then are measured over 6 s.
    /// The box piles use only 20 steps of run-in, so that they are still falling when measuring
    /// starts.
    /// </summary>
    private const int Warmup = 150, Measured = 300;

    public static int Run(string[] args)
    {
        Console.WriteLine("physics step cost (ms per 0.02 s step, single-threaded, mean of " + Measured + " steps, best of 3 runs)");
        // JIT warm-up so the first row is not charged for compilation.
        Cars(30, quiet: true);
        Bare(30, quiet: true);
        var results = new List<(string, double, int)>();
        foreach (int n in new[] { 1, 30, 200 })
        {
            // Best of three runs: the machine is shared, and the least disturbed run is the truest cost.
            double car = Enumerable.Range(0, 3).Min(i => Cars(n, quiet: i > 0));
            double bare = Enumerable.Range(0, 3).Min(_ => Bare(n));
            // A step's milliseconds divided by n and multiplied by 1000 give microseconds per car:
            // 0.6 ms for 30 cars is 20 µs each. A ratio above 1 means the engine's car costs more
            // than the bare body.
            Console.WriteLine($"  {n,4} driven cars: {car:F3} ms ({car / n * 1000:F1} µs/car)   bare body + 4 rays: {bare:F3} ms ({bare / n * 1000:F1} µs/body)   ratio per car {car / bare:F2}");
        }
        double boxes = Enumerable.Range(0, 2).Min(_ => Boxes(500));
        double bareBoxes = Enumerable.Range(0, 2).Min(_ => BareBoxes(500));
        Console.WriteLine($"  500 loose boxes: {boxes:F3} ms ({boxes / 500 * 1000:F1} µs/box)   bare Jitter2, same pile: {bareBoxes:F3} ms   ratio {boxes / bareBoxes:F2}");
        return 0;
    }

    private static HeadlessHost NewHost()
    {
        // A new GUID per host keeps repeated runs from sharing a data directory.
        var dir = Path.Combine(Path.GetTempPath(), "physics-bench", Guid.NewGuid().ToString("N"));
        return new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1 });
    }

    /// <summary>Cars on a flat ground, spread out, all at full throttle with a little steering.</summary>
    private static double Cars(int n, bool quiet = false)
    {
        using var host = NewHost();
        // Filled by the scene callback below, so the loop that sets torque and steering must come
        // after host.Start.
        var wheelsAll = new List<WheelCollider>();
        host.Scenes.Register("Bench", _ =>
        {
            var g = new GameObject("Ground");
            g.transform.position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().size = new Vector3(4000, 1, 4000);
            // The smallest square grid that holds n: 30 cars give side 6, so car 7 is in column 1,
            // row 1, at x = 12 - 36 = -24 and z = 40 - 120 = -80. Bare uses the same layout.
            int side = (int)Math.Ceiling(Math.Sqrt(n));
            for (int i = 0; i < n; i++)
            {
                var car = new GameObject("Car" + i);
                car.transform.position = new Vector3((i % side) * 12f - side * 6f, 0.55f, (i / side) * 40f - side * 20f);
                var box = car.AddComponent<BoxCollider>();
                box.size = new Vector3(1.8f, 0.5f, 4f);
                box.center = new Vector3(0, 0.25f, 0);
                var rb = car.AddComponent<Rigidbody>();
                rb.mass = 1200f;
                rb.centerOfMass = Vector3.Zero;
                Vector3[] spots = [new(-0.8f, 0, 1.3f), new(0.8f, 0, 1.3f), new(-0.8f, 0, -1.3f), new(0.8f, 0, -1.3f)];
                for (int k = 0; k < 4; k++)
                {
                    // The first two spots have positive z, so they are the front wheels; the
                    // steering loop finds them by this name.
                    var w = new GameObject(k < 2 ? "F" : "R");
                    w.transform.SetParent(car.transform, false);
                    w.transform.localPosition = spots[k];
                    var wc = w.AddComponent<WheelCollider>();
                    wc.radius = 0.35f;
                    wc.suspensionDistance = 0.3f;
                    wc.suspensionSpring = new JointSpring { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
                    wc.forceAppPointDistance = 0.2f;
                    wc.ConfigureVehicleSubsteps(40f, 100, 20);
                    wheelsAll.Add(wc);
                }
            }
        });
        host.Start("Bench");
        foreach (var w in wheelsAll) { w.motorTorque = 150f; if (w.name == "F") w.steerAngle = 5f; }
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        for (int i = 0; i < Warmup; i++) host.Step(0.02);
        double total = 0;
        double ps = 0, pw = 0, pj = 0, pa = 0;
        for (int i = 0; i < Measured; i++)
        {
            host.Step(0.02);
            // Read after every step, because it holds the figure for the last step only.
            total += world.LastStepMilliseconds;
            var p = world.LastStepParts;
            ps += p.sync; pw += p.wheels; pj += p.solver; pa += p.after;
        }
        if (!quiet) Console.WriteLine($"        parts for {n} cars: sync {ps / Measured:F3}, wheels {pw / Measured:F3}, solver {pj / Measured:F3}, write-back+callbacks {pa / Measured:F3} ms");
        if (!quiet && host.Log.Any(e => e.IsError)) Console.WriteLine("  (errors logged: " + host.Log.First(e => e.IsError) + ")");
        return total / Measured;
    }

    /// <summary>Bare Jitter2: box bodies hovering on a spring made of four ray casts, the same world settings.</summary>
    private static double Bare(int n, bool quiet = false)
    {
        // The substep count must match the engine's, or the ratio would compare different amounts
        // of solver work.
        var world = new World { SubstepCount = PhysicsWorld.DefaultSubsteps };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(4000, 1, 4000));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        var bodies = new RigidBody[n];
        int side = (int)Math.Ceiling(Math.Sqrt(n));
        for (int i = 0; i < n; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1.8f, 0.5f, 4f));
            // Starts 0.75 m up, just beyond the 0.65 m rays, so a body drops a little before its
            // springs catch it.
            b.Position = new JVector((i % side) * 12f - side * 6f, 0.75f, (i / side) * 40f - side * 20f);
            b.SetMassInertia(1200f);
            b.Damping = (0f, 0f);
            bodies[i] = b;
        }
        JVector[] spots = [new(-0.8f, 0, 1.3f), new(0.8f, 0, 1.3f), new(-0.8f, 0, -1.3f), new(0.8f, 0, -1.3f)];
        var down = new JVector(0, -1, 0);
        Jitter2.Collision.DynamicTree.RayCastFilterPre? pre = null;
        RigidBody? self = null;
        // Each ray starts inside its own body's box, so without this test it would hit that box
        // rather than the ground. The one delegate is shared by all casts and reads self, which
        // Step must set before casting for a body.
        pre = p => p is RigidBodyShape s && !ReferenceEquals(s.RigidBody, self);
        void Step()
        {
            foreach (var b in bodies)
            {
                self = b;
                var q = b.Orientation;
                for (int k = 0; k < 4; k++)
                {
                    var origin = b.Position + JVector.Transform(spots[k], q);
                    // The length equals the engine wheel's suspension distance plus radius, 0.3 +
                    // 0.35. The direction is unit length, so lambda is the distance to the hit in
                    // metres.
                    if (world.DynamicTree.RayCast(origin, down, 0.65f, pre, null, out _, out _, out var lambda))
                    {
                        float compression = 0.65f - lambda;
                        // Spring force times step time over mass, as a change of speed: a hit at
                        // 0.55 m is 0.1 m of compression and adds about 0.058 m/s per ray. It goes
                        // to linear velocity only, so the spring never turns the body.
                        var f = new JVector(0, 35000f * compression * 0.02f / 1200f, 0);
                        b.Velocity += f;
                    }
                }
                // A steady forward push of 1 m/s², which keeps the bodies moving.
                b.Velocity += new JVector(0, 0, 0.02f);
            }
            world.Step(0.02f, false);
        }
        for (int i = 0; i < Warmup; i++) Step();
        // The timed part covers the ray casts and spring work as well as the solver, as the
        // counterpart of the engine's wheels.
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Measured; i++) Step();
        sw.Stop();
        world.Dispose();
        return sw.Elapsed.TotalMilliseconds / Measured;
    }

    /// <summary>The same pile in a bare Jitter2 world, woken at the same moments.</summary>
    private static double BareBoxes(int n)
    {
        var world = new World { SubstepCount = PhysicsWorld.DefaultSubsteps };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(400, 1, 400));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        var bodies = new List<RigidBody>();
        for (int i = 0; i < n; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1f));
            // Layers of 10 × 10 boxes with 0.2 m gaps between layers: box 234 is in column 4, row
            // 3, layer 2, at (-1.5, 2.9, -3). Boxes repeats this formula, and the two must stay
            // alike for the ratio to hold.
            b.Position = new JVector((i % 10) * 1.5f - 7.5f, 0.5f + (i / 100) * 1.2f, (i / 10 % 10) * 1.5f - 7.5f);
            b.SetMassInertia(10f);
            b.Friction = 0.6f;
            bodies.Add(b);
        }
        for (int i = 0; i < 20; i++) world.Step(0.02f, false);
        var sw = new Stopwatch();
        for (int i = 0; i < Measured; i++)
        {
            // Sleeping bodies would make later steps cheap, so the pile is woken every 50 steps,
            // with the stopwatch halted.
            if (i % 50 == 0) foreach (var b in bodies) b.SetActivationState(true);
            sw.Start();
            world.Step(0.02f, false);
            sw.Stop();
        }
        world.Dispose();
        return sw.Elapsed.TotalMilliseconds / Measured;
    }

    private static double Boxes(int n)
    {
        using var host = NewHost();
        host.Scenes.Register("Boxes", _ =>
        {
            var g = new GameObject("Ground");
            g.transform.position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
            for (int i = 0; i < n; i++)
            {
                var b = new GameObject("Box" + i);
                b.transform.position = new Vector3((i % 10) * 1.5f - 7.5f, 0.5f + (i / 100) * 1.2f, (i / 10 % 10) * 1.5f - 7.5f);
                b.AddComponent<BoxCollider>();
                b.AddComponent<Rigidbody>().mass = 10f;
            }
        });
        host.Start("Boxes");
        var world = host.Runtime.GetSystem<PhysicsWorld>();
        for (int i = 0; i < 20; i++) host.Step(0.02);
        double total = 0;
        int count = 0;
        // Keep them awake and busy: measure while the pile is still moving.
        for (int i = 0; i < Measured; i++)
        {
            // Same rhythm as BareBoxes; the search and the waking happen outside the step, so they
            // are not in the time the world reports.
            if (i % 50 == 0)
                foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>()) rb.WakeUp();
            host.Step(0.02);
            total += world.LastStepMilliseconds;
            count++;
        }
        return total / count;
    }
}
