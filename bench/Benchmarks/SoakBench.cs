using System.Diagnostics;
using Content;
using Content.Cars;
using Engine;
using Tarvo;
using Testing;

namespace Benchmarks;

/// <summary>
/// The long soak, run by hand: <c>dotnet run -c Release --project bench/Benchmarks -- soak [minutes per car] [car]</c>.
/// Every car type (or the one named) is driven on the test track by random presses of the player's keys (throttle,
/// brake, steering, hand brake, boost with a full tank) for the given game minutes (default 3), with display frames
/// and now and then a long frame. Every frame every body and the camera must have a finite pose; no repair may
/// happen and no error be logged. Prints one line per car and exits non-zero on the first fault found.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 3;
        var types = args.Length > 1 ? [args[1]] : CarCatalog.TypeNames.ToArray();
        Console.WriteLine($"soak: {minutes:0.##} game minutes per car on the test track, random keys, boost on");
        int faults = 0;
        foreach (var type in types)
        {
            var sw = Stopwatch.StartNew();
            var (fault, top, frames) = Soak(type, minutes * 60);
            Console.WriteLine($"  {type,-13} {frames,7} frames in {sw.Elapsed.TotalSeconds,6:F1} s wall, top {top * 3.6f,4:F0} km/h  {fault ?? "ok"}");
            if (fault is not null) faults++;
        }
        return faults == 0 ? 0 : 1;
    }

    private static (string? fault, float top, int frames) Soak(string type, double seconds)
    {
        using var test = HostFixture.WithContent(seed: 11).Scene("Soak", scene =>
        {
            PrototypeScene.Build(scene);
            GameObject.Find(PrototypeScene.DefaultCar)!.SetActive(false);
            var car = EngineObject.Instantiate(Resources.Load<GameObject>(CarModels.TemplatePath(type))!, PrototypeScene.StartPositions[0] with { Y = 0.15f }, Quaternion.Identity);
            car.name = type;
        }).Start("Soak");
        var host = test.Host;
        host.RunFrames(3);
        var car = GameObject.Find(type)!.GetComponent<CarController>()!;
        car.Engine.EnableBoost = true;
        var random = new Random(type.Sum(c => c) * 31);
        KeyCode[] keys = [KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.LeftShift];
        double[] chance = [0.7, 0.25, 0.3, 0.3, 0.15, 0.4];
        var held = new bool[keys.Length];
        double t = 0;
        int frame = 0;
        float top = 0f;
        while (t < seconds)
        {
            if (frame % 20 == 0)
            {
                car.BoostAmount = 1000f;
                for (int k = 0; k < keys.Length; k++)
                {
                    bool want = random.NextDouble() < chance[k];
                    if (want == held[k]) continue;
                    if (want) host.Press(keys[k]); else host.Release(keys[k]);
                    held[k] = want;
                }
            }
            double dt = frame % 7 == 0 ? 0.09 : 1 / 60.0;
            host.Step(dt);
            t += dt;
            frame++;
            top = MathF.Max(top, car.CurrentSpeed);
            foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
                if (!Finite(rb.transform.position) || !Finite(rb.velocity))
                    return ($"FAULT at {t:F1} s: body {rb.name} at {rb.transform.position}, moving {rb.velocity}", top, frame);
            if (Camera.main is { } cam && (!Finite(cam.transform.position) || !float.IsFinite(cam.fieldOfView)))
                return ($"FAULT at {t:F1} s: camera at {cam.transform.position}", top, frame);
        }
        var repair = host.Log.Where(l => l.Message is "RestoreCar" or "ForceRestoreCar").Select(l => l.Message).FirstOrDefault();
        if (repair is not null) return ($"FAULT: a repair nobody asked for ({repair})", top, frame);
        var error = host.Log.Where(l => l.IsError).Select(l => l.Message).FirstOrDefault();
        if (error is not null) return ($"FAULT: {error}", top, frame);
        return (null, top, frame);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
