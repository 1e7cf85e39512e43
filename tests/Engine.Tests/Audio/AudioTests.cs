/*
 * Tests audio sources, clips, the listener and mixer groups by stepping a host and reading play
 * positions and effective volumes, so no sound device is needed. A typical test builds its source
 * in the scene callback with Tone and Source, starts the host, steps it by known times and
 * compares the position with the sum. Two tests swap in a recording backend after the start and
 * before the first Play, to see what each voice was told. Tones default to 8000 samples a second,
 * which makes sample positions easy to work out.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The clip's length counts samples per channel while the data array holds all channels, hence
    /// n * channels. A refused SetData fails here rather than later in the calling test.
    /// </summary>
    private static AudioClip Tone(float seconds, int rate = 8000, int channels = 1)
    {
        int n = (int)(seconds * rate);
        var clip = AudioClip.Create("tone", n, channels, rate, false);
        var data = new float[n * channels];
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.1f) * 0.5f;
        Assert.True(clip.SetData(data, 0));
        return clip;
    }

    private static AudioSource Source(AudioClip clip, bool playOnAwake = true)
    {
        var s = new GameObject("Speaker").AddComponent<AudioSource>();
        // Both are set after AddComponent, so a source that plays on awake must begin only when
        // the host starts the scene, not while the component is being added.
        s.clip = clip; s.playOnAwake = playOnAwake;
        return s;
    }

    [Fact]
    public void Silent_backend_keeps_play_positions_so_a_2_s_clip_stops_after_2_s()
    {
        using var t = new HostFixture();
        AudioSource? s = null;
        t.Scene("s", _ => s = Source(Tone(2f)));
        t.Host.Start("s");
        t.Host.Step(0.5);
        Assert.IsType<SilentAudioBackend>(AudioSystem.Current!.Backend);
        Assert.True(s!.isPlaying);
        Assert.Equal(0.5f, s.time, 3);
        // Half a second at 8000 samples a second.
        Assert.Equal(4000, s.timeSamples);
        t.Host.RunFrames(89, 1.0 / 60); // 0.5 + 89/60 = 1.983 s
        Assert.True(s.isPlaying);
        // Two more frames bring the total to 2.017 s, past the clip's end; the source then stops
        // and its position returns to 0.
        t.Host.RunFrames(2, 1.0 / 60);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Time_scale_does_not_slow_sound_but_pitch_does_and_pitch_zero_holds_the_position()
    {
        using var t = new HostFixture();
        AudioSource? s = null;
        t.Scene("s", _ => s = Source(Tone(10f)));
        t.Host.Start("s");
        // Sound runs on unscaled time: with the game clock stopped, a step of 1 s still moves the
        // position by 1 s.
        Time.timeScale = 0;
        t.Host.Step(1);
        Assert.Equal(1f, s!.time, 3);
        s.pitch = 2;
        t.Host.Step(1);
        // One second at pitch 2 adds two seconds to the position: 1 + 2 = 3.
        Assert.Equal(3f, s.time, 3);
        s.pitch = 0;
        t.Host.Step(1);
        Assert.Equal(3f, s.time, 3);
        // Pitch 0 freezes the position without ending playback, unlike Pause, after which
        // isPlaying is false.
        Assert.True(s.isPlaying);
        s.pitch = float.NaN; // ignored
        Assert.Equal(0f, s.pitch);
    }

    [Fact]
    public void Loop_pause_unpause_stop_and_seek()
    {
        using var t = new HostFixture();
        AudioSource? s = null;
        t.Scene("s", _ => { s = Source(Tone(1f)); s.loop = true; });
        t.Host.Start("s");
        t.Host.Step(0.75);
        // The total of 1.25 s runs over the 1 s clip, so looping carries the remainder and the
        // position is 0.25.
        t.Host.Step(0.5);
        Assert.True(s!.isPlaying);
        Assert.Equal(0.25f, s.time, 3);
        s.Pause();
        // Time passing while paused must not count: playback resumes from 0.25 and the next 0.1 s
        // gives 0.35.
        t.Host.Step(0.3);
        Assert.False(s.isPlaying);
        Assert.Equal(0.25f, s.time, 3);
        s.UnPause();
        t.Host.Step(0.1);
        Assert.Equal(0.35f, s.time, 3);
        // Time and timeSamples are two views of one position: 0.9 s is sample 7200, and sample 800
        // is 0.1 s.
        s.time = 0.9f;
        Assert.Equal(7200, s.timeSamples);
        s.timeSamples = 800;
        Assert.Equal(0.1f, s.time, 3);
        s.Stop();
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_copy_of_a_playing_source_has_a_voice_of_its_own_that_follows_it_and_leaves_the_original_playing()
    {
        using var t = new HostFixture();
        AudioSource? s = null;
        t.Scene("s", _ => { s = Source(Tone(1f), playOnAwake: false); s.loop = true; });
        t.Host.Start("s");
        var rec = new RecordingAudioBackend();
        // The recorder must be in place before Play, so that the original's voice is among those
        // it records.
        AudioSystem.Require().UseBackend(rec);
        s!.Play();
        t.Host.Step(0.1);
        // The copy is made while the original plays, yet it starts out silent and needs a Play of
        // its own.
        var copy = EngineObject.Instantiate(s.gameObject).GetComponent<AudioSource>()!;
        Assert.False(copy.isPlaying);
        // A different clip lets the recorded voices be told apart by the clip they play.
        var other = Tone(2f);
        copy.clip = other;
        copy.Play();
        copy.volume = 0.5f;
        copy.pitch = 1.5f;
        t.Host.Step(0.1);
        Assert.True(s.isPlaying, "the original lost its sound to the copy");
        var original = Assert.Single(rec.Voices, v => v.Clip == s.clip);
        Assert.False(original.Stopped);
        var own = Assert.Single(rec.Voices, v => v.Clip == other);
        Assert.Equal((0.5f, 1.5f), (own.Volume, own.Pitch));
        // The copy's own pitch drives its position: 0.1 s × 1.5.
        Assert.Equal(0.15f, copy.time, 3);
    }

    [Fact]
    public void A_source_played_again_after_frames_of_silence_moves_on_and_its_changes_reach_the_device()
    {
        using var t = new HostFixture();
        AudioSource? s = null;
        t.Scene("s", _ => s = Source(Tone(0.2f), playOnAwake: false));
        t.Host.Start("s");
        var rec = new RecordingAudioBackend();
        AudioSystem.Require().UseBackend(rec);
        s!.Play();
        // Half a second for a 0.2 s clip, so several frames pass after the sound has ended and
        // before it is played again.
        t.Host.RunFrames(10, 0.05);
        Assert.False(s.isPlaying);
        Assert.True(rec.Voices[0].Stopped);
        s.Play();
        s.volume = 0.3f;
        t.Host.RunFrames(2, 0.05);
        Assert.True(s.isPlaying);
        Assert.Equal(0.1f, s.time, 3);
        // The last recorded voice is the one from the second Play; its volume shows that a change
        // made after Play still arrives.
        var again = rec.Voices[^1];
        Assert.Equal((0.3f, false), (again.Volume, again.Stopped));
        // A one-shot alone on a stopped source is moved on too, and ends on its own.
        s.Stop();
        t.Host.Step(0.05);
        s.PlayOneShot(Tone(0.1f));
        t.Host.Step(0.05);
        Assert.True(s.isPlaying);
        // With the step above this makes 0.15 s, past the end of the 0.1 s one-shot.
        t.Host.RunFrames(2, 0.05);
        Assert.False(s.isPlaying);
        Assert.True(rec.Voices[^1].Stopped);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_and_end_on_their_own()
    {
        using var t = new HostFixture();
        AudioSource? s = null;
        var shot = Tone(0.5f);
        t.Scene("s", _ => s = Source(Tone(5f), playOnAwake: false));
        t.Host.Start("s");
        s!.PlayOneShot(shot);
        t.Host.Step(0.25);
        s.PlayOneShot(shot, 0.5f);
        Assert.Equal(2, s.oneShots.Count);
        Assert.True(s.isPlaying);
        // The first shot has now had 0.55 s of its 0.5 s and is dropped, while the second is only
        // at 0.3 s and goes on until the next step.
        t.Host.Step(0.3);
        Assert.Single(s.oneShots);
        t.Host.Step(0.3);
        Assert.Empty(s.oneShots);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Listener_pause_and_volume_apply_except_where_ignored()
    {
        using var t = new HostFixture();
        AudioSource? music = null, ui = null;
        t.Scene("s", _ =>
        {
            music = Source(Tone(10f));
            ui = Source(Tone(10f));
            // These two flags exempt this source from the listener's pause and volume, while the
            // music source beside it obeys both.
            ui.ignoreListenerPause = true; ui.ignoreListenerVolume = true;
        });
        t.Host.Start("s");
        t.Host.Step(0.1);
        AudioListener.pause = true;
        AudioListener.volume = 0.5f;
        t.Host.Step(0.5);
        // Music stays at 0.1 s for as long as the listener is paused, while the exempt source
        // moves on to 0.6 s. After the pause ends music continues from 0.1 s.
        Assert.Equal(0.1f, music!.time, 3);
        Assert.Equal(0.6f, ui!.time, 3);
        Assert.Equal(0.5f, music.effectiveVolume, 3);
        Assert.Equal(1f, ui.effectiveVolume, 3);
        music.mute = true;
        Assert.Equal(0f, music.effectiveVolume);
        AudioListener.pause = false;
        t.Host.Step(0.5);
        Assert.Equal(0.6f, music.time, 3);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 100f, 0.2f)] // held at the value of the maximum distance (10)
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    public void Spatial_sound_falls_off_with_distance_and_pans_to_its_side(AudioRolloffMode mode, float distance, float expected)
    {
        using var t = new HostFixture();
        AudioSource? s = null;
        t.Scene("s", _ =>
        {
            new GameObject("Ears").AddComponent<AudioListener>();
            s = Source(Tone(10f));
            // Logarithmic falloff is minDistance / distance: 2 / 4 = 0.5, full volume inside 2,
            // and 2 / 10 = 0.2 from the maximum on. Linear falloff is (10 - distance) / (10 - 2),
            // so 6 gives 0.5 and anything beyond 10 gives 0.
            s.spatialBlend = 1; s.minDistance = 2; s.maxDistance = 10; s.rolloffMode = mode;
            s.transform.position = new Vector3(distance, 0, 0);
        });
        t.Host.Start("s");
        t.Host.Step();
        Assert.Equal(expected, s!.effectiveVolume, 3);
        Assert.Equal(1f, s.effectivePan, 3);
        s.transform.position = new Vector3(-3, 0, 0);
        // No step lies between the move and this check, so the pan has to follow the current
        // position when it is read.
        Assert.Equal(-1f, s.effectivePan, 3);
        // A blend of 0 makes the sound flat: distance and side no longer matter, though the source
        // still stands 3 to the left.
        s.spatialBlend = 0;
        Assert.Equal(0f, s.effectivePan, 3);
        Assert.Equal(1f, s.effectiveVolume, 3);
    }

    [Fact]
    public void Mixer_group_volume_parameter_in_decibels_scales_its_sources()
    {
        using var t = new HostFixture();
        AudioSource? s = null;
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music", null, "MusicVolume");
        var sub = mixer.AddGroup("Stingers", music, "StingerVolume");
        // The source plays through the child group, so the parent's volume must reach it through
        // the chain of groups.
        t.Scene("s", _ => { s = Source(Tone(10f)); s.outputAudioMixerGroup = sub; });
        t.Host.Start("s");
        t.Host.Step();
        // Decibels turn into a factor by 10^(dB / 20), so -6.0206 gives 0.5.
        Assert.True(mixer.SetFloat("MusicVolume", -6.0206f));
        Assert.True(mixer.GetFloat("MusicVolume", out var db));
        Assert.Equal(-6.0206f, db, 3);
        Assert.Equal(0.5f, s!.effectiveVolume, 3);
        mixer.SetFloat("StingerVolume", -80);
        // The formula would leave 0.0001 at -80 dB; the exact 0 shows that this level counts as
        // silence.
        Assert.Equal(0f, s.effectiveVolume);
        // An unknown parameter name and a value that is not a number are both refused with false.
        Assert.False(mixer.SetFloat("Nope", 0));
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        Assert.Single(mixer.FindMatchingGroups("Stingers"));
    }

    [Fact]
    public void Wav_files_load_with_their_format_and_malformed_files_give_a_silent_clip_and_one_error()
    {
        using var t = new HostFixture();
        var dir = Path.Combine(t.DataDir, "snd");
        Directory.CreateDirectory(dir);
        var samples = new float[] { 0, 0.5f, -0.5f, 1, 0, 0.25f };
        var wav = Path.Combine(dir, "blip.wav");
        File.WriteAllBytes(wav, WavReader.Write16(samples, 2, 22050));
        var bad = Path.Combine(dir, "broken.ogg");
        File.WriteAllBytes(bad, "OggS this is not a vorbis stream at all"u8.ToArray());
        var junk = Path.Combine(dir, "junk.wav");
        // A RIFF and WAVE header with no usable chunks after it, so the reader gets past the
        // signature and must still refuse the file.
        File.WriteAllBytes(junk, "RIFF\0\0\0\0WAVEjunk"u8.ToArray());
        AudioClip? good = null, broken = null, missing = null, garbage = null;
        AudioSource? s = null;
        t.Scene("s", _ =>
        {
            good = AudioClip.LoadFromFile(wav);
            broken = AudioClip.LoadFromFile(bad);
            missing = AudioClip.LoadFromFile(Path.Combine(dir, "none.wav"));
            garbage = AudioClip.LoadFromFile(junk);
            // A source given the silent clip must neither play nor log an error of its own.
            s = Source(broken);
        });
        t.Host.Start("s");
        t.Host.RunFrames(3);
        // Six interleaved values in two channels make three samples per channel, so back[1] below
        // is the second channel's first sample.
        Assert.Equal((2, 22050, 3), (good!.channels, good.frequency, good.samples));
        var back = new float[6];
        good.GetData(back, 0);
        Assert.Equal(0.5f, back[1], 3);
        foreach (var c in new[] { broken!, missing!, garbage! })
        {
            Assert.False(c.isValid);
            Assert.Equal(0f, c.length);
        }
        Assert.False(s!.isPlaying);
        // One error for each of the three bad files, and none added by the frames that ran.
        Assert.Equal(3, t.Host.Log.Count(e => e.IsError));
        Assert.Contains(t.Host.Log, e => e.Message.Contains("broken") && e.Message.Contains("silent clip"));
    }

    [Theory]
    [InlineData(-1, 1, 8000)]
    [InlineData(10, 0, 8000)]
    [InlineData(10, 1, 10)]
    public void Creating_a_clip_with_bad_sizes_is_refused(int samples, int channels, int rate)
    {
        // Each row has one bad argument: a negative length, no channels, or a rate of only 10.
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", samples, channels, rate, false));
    }

    [Fact]
    public void Set_data_beyond_the_clip_is_refused_and_out_of_range_samples_are_clamped()
    {
        using var t = new HostFixture();
        var clip = AudioClip.Create("c", 4, 1, 8000, false);
        // An offset past the end is refused outright, but data that starts inside the clip and
        // runs over is accepted, and the fifth value below is dropped.
        Assert.False(clip.SetData(new float[] { 1 }, 5));
        Assert.True(clip.SetData(new float[] { 3f, float.NaN, -2f, 0.5f, 0.7f }, 0));
        var back = new float[4];
        clip.GetData(back, 0);
        // Kept as 16-bit samples: full scale comes back one step short of 1.
        Assert.Equal(new[] { 1f, 0f, -1f, 0.5f }, back, (x, y) => MathF.Abs(x - y) <= 1f / 32768f);
    }

    [Fact]
    public void Samples_come_back_within_half_a_16_bit_step_wherever_they_lie()
    {
        using var t = new HostFixture();
        const int n = 20001;
        var ramp = new float[n];
        // The ramp covers the range from -1 to 1, and the tiny offset, which changes with i % 7,
        // keeps the values from falling in a regular pattern on the 16-bit steps.
        for (int i = 0; i < n; i++) ramp[i] = -1f + 2f * i / (n - 1) + (i % 7 - 3) * 1e-6f;
        var clip = AudioClip.Create("ramp", n, 1, 8000, false);
        Assert.True(clip.SetData(ramp, 0));
        var back = new float[n];
        clip.GetData(back, 0);
        float worst = 0f;
        // The last sample is left out because it lies at full scale, which comes back a whole step
        // short and would break the half-step limit.
        for (int i = 0; i < n - 1; i++) worst = MathF.Max(worst, MathF.Abs(back[i] - ramp[i]));
        // The lower bound matters too: an error of nothing would mean that the samples were not
        // rounded to 16 bits at all. The upper bound adds a little room for float rounding.
        Assert.InRange(worst, 1e-7f, 0.5f / 32768f + 1e-7f);
        // A generated clip and a decoded file are kept the same way.
        var generated = AudioClip.Create("gen", n, 1, 8000, false, pcm => ramp.CopyTo(pcm, 0));
        var again = new float[n];
        generated.GetData(again, 0);
        Assert.Equal(back, again);
    }
}
