using System.Diagnostics;
using Content;
using Content.Cars;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Benchmarks;

/// <summary>
/// Cost of the damage model on a shipped car on the test track: one hit's dent pass (every vertex of every
/// deformable mesh tested, the ones in range moved), the finalisation that uploads the dented meshes with their
/// normals and bounds and rebuilds the panels' hull colliders (spread over a few frames, measured as the frames'
/// cost above an idle frame), and a frame of the smooth repair's mesh easing.
/// <c>dotnet run -c Release --project bench/Benchmarks -- damage [CarType]</c>
/// </summary>
public static class DamageBench
{
    private const int Runs = 25;

    public static int Run(string[] args)
    {
        string type = args.Length > 0 ? args[0] : "CityHatch";
        if (!CarCatalog.TypeNames.Contains(type))
        {
            Console.Error.WriteLine($"Unknown car type '{type}'. Types: {string.Join(", ", CarCatalog.TypeNames)}");
            return 2;
        }
        using var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "damage-bench", Guid.NewGuid().ToString("N")), Seed = 1 });
        GameContent.Install(host);
        host.Start(PrototypeScene.Name);
        var car = EngineObject.Instantiate(Resources.Load<GameObject>(CarModels.TemplatePath(type))!, new Vector3(20f, 0.15f, -30f), Quaternion.Identity);
        var damage = car.GetComponent<VehicleDamageController>()!;
        damage.MoveCarWhileRestoring = false;
        for (int i = 0; i < 60; i++) host.Step(0.02);

        int records = damage.DamageableMeshes.Length;
        int verts = damage.DamageableMeshes.Sum(r => r.Verts.Length);
        int biggest = damage.DamageableMeshes.Max(r => r.Verts.Length);
        int colliders = damage.DamageableMeshes.Count(r => r.MeshCollider is not null);
        Console.WriteLine($"damage model on {type}: {records} meshes, {verts} vertices (largest {biggest}), {colliders} mesh colliders; frame = 0.02 s with one physics step");

        var info = car.GetComponent<CarModelInfo>()!;
        // A 50 km/h head-on hit at the middle of the front bumper, as the wall test gives it.
        DamageData Hit() => new(car.transform.TransformPoint(new Vector3(0f, 0.45f, info.Length * 0.5f)), car.transform.TransformDirection(new Vector3(0f, 0f, -13.9f)), -car.transform.forward, 1f);

        double idle = Median(Enumerable.Range(0, 60).Select(_ => Time(() => host.Step(0.02))).ToArray());
        var setDamage = new double[Runs];
        var finalize = new double[Runs];
        var worstFrame = new double[Runs];
        var restoreFrame = new List<double>();
        int moved = 0;
        for (int run = 0; run < Runs; run++)
        {
            setDamage[run] = Time(() => damage.SetDamage(Hit()));
            if (run == 0) moved = damage.DamageableMeshes.Sum(r => r.Damaged ? 1 : 0);
            damage.inHitMeshAnimation = true;
            damage.StartCoroutine(damage.IE_FinalizeDamage());
            double sum = 0, worst = 0;
            int frames = 0;
            while (damage.inHitMeshAnimation && frames < 100)
            {
                double t = Time(() => host.Step(0.02));
                // A frame quicker than the idle median is noise, not negative work.
                sum += Math.Max(0, t - idle);
                worst = Math.Max(worst, t - idle);
                frames++;
            }
            finalize[run] = sum;
            worstFrame[run] = worst;

            damage.RestoreCar();
            for (int f = 0; f < 100 && damage.inHitMeshAnimation; f++)
            {
                double t = Time(() => host.Step(0.02));
                if (f > 0) restoreFrame.Add(t - idle);
            }
            host.Step(0.02);
        }
        Console.WriteLine($"  idle frame                                       {idle,9:0.000} ms");
        Console.WriteLine($"  one hit: dent pass (SetDamage), {moved} meshes dented {Median(setDamage),9:0.000} ms");
        Console.WriteLine($"  one hit: uploads, normals, bounds, hull rebuilds   {Median(finalize),9:0.000} ms over its frames (worst frame +{Median(worstFrame):0.000} ms)");
        Console.WriteLine($"  one hit in all                                   {Median(setDamage) + Median(finalize),9:0.000} ms   (a 60 fps frame is 16.667 ms)");
        Console.WriteLine($"  smooth repair, one easing frame above idle       {Median(restoreFrame.ToArray()),9:0.000} ms");
        return 0;
    }

    private static double Time(Action a)
    {
        long t0 = Stopwatch.GetTimestamp();
        a();
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    private static double Median(double[] v)
    {
        if (v.Length == 0) return 0;
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }
}
