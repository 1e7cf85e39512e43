using Content.Audio;
using Content.Cars;
using Content.Vehicles;
using Engine;
using Engine.Audio;
using Tarvo;

namespace Content.Tests.Presentation;

/// <summary>The rules of the car's sound on the test track: the engine loops' cross-fade, a car with one engine loop, backfires, wind and the collision table.</summary>
public class CarSoundRulesTests
{
    /// <summary>A second car of the catalogue beside the player's, driven by a script; <paramref name="prepare"/> changes its sound before it starts.</summary>
    private static (CarController car, CarSFX sfx, ScriptedDriver driver) OtherCar(PlayerFixture t, Action<CarSFX>? prepare = null)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(CarModels.TemplatePath("CityHatch"))!, t.Car.transform.position + new Vector3(8f, 0.1f, 0f), Quaternion.Identity);
        var sfx = go.GetComponentInChildren<CarSFX>()!;
        prepare?.Invoke(sfx);
        var car = go.GetComponent<CarController>()!;
        var driver = go.AddComponent<ScriptedDriver>();
        car.CarControl = driver;
        return (car, sfx, driver);
    }

    [Fact]
    public void Three_engine_loops_cross_fade_by_the_revs_low_and_medium_with_high_fading_in_at_045()
    {
        using var t = new PlayerFixture();
        var sfx = t.Car.GetComponentInChildren<CarSFX>()!;
        t.Host.Press(KeyCode.W);
        bool seen = false;
        for (int i = 0; i < 200 && !seen; i++)
        {
            t.Host.Step(0.02);
            float r = sfx.NormalizedRpm;
            if (t.Car.CurrentGear != 1 || MathF.Abs(r - 0.45f) > 0.01f) continue;
            seen = true;
            // At 0.45 the low loop has faded half-way out, the medium one is full and the high one a quarter in.
            var v = sfx.EngineSources.Select(s => s.volume).ToArray();
            Assert.InRange(v[0], 0.46f, 0.54f);
            Assert.Equal(1f, v[1]);
            Assert.InRange(v[2], 0.19f, 0.31f);
        }
        Assert.True(seen, "the revs never passed 0.45 in first gear");
    }

    [Fact]
    public void A_car_with_one_engine_loop_still_follows_the_revs_and_an_engine_off_at_the_start_comes_to_life()
    {
        using var t = new PlayerFixture();
        var (car, sfx, driver) = OtherCar(t, s => { s.MediumEngineClip = null; s.HighEngineClip = null; });
        t.Host.RunFrames(2);
        var single = Assert.Single(sfx.EngineSources);
        Assert.False(car.EngineIsOn);
        Assert.Equal(0f, single.pitch);
        driver.Acceleration = 1f;
        var pitches = new List<float>();
        for (int i = 0; i < 100; i++) { t.Host.Step(0.02); pitches.Add(single.pitch); }
        Assert.True(car.EngineIsOn);
        Assert.Equal(sfx.MinEnginePitch + (sfx.MaxEnginePitch - sfx.MinEnginePitch) * sfx.NormalizedRpm, single.pitch, 3);
        Assert.True(pitches.Max() > sfx.MinEnginePitch + 0.2f, $"the one loop's pitch reached only {pitches.Max():0.00}");
    }

    [Fact]
    public void Backfires_use_every_pop_and_only_the_players_car_hears_the_wind()
    {
        var rec = new RecordingAudioBackend();
        using var t = new PlayerFixture(beforeStart: () => AudioSystem.Require().UseBackend(rec));
        var sfx = t.Car.GetComponentInChildren<CarSFX>()!;
        for (int i = 0; i < 30; i++) sfx.OnBackFire();
        Assert.Equal([CarSounds.Backfire1, CarSounds.Backfire2, CarSounds.Backfire3], rec.Of("Backfire").Select(v => v.Clip.name).Distinct().Order());

        // Both cars at full throttle up the straight, past the wind's start speed (made low for the slower car).
        var (other, otherSfx, driver) = OtherCar(t, s => s.WindSoundStartSpeed = 8f);
        driver.Acceleration = 1f;
        t.Host.Press(KeyCode.W);
        bool otherWind = false;
        float otherTop = 0f;
        for (int i = 0; i < 300; i++)
        {
            t.Host.Step(0.02);
            otherWind |= otherSfx.SpeedWindSource!.isPlaying;
            otherTop = MathF.Max(otherTop, other.CurrentSpeed);
        }
        Assert.True(otherTop > otherSfx.WindSoundStartSpeed + 2f, $"the other car reached only {otherTop:0} m/s");
        Assert.True(t.Car.CurrentSpeed > sfx.WindSoundStartSpeed && sfx.SpeedWindSource!.isPlaying, "the player hears no wind");
        Assert.False(otherWind, "another car played wind");
    }

    public static TheoryData<float, string, float> Hits => new()
    {
        // Strength (m/s) → clip and volume divider: the band's upper bound, or the default for an open band.
        { 0.5f, CarSounds.CrashLight, 20f },
        { 3f, CarSounds.CrashLight, 6f },
        { 6f, CarSounds.CrashMedium, 12f },
        { 13.9f, CarSounds.CrashHeavy, 20f },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void The_collision_table_picks_the_bang_by_strength(float strength, string clip, float divider)
    {
        using var t = new PlayerFixture();
        var sfx = t.Car.GetComponentInChildren<CarSFX>()!;
        var (c, d) = sfx.GetClipForCollision(GameLayers.Obstacle, strength);
        Assert.Equal((clip, divider), (c!.name, d));
    }
}
