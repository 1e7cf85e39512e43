/*
 * Drives and crashes the car in a stepped game while a RecordingAudioBackend notes the voices that
 * reach the sound device. The throttle test samples pitch and gear at each step and looks for
 * drops around the upshifts. The crash test compares recorded voices between a bump and a harder
 * hit, then breaks one pane, clearing the recorder between stages so that each sees only its own
 * voices.
 */
using Content.Audio;
using Content.Cars;
using Engine;
using Engine.Audio;
using Tarvo;

namespace Content.Tests.Presentation;

/// <summary>The car's sound in the running game: the engine follows the revs, crashes and glass are heard by strength, far cars are not heard at all.</summary>
public class CarSoundTests
{
    private static CarSFX SoundOf(VehicleController car) => car.GetComponentInChildren<CarSFX>()!;

    [Fact]
    public void At_full_throttle_the_engine_pitch_rises_with_the_revs_and_drops_at_each_upshift()
    {
        var rec = new RecordingAudioBackend();
        // The recorder goes in before the start, so that engine loops begun at start-up are
        // recorded too.
        using var t = new PlayerFixture(beforeStart: () => AudioSystem.Require().UseBackend(rec));
        var sfx = SoundOf(t.Car);
        Assert.Equal(3, sfx.EngineSources.Count);
        Assert.Equal([0.3f, 0.6f, 1f], sfx.EngineSourcesRanges);
        t.Host.Press(KeyCode.W);
        var samples = new List<(float pitch, float rpm, int gear)>();
        // 600 steps of 0.02 s make 12 s of driving.
        for (int i = 0; i < 600; i++)
        {
            t.Host.Step(0.02);
            samples.Add((sfx.EngineSources[0].pitch, t.Car.EngineRPM, t.Car.CurrentGear));
        }
        t.Host.Release(KeyCode.W);
        // Every source plays the one pitch that the revs give, and what the sound device is told follows it.
        float r = sfx.NormalizedRpm;
        // No step has run since the last sample, so revs and pitch belong to the same moment. The
        // pitch is linear in the revs: at r = 0.5 it lies midway between the two limits.
        Assert.All(sfx.EngineSources, s => Assert.Equal(sfx.MinEnginePitch + (sfx.MaxEnginePitch - sfx.MinEnginePitch) * r, s.pitch, 3));
        var heard = sfx.EngineSources.Where(s => s.isPlaying).ToList();
        Assert.NotEmpty(heard);
        foreach (var s in heard)
        {
            // A clip may have been started more than once, so the latest voice still running is
            // the one to compare.
            var voice = rec.Voices.Last(v => v.Clip == s.clip && !v.Stopped);
            Assert.Equal(s.pitch, voice.Pitch, 3);
            Assert.True(voice.Volume > 0.3f * s.volume, $"{s.clip!.name} reaches the device at {voice.Volume:0.00} for a source at {s.volume:0.00}");
        }
        var running = samples.SkipWhile(s => s.gear < 1).ToList();
        Assert.True(running.Count > 100, "the car never drove off");
        // Each entry is the index of the first sample in the higher gear.
        var shifts = Enumerable.Range(1, running.Count - 1).Where(i => running[i].gear > running[i - 1].gear).ToList();
        Assert.True(shifts.Count >= 2, $"only {shifts.Count} upshifts in 12 s at full throttle");
        // Compares the highest pitch in the 0.3 s before a shift with the lowest in the 0.5 s from
        // it on. Shifts too near either end for full windows are passed over.
        foreach (int s in shifts.Where(s => s >= 15 && s + 25 < running.Count))
        {
            float before = running.Skip(s - 15).Take(15).Max(x => x.pitch);
            float after = running.Skip(s).Take(25).Min(x => x.pitch);
            Assert.True(after < before - 0.05f, $"at the shift into gear {running[s].gear} the pitch went from {before:0.00} to only {after:0.00}");
        }
        // Between shifts the pitch climbs with the revs.
        int from = shifts[0] + 25, to = shifts[1] - 2;
        // Starts 0.5 s after the first upshift, past the drop, and stops two samples short of the
        // second: shifts at 100 and 200 compare samples 125 and 198.
        Assert.True(running[to].pitch > running[from].pitch + 0.1f, $"pitch {running[from].pitch:0.00} → {running[to].pitch:0.00} in gear {running[from].gear}");
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_50_kmh_crash_is_louder_than_a_10_kmh_bump_and_a_breaking_pane_plays_glass()
    {
        using var crash = new CrashFixture();
        var rec = new RecordingAudioBackend();
        AudioSystem.Require().UseBackend(rec);
        var sfx = SoundOf(crash.Car);
        sfx.AudibleDistance = 1000f;
        // Weighs each crash voice by its clip's RMS times its start volume, so 0.2 at half volume
        // counts 0.1. It reads the recorder afresh on each call, so the bump must be measured
        // before the voices are cleared.
        float Loudest()
        {
            var hits = rec.Of("Crash").ToList();
            return hits.Count == 0 ? 0f : hits.Max(v => Synth.Rms(Samples(v.Clip)) * v.StartVolume);
        }

        crash.Crash(10f);
        // The copied list outlives the clearing below and is checked again after the big crash.
        var bump = rec.Of("Crash").ToList();
        Assert.NotEmpty(bump);
        float bumpLoudness = Loudest();
        rec.Voices.Clear();
        crash.BackUp(12f);
        crash.Crash(50f);
        Assert.Contains(rec.Voices, v => v.Clip.name == CarSounds.CrashHeavy);
        Assert.DoesNotContain(bump, v => v.Clip.name == CarSounds.CrashHeavy);
        Assert.True(Loudest() > bumpLoudness * 2f, $"crash {Loudest():0.000} against bump {bumpLoudness:0.000}");

        rec.Voices.Clear();
        // The crash may already have broken panes, and lights are a kind of GlassDO too, so both
        // are left out.
        var pane = crash.Car.GetComponentsInChildren<GlassDO>().First(g => g is not LightObject && !g.IsDead);
        pane.Kill();
        crash.Host.Step(0.02);
        // Exactly one voice is expected, which holds only because the crash's own glass was
        // cleared first.
        var glass = Assert.Single(rec.Of("Glass"));
        Assert.Equal(pane.SoundShardsType switch { GlassShardsType.Hard => CarSounds.GlassHard, GlassShardsType.Easy => CarSounds.GlassEasy, _ => CarSounds.GlassMedium }, glass.Clip.name);
        // The temporary source goes when its clip has played.
        Assert.NotNull(GameObject.Find("TempAudio"));
        crash.Host.RunFor(TimeSpan.FromSeconds(glass.Clip.length + 0.2));
        Assert.Null(GameObject.Find("TempAudio"));
    }

    private static float[] Samples(AudioClip c)
    {
        // Room for all channels: 1000 samples in stereo need 2000 values.
        var x = new float[c.samples * c.channels];
        c.GetData(x, 0);
        return x;
    }
}
