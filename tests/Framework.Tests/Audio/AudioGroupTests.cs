/*
 * Exercises the containers behind the FX, voice and music groups by playing short generated tones
 * and looking at the AudioSource components of their pools. Volume and mute act on the sources a
 * group owns, while the pool decides which source a new sound gets: a free one, an added one or,
 * at the limit, one taken from a playing sound. Time moves only when a test steps or runs the
 * host, so clip lengths and waits are chosen to fit together.
 */
using Engine;
using Kavra;
using Kavra.Audio;

namespace Framework.Tests.Audio;

/// <summary>The audio groups: their pools of sources, volume and mute (stored across runs), solo play and fades.</summary>
public class AudioGroupTests
{
    [Fact]
    public void A_group_volume_set_to_0_3_and_a_mute_survive_a_restart_and_apply_to_new_sounds()
    {
        using var dir = new TempFolder("restart");
        using (var first = SoundHost.Start(dir.Path, null))
        {
            SoundHost.FX.SetVolume(0.3f, save_prefs: true);
            SoundHost.Voice.Mute(true, save_prefs: true);
            SoundHost.Music.SetVolume(0.7f); // not stored
            first.Step(); // the deferred save
        }
        using var again = SoundHost.Start(dir.Path, null);
        Assert.Equal(0.3f, SoundHost.FX.Volume);
        Assert.True(SoundHost.Voice.IsMuted());
        Assert.Equal(1f, SoundHost.Music.Volume);
        var sound = AudioControllerBase.Play([SoundHost.Tone("b", 1f)]).Volume(0.5f).Start();
        Assert.True(sound.TryGetSource(out var src));
        // With these numbers 0.3 × 0.8 × 0.5 = 0.12.
        Assert.Equal(0.3f * 0.8f * 0.5f, src!.volume, 4); // group × the settings' multiplier × the sound's own
    }

    [Fact]
    public void A_busy_pool_grows_by_one_source_and_reuses_the_first_free_one_in_order()
    {
        using var h = SoundHost.Start(("a", 0.5f));
        var first = AudioController.PlaySound("a");
        var second = AudioController.PlaySound("a");
        Assert.Equal(2, SoundHost.Sources(SoundHost.FX).Length);
        Assert.NotEqual(first, second);
        // 0.7 s outlasts both 0.5 s clips, so both sources are free and the third sound needs no
        // new one.
        h.RunFor(0.7);
        Assert.False(first.IsPlaying());
        Assert.False(second.IsPlaying());
        var third = AudioController.PlaySound("a");
        Assert.Equal(2, SoundHost.Sources(SoundHost.FX).Length);
        Assert.True(third.TryGetSource(out var src));
        Assert.Same(SoundHost.Sources(SoundHost.FX)[0], src);
    }

    [Fact]
    public void A_full_pool_gives_the_longest_playing_source_to_a_new_sound_instead_of_growing()
    {
        using var h = SoundHost.Start(("loop", 1f));
        // Fills the pool to its limit with loops, which never free a source by ending. ToList
        // matters: Select is lazy, and without it no sound would start.
        var sounds = Enumerable.Range(0, AudioStreamContainer.MaxPooledSources)
            .Select(_ => AudioController.PlaySound("loop", StreamGroup.FX, 1f, loop: true)).ToList();
        h.Step();
        var newest = AudioController.PlaySound("loop", StreamGroup.FX, 1f, loop: true);
        Assert.Equal(AudioStreamContainer.MaxPooledSources, SoundHost.Sources(SoundHost.FX).Length);
        // The first loop started has played longest, so its source is the one given away; the
        // second keeps playing.
        Assert.False(sounds[0].IsPlaying());
        Assert.True(sounds[1].IsPlaying() && newest.IsPlaying());
        Assert.True(h.Logged("sounds play at once; the longest-playing one"));
    }

    [Fact]
    public void Solo_stops_the_other_sounds_but_not_one_a_caller_waits_for_and_counts_only_those_stopped()
    {
        using var h = SoundHost.Start(("m1", 5f), ("m2", 5f), ("m3", 5f), ("x", 0.1f));
        var music = SoundHost.Music;
        Assert.True(music.Solo);
        // The OnComplete listener, though empty, is what keeps solo playback from stopping m1.
        var waited = AudioControllerBase.Play(["m1"]).Group(2).OnComplete(() => { }).Start();
        // Another sound in the pool that has ended: it is no playing sound and must not be counted.
        AudioControllerBase.Play(["x"]).Group(2).Start();
        // Long enough for the 0.1 s clip x to end while the 5 s clips go on.
        h.RunFor(0.3);
        var other = AudioControllerBase.Play(["m2"]).Group(2).Start();
        int? stopped = null;
        music.OnStopSound += (string? name, ref int count) => stopped = count;
        var newest = AudioControllerBase.Play(["m3"]).Group(2).Start();
        Assert.True(waited.IsPlaying());
        Assert.False(other.IsPlaying());
        Assert.True(newest.IsPlaying());
        // Only m2 counts: m1 is spared for its listener and x had already ended.
        Assert.Equal(1, stopped);
        Assert.True(h.Logged("[MUSIC] Sound m1 cannot be stopped due to SOLO playback, as it has listeners for OnComplete."));
    }

    [Fact]
    public void Mute_leaves_a_sound_muted_by_itself_muted_and_stop_by_name_finds_it_in_a_sequence_ignoring_case()
    {
        using var h = SoundHost.Start(("Click", 2f), ("b", 2f));
        var own = AudioController.PlaySound("b").Mute(true);
        var single = AudioController.PlaySound("Click");
        var sequence = AudioController.PlaySound(["b", "Click"], StreamGroup.FX, interval: 0.1f);
        // Muting and unmuting the whole group must bring back single but not own, whose mute was
        // set on the sound itself.
        SoundHost.FX.Mute(true);
        SoundHost.FX.Mute(false);
        Assert.True(own.TryGetSource(out var ownSrc) && ownSrc!.mute);
        Assert.True(single.TryGetSource(out var singleSrc) && !singleSrc!.mute);

        // The two are the single "Click" and the sequence that contains it; own plays only "b" and
        // goes on.
        Assert.Equal(2, SoundHost.FX.StopSound("click"));
        Assert.False(single.IsPlaying());
        Assert.False(sequence.IsPlaying());
        Assert.True(own.IsPlaying());
    }

    [Fact]
    public void A_group_fade_moves_by_0_2_every_0_2_s_of_real_time_even_while_time_stands_still()
    {
        using var h = SoundHost.Start();
        Time.timeScale = 0f;
        var volumes = new List<float>();
        // The event reports the volume with the settings' multiplier of 0.8 in it; dividing it out
        // gives the group's own volume.
        SoundHost.FX.OnGroupVolumeChanged += v => volumes.Add(v / 0.8f);
        SoundHost.FX.SetVolume(0f, 1f);
        Assert.Equal(0.8f, SoundHost.FX.Volume, 4); // the first step at once
        // From 1 to 0 in 1 s takes five steps of 0.2, the first at once and the last after about
        // 0.8 s, so 1.1 s leaves room to spare.
        h.RunFor(1.1);
        Assert.Equal(0f, SoundHost.FX.Volume);
        Assert.Equal([0.8f, 0.6f, 0.4f, 0.2f, 0f], volumes.Select(v => MathF.Round(v, 3)).Distinct());
    }

    [Theory]
    [InlineData(false, 2f, 0.5f)]  // a clip that ends in 0.5 s fades over what is left
    [InlineData(true, 2f, 2f)]     // a loop fades over the whole time
    public void A_stop_with_a_fade_takes_at_most_what_is_left_of_a_clip_that_does_not_loop(bool loop, float fade, float expected)
    {
        using var h = SoundHost.Start(("a", 1f));
        var sound = AudioController.PlaySound("a", StreamGroup.FX, 1f, loop);
        // Half of the 1 s clip has played, so without a loop 0.5 s is left and the 2 s fade is cut
        // to that.
        h.RunFor(0.5);
        sound.Stop(fade);
        // Stays at -1 if the sound outlives the 3 s of stepping, which then fails the range check.
        float stoppedAfter = -1f;
        for (float t = 0; t <= 3f; t += 1f / 60f)
        {
            if (!sound.IsPlaying()) { stoppedAfter = t; break; }
            h.Step();
        }
        // The tolerance of 0.05 s is three frames at 60 a second.
        Assert.InRange(stoppedAfter, expected - 0.05f, expected + 0.05f);
    }

    [Fact]
    public void Music_like_groups_and_their_sounds_are_told_apart()
    {
        using var h = SoundHost.Start();
        Assert.Equal(["MUSIC"], AudioControllerBase.GetGroups(true).Select(g => g.stream_type_name));
        Assert.Equal(["FX", "VOICE"], AudioControllerBase.GetGroups(false).Select(g => g.stream_type_name));
        Assert.True(Common.IsMusicLikeGroup(StreamGroup.MUSIC));
        SoundHost.Music.Mute(true);
        // Music is muted and FX is not, so the two answers show which group each question was
        // passed to.
        Assert.True(Common.IsGroupSettingsMuted(StreamGroup.MUSIC));
        Assert.False(Common.IsGroupSettingsMuted(StreamGroup.VOICE)); // a group that is not music-like answers with FX
    }
}
