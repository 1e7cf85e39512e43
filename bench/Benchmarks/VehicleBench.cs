/*
 * Compares the cost of full vehicles with that of bare wheel-collider cars by timing steps of a
 * headless host. For each car count, the entry method alternates the two kinds, so both meet
 * similar machine conditions, and prints the best mean of each. Both builders make a new host,
 * register a scene, start it, and hand the host to one shared timing loop with a callback that
 * sets inputs before a step. Nothing carries over between builders except process-wide state such
 * as compiled code.
 */
using System.Diagnostics;
using Content;
using Content.Cars;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Benchmarks;

/// <summary>
/// Cost of one 0.02 s step (fixed updates of every vehicle component plus the physics step) for 1, 10 and 50 full
/// vehicles — a shipped car template with its body, four wheels and ground detection on the test track's asphalt,
/// driven by a control source at full throttle with a slow weave — next to as many bare wheel-collider cars (a box
/// body with four wheel colliders, nothing else, the same torque on every wheel) in the same run.
/// </summary>
public static class VehicleBench
{
    /// <summary>
    /// At 0.02 s a step, this is 2 s of game time to settle and get rolling, then 6 s timed.
    /// </summary>
    private const int Warmup = 100, Measured = 300;

    public static int Run(string[] args)
    {
        Console.WriteLine($"vehicle step cost (ms per 0.02 s step, mean of {Measured} steps, best of 3 runs)");
        // Results are thrown away: this pass takes the JIT and first-load costs, which would
        // otherwise inflate the one-car row.
        Full(10, out _); Bare(10);
        foreach (int n in new[] { 1, 10, 50 })
        {
            double full = double.MaxValue, bare = double.MaxValue;
            string errors = "";
            for (int i = 0; i < 3; i++)
            {
                // The minimum drops runs slowed by other work on the machine. The error text is
                // kept from any of the three runs, not necessarily the fastest.
                full = Math.Min(full, Full(n, out var e));
                if (e.Length > 0) errors = e;
                bare = Math.Min(bare, Bare(n));
            }
            Console.WriteLine($"  {n,3} cars: full vehicle {full:F3} ms ({full / n * 1000:F1} µs/car)   bare wheel-collider car {bare:F3} ms ({bare / n * 1000:F1} µs/car)   ratio {full / bare:F2}{errors}");
        }
        return 0;
    }

    /// <summary>
    /// A fresh folder per host keeps data saved by one run from reaching the next.
    /// </summary>
    private static HeadlessHost NewHost() => new(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "vehicle-bench", Guid.NewGuid().ToString("N")), Seed = 1 });

    private static double Measure(HeadlessHost host, Action each)
    {
        for (int i = 0; i < Warmup; i++) { each(); host.Step(0.02); }
        var sw = new Stopwatch();
        for (int i = 0; i < Measured; i++)
        {
            each();
            // Start resumes without resetting, so the elapsed time sums the steps alone and leaves
            // out the input callback.
            sw.Start();
            host.Step(0.02);
            sw.Stop();
        }
        return sw.Elapsed.TotalMilliseconds / Measured;
    }

    private static double Full(int n, out string errors)
    {
        using var host = NewHost();
        GameContent.Install(host);
        host.Scenes.Register("VehicleBench", _ =>
        {
            var g = new GameObject("Ground");
            // The box is 1 m thick, so centring it at -0.5 puts its top at height 0.
            g.transform.position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().size = new Vector3(4000, 1, 4000);
            g.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
            EngineObject.Instantiate(Resources.Load<GameObject>(Content.Vehicles.VehicleContent.GroundDetectionPath)!);
        });
        host.Start("VehicleBench");
        var template = Resources.Load<GameObject>(CarModels.TemplatePath("CityHatch"))!;
        // Smallest square grid that holds all cars: 10 cars give side 4, so car 9 sits in column
        // 1, row 2, at x = -12, z = 0.
        int side = (int)Math.Ceiling(Math.Sqrt(n));
        for (int i = 0; i < n; i++)
        {
            var car = EngineObject.Instantiate(template, new Vector3((i % side) * 12f - side * 6f, 0.15f, (i / side) * 40f - side * 20f), Quaternion.Identity).GetComponent<CarController>()!;
            car.CarControl = new SweepDriver();
        }
        double ms = Measure(host, () => { });
        errors = host.Log.FirstOrDefault(e => e.IsError) is { Message: { } m } ? "  (error: " + m + ")" : "";
        return ms;
    }

    private static double Bare(int n)
    {
        using var host = NewHost();
        var wheels = new List<WheelCollider>();
        host.Scenes.Register("Bare", _ =>
        {
            var g = new GameObject("Ground");
            g.transform.position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().size = new Vector3(4000, 1, 4000);
            int side = (int)Math.Ceiling(Math.Sqrt(n));
            Vector3[] spots = [new(-0.75f, 0, 1.25f), new(0.75f, 0, 1.25f), new(-0.75f, 0, -1.25f), new(0.75f, 0, -1.25f)];
            for (int i = 0; i < n; i++)
            {
                var car = new GameObject("Car" + i);
                car.transform.position = new Vector3((i % side) * 12f - side * 6f, 0.55f, (i / side) * 40f - side * 20f);
                var box = car.AddComponent<BoxCollider>();
                box.size = new Vector3(1.7f, 0.6f, 3.9f);
                box.center = new Vector3(0, 0.4f, 0);
                car.AddComponent<Rigidbody>().mass = 1050f;
                for (int k = 0; k < 4; k++)
                {
                    // The first two spots have positive z; the name "F" is what the input callback
                    // checks to decide which wheels steer.
                    var w = new GameObject(k < 2 ? "F" : "R");
                    w.transform.SetParent(car.transform, false);
                    w.transform.localPosition = spots[k];
                    var wc = w.AddComponent<WheelCollider>();
                    wc.radius = 0.31f;
                    wc.suspensionDistance = 0.16f;
                    wc.suspensionSpring = new JointSpring { spring = 31500f, damper = 3780f, targetPosition = 0.5f };
                    wc.ConfigureVehicleSubsteps(40f, 100, 20);
                    wheels.Add(wc);
                }
            }
        });
        host.Start("Bare");
        // The wheel list is filled while the scene is built, so the host must be started before
        // this runs.
        return Measure(host, () =>
        {
            foreach (var w in wheels) { w.motorTorque = 150f; if (w.name == "F") w.steerAngle = 5f; }
        });
    }
}
