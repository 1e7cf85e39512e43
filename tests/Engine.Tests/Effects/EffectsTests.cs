/*
 * Tests particle systems and trails by running them in a host and reading back counts, positions
 * and quads. Each test builds its objects inside a scene callback and keeps them in locals
 * declared outside it, which stay null until Host.Start has run the callback. Where a result
 * depends on elapsed time, the step is passed explicitly, so the expected numbers can be worked
 * out by hand. EffectsSystem.Current turns live particles and trail points into quads for a
 * camera, which is how the drawn result is checked.
 */
using Engine.Effects;

namespace Engine.Tests.Effects;

public class EffectsTests
{
    [Fact]
    public void A_copy_of_a_particle_template_keeps_every_module_setting_and_does_not_play_on_its_own()
    {
        using var t = new HostFixture();
        ParticleSystem? copy = null;
        t.Scene("s", _ =>
        {
            var template = new GameObject("Burst");
            // Switched off before the component is added, so nothing can play while the settings
            // are still being made. The copy starts out inactive too and has to be activated by
            // hand.
            template.SetActive(false);
            var ps = template.AddComponent<ParticleSystem>();
            ps.main.playOnAwake = false;
            ps.main.loop = false;
            ps.main.startLifetime = new MinMaxCurve(0.6f, 1.4f);
            ps.main.maxParticles = 120;
            ps.emission.rateOverTime = 0f;
            ps.emission.bursts.Add((0.15f, 30));
            ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
            ps.colorOverLifetime.enabled = true;
            ps.sizeOverLifetime.enabled = true;
            copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
            copy.gameObject.SetActive(true);
        });
        t.Host.Start("s");
        // Gives the burst of 30 time to go off if the copy had started by itself; the count of 0
        // below shows that it did not.
        t.Host.RunFrames(30);
        Assert.False(copy!.main.playOnAwake);
        Assert.False(copy.main.loop);
        Assert.Equal((0.6f, 1.4f, 120), (copy.main.startLifetime.constantMin, copy.main.startLifetime.constantMax, copy.main.maxParticles));
        Assert.Equal([(0.15f, 30)], copy.emission.bursts);
        Assert.Equal(ParticleSystemShapeType.Hemisphere, copy.shape.shapeType);
        Assert.True(copy.colorOverLifetime.enabled && copy.sizeOverLifetime.enabled);
        Assert.False(copy.isPlaying);
        Assert.Equal(0, copy.particleCount);
    }

    [Fact]
    public void Emit_with_overrides_places_single_particles_that_die_after_their_lifetime()
    {
        using var t = new HostFixture();
        ParticleSystem? ps = null;
        t.Scene("s", _ =>
        {
            ps = new GameObject("Dust").AddComponent<ParticleSystem>();
            ps.main.playOnAwake = false;
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        });
        t.Host.Start("s");
        var p = new ParticleSystem.EmitParams { position = new Vector3(5, 0, 0), velocity = new Vector3(0, 1, 0), startSize = 0.3f, startLifetime = 0.5f, startColor = Color.red };
        ps!.Emit(p, 1);
        // The overrides are reused unchanged, so the second call adds a second particle at the
        // same place.
        ps.Emit(p, 1);
        Assert.Equal(2, ps.particleCount);
        // At 1 unit per second, 0.25 s lifts the particle from y = 0 to y = 0.25. The later step
        // of 0.3 s brings its age to 0.55 s, past its lifetime of 0.5 s.
        t.Host.Step(0.25);
        // Larger than needed, so that the returned 2 is the number of particles written and not
        // the length of the buffer.
        var buf = new ParticleSystem.Particle[4];
        Assert.Equal(2, ps.GetParticles(buf));
        Assert.Equal(new Vector3(5, 0.25f, 0), buf[0].position);
        Assert.Equal((0.3f, Color.red), (buf[0].startSize, buf[0].startColor));
        t.Host.Step(0.3);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Looping_system_emits_by_rate_and_colour_and_size_follow_life()
    {
        using var t = new HostFixture();
        ParticleSystem? ps = null;
        t.Scene("s", _ =>
        {
            ps = new GameObject("Smoke").AddComponent<ParticleSystem>();
            // A lifetime of 10 s outlasts the test, so no particle dies and the count depends on
            // emission alone.
            ps.main.startLifetime = 10f; ps.main.startSpeed = 0; ps.main.duration = 1; ps.main.loop = true;
            ps.emission.rateOverTime = 20f;
            ps.colorOverLifetime.enabled = true; ps.colorOverLifetime.color = Gradient.FromTo(Color.white, Color.white.WithAlpha(0));
            ps.sizeOverLifetime.enabled = true; ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0, 1, 1, 0));
        });
        t.Host.Start("s");
        t.Host.RunFrames(8, 0.25); // 2 s: two passes of the loop
        // 20 particles a second over 2 s make 40, with one either way allowed.
        Assert.InRange(ps!.particleCount, 39, 41);
        Assert.True(ps.isPlaying);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var quads = EffectsSystem.Current!.BuildParticleQuads(cam);
        Assert.Equal(ps.particleCount, quads.Count);
        // The oldest particle is ~2 s of 10 old: 80 % of its size and alpha.
        var oldest = quads.MinBy(q => q.color.a);
        Assert.InRange(oldest.color.a, 0.78f, 0.82f);
        // Stop ends emission but leaves living particles alone. Another 0.25 s of emission would
        // have added 5 and pushed the count out of the range; Clear is what removes them.
        ps.Stop();
        t.Host.Step(0.25);
        Assert.False(ps.isEmitting);
        Assert.InRange(ps.particleCount, 39, 41);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Non_looping_system_stops_after_its_duration_and_play_at_a_point_follows_the_object()
    {
        using var t = new HostFixture();
        ParticleSystem? ps = null;
        t.Scene("s", _ =>
        {
            ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
            ps.main.loop = false; ps.main.duration = 0.5f; ps.main.startLifetime = 0.2f; ps.main.playOnAwake = false;
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World; ps.main.startSpeed = 0;
            // With no shape and no start speed, particles appear at the object's position and stay
            // there, so positions can be compared exactly.
            ps.shape.enabled = false;
            ps.emission.rateOverTime = 0f; ps.emission.bursts.Add((0f, 12));
        });
        t.Host.Start("s");
        // Moved after the scene has started but before Play, so the burst must use the position at
        // the time of playing.
        ps!.transform.position = new Vector3(1, 2, 3);
        ps.Play();
        t.Host.Step(0.1);
        Assert.Equal(12, ps.particleCount);
        var buf = new ParticleSystem.Particle[12];
        ps.GetParticles(buf);
        Assert.All(buf, p => Assert.Equal(new Vector3(1, 2, 3), p.position));
        // Together with the first step this makes 0.6 s, past the duration of 0.5 s and the 0.2 s
        // lifetime of the particles born at the start.
        t.Host.RunFrames(5, 0.1);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void Trail_follows_its_object_fades_by_lifetime_and_keeps_points_when_reparented()
    {
        using var t = new HostFixture();
        TrailRenderer? trail = null; GameObject? wheel = null, holder = null;
        t.Scene("s", _ =>
        {
            wheel = new GameObject("Wheel");
            holder = new GameObject("Effects Holder");
            trail = new GameObject("Skid").AddComponent<TrailRenderer>();
            // Passing false keeps the local position, so the trail sits on the wheel and moves
            // with it.
            trail.transform.SetParent(wheel.transform, false);
            trail.time = 1f; trail.minVertexDistance = 0.1f;
        });
        t.Host.Start("s");
        // Each step moves the wheel by 1, far more than the minimum distance of 0.1, so each one
        // lays a point. That makes 5, or 6 if the starting place counts; the newest is last.
        for (int i = 1; i <= 5; i++) { wheel!.transform.position = new Vector3(i, 0, 0); t.Host.Step(0.1); }
        int n = trail!.positionCount;
        Assert.InRange(n, 5, 6);
        Assert.Equal(new Vector3(5, 0, 0), trail.GetPosition(n - 1));
        // Re-parented with its world position kept, the drawn points stay where they were.
        trail.emitting = false;
        trail.transform.SetParent(holder!.transform, true);
        // The jump to x = 100 would show up in the last point if the trail still followed the
        // wheel or if its points moved with a parent.
        wheel!.transform.position = new Vector3(100, 0, 0);
        t.Host.Step(0.1);
        Assert.Equal(new Vector3(5, 0, 0), trail.GetPosition(trail.positionCount - 1));
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -10);
        // A quad spans two neighbouring points, so n points give n - 1 quads.
        Assert.Equal(trail.positionCount - 1, EffectsSystem.Current!.BuildTrailQuads(cam).Count);
        // Another 1 s passes. Even the newest point, laid before the previous step, is then older
        // than the trail time of 1 s.
        t.Host.RunFrames(10, 0.1);
        Assert.Equal(0, trail.positionCount);
        // Emission is turned on for one step, so that Clear has to empty the trail at once and not
        // through ageing.
        trail.emitting = true;
        t.Host.Step(0.1);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }

    /// <summary>
    /// The value picks a branch in the theory below and with it the expected count: 2 for the
    /// branches that call Emit, 4 for Play, which sets off the burst.
    /// </summary>
    public enum Wakening { Emit, Play, Reactivated }

    [Theory]
    [InlineData(Wakening.Emit)]
    [InlineData(Wakening.Play)]
    [InlineData(Wakening.Reactivated)]
    public void A_system_that_fell_quiet_moves_again_when_it_is_emitted_into_played_or_shown_again(Wakening how)
    {
        using var t = new HostFixture();
        ParticleSystem? ps = null;
        t.Scene("s", _ =>
        {
            ps = new GameObject("Puffs").AddComponent<ParticleSystem>();
            ps.main.playOnAwake = false; ps.main.loop = false; ps.main.duration = 0.2f;
            ps.main.startLifetime = 0.3f; ps.main.startSpeed = 0f; ps.main.gravityModifier = 1f;
            ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
            ps.emission.rateOverTime = 0f; ps.emission.bursts.Add((0f, 4));
        });
        t.Host.Start("s");
        // One puff that lives out its life, then frames with nothing alive and nothing playing.
        ps!.Emit(1);
        // Ten steps make 1 s, well past the lifetime of 0.3 s, so the system spends several frames
        // with nothing to simulate.
        t.Host.RunFrames(10, 0.1);
        Assert.Equal(0, ps.particleCount);
        switch (how)
        {
            case Wakening.Emit: ps.Emit(2); break;
            case Wakening.Play: ps.Play(); break;
            case Wakening.Reactivated:
                // Emitted into while its object is off, then shown: the particles move on from there.
                ps.gameObject.SetActive(false);
                ps.Emit(2);
                // This step must not move the hidden particles. If it did, they would have fallen
                // for 0.2 s by the check below and have a velocity of -1.962 instead of -0.981.
                t.Host.Step(0.1);
                ps.gameObject.SetActive(true);
                break;
        }
        t.Host.Step(0.1);
        int alive = how == Wakening.Play ? 4 : 2;
        Assert.Equal(alive, ps.particleCount);
        var buf = new ParticleSystem.Particle[alive];
        ps.GetParticles(buf);
        // Gravity has pulled every particle down for one step of 0.1 s: they were simulated.
        Assert.All(buf, p => Assert.Equal(-0.981f, p.velocity.Y, 3));
        // Four more steps bring the age to 0.5 s, past the lifetime of 0.3 s. The system does not
        // loop, so Play sets off no second burst.
        t.Host.RunFrames(4, 0.1);
        Assert.Equal(0, ps.particleCount);
    }
}
