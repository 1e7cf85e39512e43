/*
 * Prints the figures of a crash for someone tuning the damage model, and asserts nothing about
 * them. Probe sets the panel break force, crashes the car once or twice, and writes the state of
 * panels, body, meshes and glass to the test output.
 */
using Engine;
using Tarvo;
using Xunit.Abstractions;

namespace Content.Tests.Damage;

public class CrashProbeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(50f, 0f, false)]
    [InlineData(50f, 90f, false)]
    [InlineData(50f, 0f, true)]
    public void Probe(float first, float second, bool reverse)
    {
        // Set before the rig is built, so it is in place when the car is assembled. BFK overrides
        // the default of 3000 and must parse as a float, or the test throws.
        Content.Damage.CarDamageAssembler.BreakForcePerKg = float.Parse(Environment.GetEnvironmentVariable("BFK") ?? "3000");
        using var rig = new CrashRig(reverse: reverse);
        output.WriteLine($"records {rig.Damage.DamageableMeshes.Length} verts {rig.Damage.DamageableMeshes.Sum(r => r.Verts.Length)} center {rig.Damage.LocalCenterPoint} pos {rig.Car.transform.position}");
        rig.Crash(first);
        foreach (var d in rig.Damage.DetachableObjects) output.WriteLine($"{d.name}: loose {d.IsLoose} det {d.IsDetached} lh {d.LooseHealth:F1}/{d.LooseForce:F1}");
        // Transform and rigid body are moved together so they agree on the place, and the car gets
        // a second to settle before the next run.
        if (second > 0) { rig.Car.transform.position += new Vector3(0, 0, -6); rig.Car.RB.position = rig.Car.transform.position; rig.Host.RunFor(TimeSpan.FromSeconds(1)); rig.Crash(second); }
        output.WriteLine($"body {rig.Damage.BodyHealth} pos {rig.Car.transform.position}");
        foreach (var rec in rig.Damage.DamageableMeshes)
        {
            var init = rig.InitialOf(rec.Transform!.name);
            int moved = 0; float maxd = 0;
            var mv = rec.Mesh!.VertexSpan;
            // Only shifts above 1e-4 count as moved, while the maximum takes in all of them.
            for (int i = 0; i < init.Length; i++) { float d = Vector3.Distance(init[i], mv[i]); if (d > 1e-4f) moved++; maxd = MathF.Max(maxd, d); }
            output.WriteLine($"{rec.Transform.name}: moved {moved}/{init.Length} max {maxd:F3} coll {rec.MeshCollider is not null}");
        }
        foreach (var d in rig.Damage.DetachableObjects) output.WriteLine($"{d.name}: loose {d.IsLoose} det {d.IsDetached} lh {d.LooseHealth:F1}/{d.LooseForce:F1}");
        foreach (var g in rig.Car.GetComponentsInChildren<GlassDO>(true)) output.WriteLine($"{g.name}: hp {g.Health:F1} cracked {g.IsCracked}");
        foreach (var l in rig.Host.Log.Where(l => l.IsError || l.Message.Contains("Warn"))) output.WriteLine("LOG " + l.Message);
    }
}
