/*
 * Emits 600 and 300 particles into two systems 100 units apart, asks the effects system for their
 * quads under a budget, then checks the total and, where the budget forces thinning, how it is
 * split between the two.
 */
using Engine.Effects;

namespace Engine.Tests.Effects;

public sealed class ParticleBudgetTests
{
    [Theory]
    [InlineData(1000, 900)]   // within the budget: all drawn
    [InlineData(300, 300)]
    [InlineData(0, 0)]
    public void Over_the_budget_every_system_is_thinned_evenly(int budget, int expected)
    {
        using var t = new HostFixture();
        ParticleSystem? a = null, b = null;
        t.Scene("s", _ =>
        {
            a = new GameObject("Smoke").AddComponent<ParticleSystem>();
            b = new GameObject("Sparks").AddComponent<ParticleSystem>();
            b.transform.position = new Vector3(100, 0, 0);
            // With playOnAwake off, only the two Emit calls add particles, and the cap of 1000
            // leaves room for the larger batch of 600.
            foreach (var ps in new[] { a, b }) { ps.main.playOnAwake = false; ps.main.maxParticles = 1000; ps.main.simulationSpace = ParticleSystemSimulationSpace.World; }
        });
        t.Host.Start("s");
        var cam = new GameObject("cam").AddComponent<Camera>();
        var p = new ParticleSystem.EmitParams { startSize = 0.5f, startLifetime = 10f, startColor = Color.white };
        p.position = Vector3.Zero; a!.Emit(p, 600);
        p.position = new Vector3(100, 0, 0); b!.Emit(p, 300);

        var quads = EffectsSystem.Require().BuildParticleQuads(cam, budget);
        Assert.Equal(expected, quads.Count);
        if (budget is > 0 and < 900)
        {
            // Each system keeps its share: two thirds of the budget for the one holding two thirds.
            int fromA = quads.Count(q => q.corners[0].X < 50);
            // Position tells the owner, x near 0 or near 100. A budget of 300 should leave 200
            // quads from a, one either way for rounding.
            Assert.InRange(fromA, budget * 2 / 3 - 1, budget * 2 / 3 + 1);
        }
    }
}
