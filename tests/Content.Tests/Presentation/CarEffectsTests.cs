/*
 * Drives cars in a running game and checks the effects they give off: wheel marks, engine smoke,
 * tyre smoke and sound. Marks are followed through CarVFX, whose ActiveTrails holds a trail per
 * wheel, or null while that wheel draws nothing, and whose FreeTrails holds finished ones for
 * reuse. Other tests compare cars by distance, since sound and effects are granted only to near
 * ones and to a limited number. The last test leaves the driving to EffectsSoak and checks its
 * counts of what remained.
 */
using Content.Cars;
using Content.Vehicles;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Tarvo;

namespace Content.Tests.Presentation;

/// <summary>The car's effects in the running game: skid marks and their pool, engine-damage smoke, nothing for far cars or garage previews, and nothing left behind by cars that are gone.</summary>
public class CarEffectsTests
{
    private static CarVFX EffectsOf(VehicleController car) => car.GetComponentInChildren<CarVFX>()!;

    [Fact]
    public void Drifting_lays_skid_marks_that_stay_where_they_were_drawn_and_go_back_to_the_pool_after_their_lifetime()
    {
        using var t = new PlayerFixture();
        var vfx = EffectsOf(t.Car);
        t.Host.Press(KeyCode.W);
        t.Run(1.5f);
        t.Host.Press(KeyCode.D);
        t.Host.Press(KeyCode.Space);
        // A negative result from PhysicsUntil is taken as the condition never having been met
        // within the time given.
        Assert.True(t.Host.PhysicsUntil(() => vfx.ActiveTrails.Values.Any(x => x is not null), 4f) >= 0f, "no wheel drew a mark in a hand-brake turn");
        var trail = vfx.ActiveTrails.Values.First(x => x is not null)!;
        // Looks the wheel up by its trail, because the dictionary is keyed by wheel. While being
        // drawn, the mark must hang under that wheel so that it follows it.
        var wheel = vfx.ActiveTrails.First(p => p.Value == trail).Key;
        Assert.Same(wheel.transform, trail.transform.parent);
        t.Run(0.5f);
        // A line needs at least two points to be visible, so a trail that merely exists is not
        // enough.
        Assert.True(trail.positionCount >= 2, $"the mark has {trail.positionCount} points");
        t.Host.Release(KeyCode.Space);
        t.Host.Release(KeyCode.D);
        t.Host.Release(KeyCode.W);
        t.Host.Press(KeyCode.S);
        // Hard braking ends the slide; the finished mark stays in the world, under the car's effects object.
        Assert.True(t.Host.PhysicsUntil(() => vfx.ActiveTrails.Values.All(x => x is null), 6f) >= 0f, "the marks never ended");
        t.Host.Release(KeyCode.S);
        // The trail has to leave the wheel when the slide ends, or the finished mark would be
        // carried along with the car.
        Assert.Same(vfx.ParentForEffects, trail.transform.parent);
        // The first point is compared again after another second, which shows that drawn points
        // are fixed in the world.
        var drawn = trail.GetPosition(0);
        t.Run(1f);
        Assert.Equal(drawn, trail.GetPosition(0));
        // Waits the trail's own lifetime on top of the second already run, so its points have
        // expired and it should be back in the pool, switched off.
        t.Host.RunFor(TimeSpan.FromSeconds(trail.time));
        Assert.False(trail.gameObject.activeSelf);
        Assert.Contains(trail, vfx.FreeTrails);
        // Reused, not made again.
        int made = vfx.ParentForEffects!.GetComponentsInChildren<TrailRenderer>(true).Length;
        // The free trails are copied before one is taken, so the trail handed out can still be
        // recognised if GetTrail removes it from the pool. The unchanged renderer count, inactive
        // ones included, then rules out a new one.
        var free = vfx.FreeTrails.ToArray();
        Assert.Contains(vfx.GetTrail(Vector3.Zero), free);
        Assert.Equal(made, vfx.ParentForEffects.GetComponentsInChildren<TrailRenderer>(true).Length);
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    /// <summary>
    /// The rows fix which smokes go together: at 0.6 only the first shows, at 0.5 only the second,
    /// and at 0.2 or 0 the second and third show side by side. Full health shows none.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true, false, false)]
    [InlineData(0.5f, false, true, false)]
    [InlineData(0.2f, false, true, true)]
    [InlineData(1f, false, false, false)]
    [InlineData(0f, false, true, true)]
    public void Engine_damage_shows_the_smoke_its_health_calls_for(float health, bool at75, bool at50, bool at25)
    {
        using var t = new PlayerFixture();
        var vfx = EffectsOf(t.Car);
        var engine = t.Car.EngineDamageableObject!;
        // Turns the missing share of health into points and deals it in hits no larger than
        // MaxDamage. With an initial health of 100, going from 1 to 0.6 asks for 40 points; if a
        // hit may take 25, that is 25 and then 15. The small tolerance keeps rounding from
        // prolonging the loop.
        void DownTo(float h)
        {
            // A hit takes at most the part's limit, so a deep fall takes several.
            while (engine.HealthPercent > h + 1e-4f) engine.SetDamage(MathF.Min(engine.MaxDamage, (engine.HealthPercent - h) * engine.InitHealth));
        }
        // The last row: wrecked to a fifth, then repaired; a repair raises the same event, so the smoke goes.
        // A part killed outright (as a remote car's parts are) reports its new health too.
        if (health == 0f) engine.Kill();
        else DownTo(health < 1f ? health : 0.2f);
        // Starting from a wrecked engine makes the row for full health meaningful: the smoke must
        // be switched off, not just never switched on.
        if (health >= 1f) engine.RestoreObject(1f);
        Assert.Equal(health, engine.HealthPercent, 3);
        Assert.Equal([at75, at50, at25], new[] { vfx.EngineHealth75Particles!, vfx.EngineHealth50Particles!, vfx.EngineHealth25Particles! }.Select(p => p.gameObject.activeSelf));
        if (at25)
        {
            // An active object alone proves little, so some frames are run to let the particle
            // system emit.
            t.Host.RunFrames(30);
            Assert.True(vfx.EngineHealth25Particles!.particleCount > 0, "the shown smoke does not smoke");
        }
    }

    [Fact]
    public void A_reset_ends_every_mark_at_once_and_the_hot_tyres_smoke_on_asphalt()
    {
        using var t = new PlayerFixture();
        var vfx = EffectsOf(t.Car);
        // This smoke belongs to the scene's ground detection and is looked up by ground type,
        // unlike the marks, which belong to the car's own effects.
        var smoke = GroundDetection.Instance!.ConfigsDict[GroundType.Asphalt].SlipParticles!.GetComponent<ParticleSystem>()!;
        // The scene's copy of the ground effects keeps its look.
        Assert.Equal(VehicleContent.GroundEffects.First(e => e.ground == GroundType.Asphalt && e.slipping).color, smoke.main.startColor.color);
        t.Host.Press(KeyCode.W);
        t.Run(2f);
        t.Host.Press(KeyCode.Space);
        t.Host.Press(KeyCode.D);
        t.Run(2.5f);
        // Copied to a list because the reset clears the dictionary's entries, and these same
        // trails are examined afterwards.
        var drawing = vfx.ActiveTrails.Values.Where(tr => tr is not null).ToList();
        Assert.NotEmpty(drawing);
        Assert.All(drawing, tr => Assert.Equal(CarPresentationAssembler.TrailColours[0].Color, tr!.colorGradient.Evaluate(0f)));
        Assert.True(smoke.particleCount > 0, "the hot tyres do not smoke");
        t.Car.ResetVehicle();
        // No time passes between the reset and these checks, so the marks must end inside
        // ResetVehicle and not on a later update.
        Assert.All(vfx.ActiveTrails.Values, tr => Assert.Null(tr));
        Assert.All(drawing, tr => Assert.Same(vfx.ParentForEffects, tr!.transform.parent));
    }

    [Fact]
    public void A_far_car_is_neither_heard_nor_shown_and_a_garage_preview_makes_no_sound_or_effects()
    {
        using var t = new PlayerFixture();
        var rec = new RecordingAudioBackend();
        AudioSystem.Require().UseBackend(rec);
        var template = Resources.Load<GameObject>(CarModels.TemplatePath("CityHatch"))!;
        var far = EngineObject.Instantiate(template, new Vector3(95f, 0.15f, 70f), Quaternion.Identity).GetComponent<CarController>()!;
        // Full throttle, full steering and the hand brake put the far car in the state that makes
        // noise and marks, so its silence must come from distance.
        var driver = far.gameObject.AddComponent<ScriptedDriver>();
        driver.Acceleration = 1f;
        driver.Horizontal = 1f;
        driver.HandBrake = true;
        far.CarControl = driver;
        // A garage preview as the garage makes it: sound and effects objects off, the car and its lights still.
        var preview = EngineObject.Instantiate(template, t.Car.transform.position + new Vector3(6f, 0f, 0f), Quaternion.Identity);
        preview.transform.Find(CarPresentationAssembler.SoundObject)!.gameObject.SetActive(false);
        preview.transform.Find(CarPresentationAssembler.EffectsObject)!.gameObject.SetActive(false);
        foreach (var w in preview.GetComponentsInChildren<Wheel>()) w.enabled = false;
        preview.GetComponent<CarLighting>()!.enabled = false;
        preview.GetComponent<CarController>()!.enabled = false;
        t.Run(4f);
        // Guards against an empty pass: a car that stood with its engine off would be silent
        // wherever it was.
        Assert.True(far.EngineIsOn && far.CurrentSpeed > 3f, $"the far car does not drive ({far.CurrentSpeed:0.0} m/s at {far.transform.position})");
        Assert.True(Vector3.Distance(far.transform.position, t.Camera.transform.position) > 130f);
        Assert.False(far.GetComponentInChildren<CarSFX>()!.IsAudible);
        Assert.All(far.GetComponentsInChildren<AudioSource>(), s => Assert.False(s.isPlaying, $"{s.name} plays so far away"));
        Assert.False(EffectsOf(far).ShowsEffects);
        Assert.All(EffectsOf(far).ActiveTrails.Values, tr => Assert.Null(tr));
        // Inactive children are included, since the preview's sound and effects objects were
        // switched off above and would otherwise be skipped.
        Assert.All(preview.GetComponentsInChildren<AudioSource>(true), s => Assert.False(s.isPlaying));
        Assert.All(preview.GetComponentsInChildren<ParticleSystem>(true), p => Assert.Equal(0, p.particleCount));
        // The player's own car still plays, so the silence of the others is not that of the whole
        // game.
        Assert.Contains(t.Car.GetComponentsInChildren<AudioSource>(), s => s.isPlaying);
        // Brought close, the far car is heard again.
        far.RB.position = t.Car.transform.position + new Vector3(-8f, 0.2f, 0f);
        t.Run(1f);
        Assert.True(far.GetComponentInChildren<CarSFX>()!.IsAudible);
        Assert.Contains(far.GetComponentsInChildren<AudioSource>(), s => s.isPlaying);
    }

    [Fact]
    public void In_a_crowd_only_the_nearest_cars_are_heard_and_show_effects()
    {
        using var t = new PlayerFixture();
        var template = Resources.Load<GameObject>(CarModels.TemplatePath("CityHatch"))!;
        // Fourteen cars in a row beside the player's, each 5 m further than the one before.
        var crowd = Enumerable.Range(1, 14).Select(i => EngineObject.Instantiate(template, t.Car.transform.position + new Vector3(5f * i, 0.1f, 4f), Quaternion.Identity).GetComponent<CarController>()!).ToList();
        t.Run(0.5f);
        // The crowd was created nearest first and Where keeps that order, so the filtered lists
        // can be compared with the front of the crowd.
        var heard = crowd.Where(c => c.GetComponentInChildren<CarSFX>()!.IsAudible).ToList();
        var shown = crowd.Where(c => EffectsOf(c).ShowsEffects).ToList();
        Assert.True(t.Car.GetComponentInChildren<CarSFX>()!.IsAudible, "the player's own car is not heard");
        // The player's car takes one of the places, which leaves the limit less one for the crowd,
        // and they must go to the nearest cars.
        Assert.Equal(crowd.Take(VehicleSFX.MaxHeardVehicles - 1), heard);
        // Checks that the shown cars have no gap, whatever their number: if cars 1, 2 and 4 were
        // shown, the first three would be 1, 2 and 3 and the comparison would fail.
        Assert.Equal(crowd.Take(shown.Count), shown);
        Assert.InRange(shown.Count, 1, VehicleVFX.MaxShownVehicles);
        Assert.All(crowd.Skip(VehicleSFX.MaxHeardVehicles - 1).SelectMany(c => c.GetComponentsInChildren<AudioSource>()), s => Assert.False(s.isPlaying, $"{s.name} of a far car of the crowd plays"));
    }

    [Fact]
    public void Cars_wrecked_and_removed_for_a_while_leave_no_effects_objects_behind()
    {
        // The five-minute run is the "effectssoak" benchmark; the suite keeps a shorter run of the same count.
        using var soak = EffectsSoak.Start(cars: 4, lifeSeconds: 8f);
        var r = soak.Run(36);
        // These minimums make the zeros below count: a run that wrecked no cars or drew no marks
        // would leave nothing behind either.
        Assert.True(r.CarsWrecked >= 8, $"only {r.CarsWrecked} cars wrecked");
        Assert.True(r.PeakTrails > 0 && r.PeakEffectsObjects >= 4, $"the soak made no effects to clean up ({r.PeakTrails} trails, {r.PeakEffectsObjects} effects objects)");
        // Compared as one tuple, so a failure prints the whole set of leftovers together with the
        // name of the first one found.
        Assert.Equal((0, 0, 0, 0, 0, 0, (string?)null), (r.LeftEffectsObjects, r.LeftTempAudio, r.LeftTrails, r.LeftParticleSystems, r.LeftAudioSources, r.LeftObjects, r.FirstLeft));
        Assert.Equal(0, r.Errors);
    }
}
