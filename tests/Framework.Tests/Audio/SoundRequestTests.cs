/*
 * Follows a sound request from its list of names, through its settings and Start, to the handle
 * that controls the playing sound. AudioControllerBase.Play turns names and pause entries into
 * clips and pauses; Start returns a PlayingSound, or one equal to null when nothing could play.
 * Completion and stop callbacks arrive while the host steps, so tests step or run it before
 * counting them. Settings changed after Start pass through to the running sound where that is
 * possible.
 */
using System.Globalization;
using Engine;
using Kavra;
using Kavra.Audio;
using Kavra.SceneManagement;

namespace Framework.Tests.Audio;

/// <summary>Sound requests, their handles and sequences, and the silence while a scene change has the screen dark.</summary>
public class SoundRequestTests
{
    /// <summary>
    /// Pause i comes before clip i, and one extra pause at the end follows the last clip. Thus 0.5
    /// and 0.25 in a row add up to 0.75 before "outro", while "||1" after "a" gives the pauses 0
    /// and 1. A name without a sound is dropped, a pause that is no number adds nothing, and
    /// "1,000.5" reads as 1000.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { "intro", "||0.5", "||0.25", "outro" }, new[] { "intro", "outro" }, new[] { 0f, 0.75f })]
    [InlineData(new[] { "a", "||1" }, new[] { "a" }, new[] { 0f, 1f })]
    [InlineData(new[] { "lost", "b" }, new[] { "b" }, new[] { 0f })]
    [InlineData(new[] { "||x", "b" }, new[] { "b" }, new[] { 0f })]
    [InlineData(new[] { "a", "||1,000.5", "b" }, new[] { "a", "b" }, new[] { 0f, 1000.5f })]
    public void Names_and_pauses_make_a_request_whatever_the_device_writes_decimals_with(string[] names, string[] clips, float[] pauses)
    {
        using var h = SoundHost.Start(("intro", 0.2f), ("outro", 0.2f), ("a", 0.2f), ("b", 0.2f));
        var was = CultureInfo.CurrentCulture;
        // A device that writes a comma for decimals and a point between thousands.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Read by this culture, "0.5" would not be a half, so the expected pauses come out only if
        // parsing ignores the current culture.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
        try
        {
            var request = AudioControllerBase.Play(names);
            Assert.Equal(clips, request.Clips().Select(c => c!.name));
            Assert.Equal(pauses, request.Pauses());
        }
        finally { CultureInfo.CurrentCulture = was; }
    }

    [Fact]
    public void A_single_entry_is_a_name_and_requests_without_clips_end_on_the_next_frame_completion_first()
    {
        using var h = SoundHost.Start(("a", 0.2f));
        var order = new List<string>();
        // Alone in the list, "||0.5" is looked up as a sound's name and not read as a pause, hence
        // the "not found" message.
        var single = AudioControllerBase.Play(["||0.5"]);
        Assert.Empty(single.Clips());
        Assert.True(h.Logged("Sound [||0.5] not found!"));
        var handle = single.OnComplete(() => order.Add("complete")).OnStop(() => order.Add("stop")).Start();
        Assert.True(handle == null);
        // Start itself calls nothing back; the end is reported in the next step, after the caller
        // has its handle.
        Assert.Empty(order);
        h.Step();
        Assert.Equal(["complete", "stop"], order);
    }

    [Fact]
    public void A_request_refused_while_the_screen_is_dark_still_hears_its_end_on_the_next_frame_and_music_plays_through()
    {
        using var h = SoundHost.Start(("fx", 5f), ("song", 30f));
        var fx = AudioController.PlaySound("fx");
        var song = AudioControllerBase.PlayMusic("song");
        bool obscured = false;
        SceneLoaderBase.OnScreenObscured += () => obscured = true;
        SceneLoaderBase.SwitchToScene("Level");
        Assert.True(h.RunUntil(() => obscured, 120));
        // By the time the screen is dark the effect has been stopped, while the music plays on.
        Assert.False(fx.IsPlaying());
        Assert.True(song.IsPlaying());

        int stops = 0, completions = 0;
        var refused = AudioControllerBase.Play(["fx"]).OnStop(() => stops++).OnComplete(() => completions++).Start();
        Assert.True(refused == null);
        // Refused means no source plays at all, not that one plays silently.
        Assert.Equal(0, SoundHost.Playing(SoundHost.FX));
        h.Step();
        Assert.Equal(1, stops);
        Assert.Equal(1, completions);
        // The scene that asked for the sound is gone by now: the end was heard all the same, once.
        Assert.True(h.RunUntil(() => h.ActiveScene == "Level" && !SceneLoaderBase.IsLoadingLevel(), 300));
        Assert.Equal(1, stops);
        // Effects are accepted again once the new scene is active and loading is over.
        Assert.True(AudioController.PlaySound("fx").IsPlaying());
        Assert.True(song.IsPlaying());
    }

    [Fact]
    public void A_handle_detaches_when_its_sound_ends_and_never_speaks_for_a_later_sound_on_the_same_source()
    {
        using var h = SoundHost.Start(("a", 0.2f), ("b", 2f));
        var first = AudioController.PlaySound("a");
        var again = AudioControllerBase.GetGroup(0).GetPlaying("a");
        // A handle looked up by name equals the one Start gave out, but a second playback of the
        // same clip gets a handle of its own.
        Assert.True(first == again && first.Equals(again));
        Assert.False(first == AudioController.PlaySound("a"));
        first.TryGetSource(out var src);
        // After 0.4 s both 0.2 s sounds have ended, so "b" takes over the source that first used
        // to hold.
        h.RunFor(0.4);
        var second = AudioController.PlaySound("b");
        second.TryGetSource(out var reused);
        Assert.Same(src, reused);
        Assert.False(first.IsPlaying());
        // A detached handle answers with fixed values, 0.1 s left and volume 1, and does not read
        // the source that now plays "b".
        Assert.Equal(0.1f, first.TimeLeft());
        Assert.Equal(1f, first.Volume());
        // Both calls go nowhere: the later sound keeps its volume and plays on.
        first.Volume(0.2f).Stop();
        Assert.True(second.IsPlaying());
        Assert.Equal(1f, second.Volume());
        Assert.True(first == PlayingSound.Empty && PlayingSound.Empty == null);
    }

    [Fact]
    public void A_request_that_allows_no_duplicate_joins_the_playing_sound_and_changes_it()
    {
        using var h = SoundHost.Start(("song", 5f));
        var playing = AudioControllerBase.PlayMusic("song");
        bool completed = false;
        // No second source starts. The request's volume, pitch and completion listener are moved
        // onto the song already playing, and its handle is returned.
        var joined = AudioControllerBase.Play(["song"]).Group(2).AllowDuplicate(false).Volume(0.4f).Pitch(1.5f).OnComplete(() => completed = true).Start();
        Assert.True(joined == playing);
        Assert.Equal(1, SoundHost.Playing(SoundHost.Music));
        Assert.Equal(0.4f, playing.Volume());
        Assert.Equal(1.5f, playing.Pitch());
        // A looping song would never complete. At pitch 1.5 the 5 s clip lasts about 3.3 s, so 4 s
        // is enough to hear its end.
        playing.Loop(false);
        h.RunFor(4);
        Assert.True(completed);
    }

    [Fact]
    public void A_sequence_waits_its_pauses_repeats_and_completes_once()
    {
        using var h = SoundHost.Start(("a", 0.3f), ("b", 0.3f));
        int completed = 0;
        // Three pauses for two clips: none before a, 0.5 s before b and 1 s after b.
        var request = AudioControllerBase.Play(["a", "b"]).Intervals([0f, 0.5f, 1f]).Loops(2).OnComplete(() => completed++);
        var seq = request.Start();
        Assert.True(seq.IsSequence());
        // a (0.3 s), 0.5 s pause, b (0.3 s), 1 s pause: 2.1 s a round, played twice.
        // What is heard, frame by frame, as runs: a clip's name or "-" for silence, with the run's length.
        var runs = new List<(string what, float seconds)>();
        // 5 s of frames cover the two rounds of 2.1 s, 4.2 s in all, with some silence after them.
        for (int i = 0; i < 60 * 5; i++)
        {
            var src = SoundHost.Sources(SoundHost.FX).FirstOrDefault(s => s.isPlaying);
            var what = src?.clip?.name ?? "-";
            if (runs.Count > 0 && runs[^1].what == what) runs[^1] = (what, runs[^1].seconds + 1f / 60f);
            else runs.Add((what, 1f / 60f));
            h.Step();
        }
        Assert.Equal(["a", "-", "b", "-", "a", "-", "b", "-"], runs.Select(r => r.what));
        // The eighth run is left out because it mixes the last pause with the silence after the
        // end. Rounding to tenths absorbs the frame or so by which a run can be off.
        Assert.Equal([0.3f, 0.5f, 0.3f, 1f, 0.3f, 0.5f, 0.3f], runs.Take(7).Select(r => MathF.Round(r.seconds * 10f) / 10f));
        Assert.Equal(1, completed);
        Assert.False(seq.IsPlaying());

        // -1 repeats without end: a round lasts about 0.6 s, so after 5 s several have passed and
        // the completion count is still the earlier 1.
        var endless = AudioControllerBase.Play(["a", "b"]).Loops(-1).OnComplete(() => completed++).Start();
        h.RunFor(5);
        Assert.True(endless.IsPlaying());
        Assert.True(endless.Loop());
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Settings_that_cannot_change_a_running_sound_are_refused_and_the_others_reach_it()
    {
        using var h = SoundHost.Start(("a", 5f));
        // The negative volume leaves the default of 1, and -2 repetitions count as an endless
        // loop.
        var request = AudioControllerBase.Play(["a"]).Volume(-1f).Loops(-2);
        Assert.Equal(1f, request.Volume());
        Assert.True(request.Loop());
        request.Loop(false).StartTime(12f);
        var sound = request.Start();
        // The start time wraps round the clip's length: 12 - 2 × 5 = 2 s.
        Assert.InRange(sound.Time(), 1.99f, 2.01f); // 12 s into a 5 s clip
        // The refused group change does not break the chain: the sound stays in its group and the
        // volume after it still arrives.
        request.Group(2).Volume(0.25f);
        Assert.True(h.Logged("Can't be changed Group after start"));
        Assert.True(AudioControllerBase.GetGroup(0).IsSoundPlaying("a"));
        Assert.Equal(0.25f, sound.Volume());
        sound.Loops(3);
        Assert.True(h.Logged("Set repetitions not supported for started single play."));
        // The refused repetition count has not switched on looping at the source either.
        Assert.True(sound.TryGetSource(out var src) && !src!.loop);
    }

    [Fact]
    public void Pauses_add_up_element_by_element_and_the_full_length_counts_a_frame_per_clip()
    {
        using var h = SoundHost.Start();
        var withPause = new AudioHandler([SoundHost.Tone("x", 1f)]).Intervals([0.5f]).AddIntervals([1f, 1f]);
        // With one pause already set, only the first added value counts: 0.5 + 1 = 1.5, and the
        // second is dropped. With none set, as in the next check, the added list is taken whole.
        Assert.Equal([1.5f], withPause.Pauses());
        Assert.Equal([1f, 1f], new AudioHandler([SoundHost.Tone("x", 1f)]).AddIntervals([1f, 1f]).Pauses());
        var two = new AudioHandler([SoundHost.Tone("a", 1f), SoundHost.Tone("b", 2f)]).Pitch(2f).Intervals([0.5f, 0.5f]);
        // Each clip adds a frame, its pause and its length divided by the pitch: 1 / 2 = 0.5 s and
        // 2 / 2 = 1 s. Pauses are not shortened by the pitch, and 0.1 s is added once, so the
        // total is 2.6 s plus two frames.
        Assert.Equal(0.1f + (Time.deltaTime + 0.5f + 0.5f) + (Time.deltaTime + 0.5f + 1f), two.CalculateFullLength(), 4);
    }

    [Fact]
    public void A_phrase_in_a_muted_voice_group_starts_nothing_and_calls_no_animation()
    {
        using var h = SoundHost.Start(("line", 0.5f));
        var calls = new List<bool>();
        SoundHost.Voice.Mute(true);
        // The mute is looked at when the phrase starts: the handle equals null and the callback
        // gets neither its start nor its end.
        Assert.True(AudioControllerBase.Play(["line"]).StartPhrase(calls.Add) == null);
        Assert.Empty(calls);
        SoundHost.Voice.Mute(false);
        var phrase = AudioControllerBase.Play(["line"]).StartPhrase(calls.Add);
        Assert.True(phrase.IsPlaying());
        h.RunFor(0.8);
        // The callback gets true when the phrase starts and false when it ends; 0.8 s outlasts the
        // 0.5 s line.
        Assert.Equal([true, false], calls);
    }
}
