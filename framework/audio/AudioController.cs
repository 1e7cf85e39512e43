/*
 * Turns each enum-addressed call into an index into the group array the base class builds from the
 * settings, so the numeric values of StreamGroup must follow the settings order. A PlaySound call
 * goes through the inherited Play, which resolves names to clips and gives an unstarted request,
 * then through the setters, and ends in Start. Start comes last because group and pauses are
 * refused once a sound runs. A request without clips, or one made while a scene change blocks
 * sounds, still gives a handle, PlayingSound.Empty.
 */
using Engine.Audio;
using Kavra.Audio;

namespace Kavra;

/// <summary>
/// The game's sound facade: the framework's groups addressed by <see cref="StreamGroup"/>, and
/// <c>PlaySound</c> overloads that build and start a request in one call (group, volume and loop, then pauses,
/// pitch and completion where given). The overloads on a caller's own source return the sound's time left.
/// Main thread only.
/// </summary>
public abstract class AudioController : AudioControllerBase
{
    /// <summary>
    /// The cast value indexes the array unchecked, so a value with no settings entry throws.
    /// </summary>
    public static AudioStreamContainer GetGroup(StreamGroup group) => GetGroup((int)group);

    public static void SetStreamsVolume(StreamGroup group, float volume) => GetGroup(group).Volume = volume;
    public static void SetStreamsVolume(float volume, StreamGroup group) => GetGroup(group).Volume = volume;

    /// <summary>
    /// Reaches every group whose IsMusicLike matches the flag, not just one, and stores nothing.
    /// </summary>
    public static void SetStreamsVolume(float volume, bool is_music)
    {
        if (is_music) SetMusicVolume(volume);
        else SetSoundsVolume(volume);
    }

    /// <summary>
    /// True mutes here, the reverse of EnableMusic.
    /// </summary>
    public static void MuteStreams(StreamGroup group, bool param, bool save_settings = false) => GetGroup(group).Mute(param, save_settings);

    /// <summary>Unmutes (true) or mutes the music group, storing the choice.</summary>
    public static void EnableMusic(bool param) => GetGroup(StreamGroup.MUSIC).Mute(!param, true);

    /// <summary>
    /// Stops at once, without a fade, and only in this group; the inherited overloads go through
    /// all groups.
    /// </summary>
    public static int StopSound(string snd_name, StreamGroup group) => GetGroup(group).StopSound(snd_name, 0f);
    public static void Release(StreamGroup group) => GetGroup(group).StopSounds(0f);

    /// <summary>The group's volume, without the settings' multiplier.</summary>
    public static float GetGroupVolume(StreamGroup group) => GetGroup(group).Volume;
    public static float GetStreamVolume(StreamGroup group) => GetGroup(group).Volume;

    public static bool IsSoundPlaying(string snd_name, StreamGroup group) => GetGroup(group).IsSoundPlaying(snd_name, false);

    // ---- PlaySound: started handles ----

    public static PlayingSound PlaySound(AudioClip clip, StreamGroup group = StreamGroup.FX, float volume_override = 1f, bool loop = false)
        => Play([clip]).Group((int)group).Volume(volume_override).Loop(loop).Start();

    /// <summary>
    /// A name without a clip starts nothing, and a negative volume becomes 1.
    /// </summary>
    public static PlayingSound PlaySound(string snd_name, StreamGroup group = StreamGroup.FX, float volume_override = 1f, bool loop = false)
        => Play([snd_name]).Group((int)group).Volume(volume_override).Loop(loop).Start();

    /// <summary>
    /// Entry i of the intervals is the pause before clip i; one extra entry is a pause after the
    /// last.
    /// </summary>
    public static PlayingSound PlaySound(AudioClip[] clips, StreamGroup group = StreamGroup.FX, float[]? intervals = null, float volume_override = 1f, bool loop = false)
        => Play(clips).Group((int)group).Volume(volume_override).Loop(loop).Intervals(intervals).Start();

    public static PlayingSound PlaySound(string[] snd_name, StreamGroup group = StreamGroup.FX, float interval = 0f, float volume_override = 1f, bool loop = false)
    {
        var request = Play(snd_name).Group((int)group).Volume(volume_override).Loop(loop);
        // Adds to the "||" pauses rather than replacing them: "a", "||0.5", "b" with interval 0.2
        // has pauses 0 and 0.5, which become 0.2 and 0.7. The third repeated value is ignored, as
        // only the shorter length is added. The first sound is delayed too.
        if (interval > 0f) request.AddIntervals(Enumerable.Repeat(interval, snd_name?.Length ?? 0).ToArray());
        return request.Start();
    }

    // ---- PlaySound on the caller's own source: the time left ----

    public static float PlaySound(AudioClip clip, AudioSource custom_src, StreamGroup group, float volume_override = 1f, bool loop = false, float pitch = 1f, Action? on_complete = null)
        => Play([clip]).Group((int)group).Volume(volume_override).Loop(loop).Pitch(pitch).OnComplete(on_complete).Start(custom_src).TimeLeft();

    /// <summary>
    /// A null or destroyed source falls back to a pooled one. The completion is attached before the
    /// start, so a refused sound still calls it on the next frame.
    /// </summary>
    public static float PlaySound(string snd_name, AudioSource custom_src, StreamGroup group = StreamGroup.FX, float volume_override = 1f, bool loop = false, float pitch = 1f, Action? on_complete = null)
        => Play([snd_name]).Group((int)group).Volume(volume_override).Loop(loop).Pitch(pitch).OnComplete(on_complete).Start(custom_src).TimeLeft();

    public static float PlaySound(AudioClip[] clips, AudioSource custom_src, StreamGroup group = StreamGroup.FX, float[]? intervals = null, float volume_override = 1f, bool loop = false, float pitch = 1f, Action? on_complete = null)
        => Play(clips).Group((int)group).Volume(volume_override).Loop(loop).Intervals(intervals).Pitch(pitch).OnComplete(on_complete).Start(custom_src).TimeLeft();

    public static float PlaySound(string[] snd_name, AudioSource custom_src, StreamGroup group = StreamGroup.FX, float interval = 0f, float volume_override = 1f, bool loop = false, float pitch = 1f, Action? on_complete = null)
    {
        var request = Play(snd_name).Group((int)group).Volume(volume_override).Loop(loop).Pitch(pitch).OnComplete(on_complete);
        // Zero or a negative interval leaves the "||" pauses as written; a null list gives an
        // empty array, which AddIntervals ignores.
        if (interval > 0f) request.AddIntervals(Enumerable.Repeat(interval, snd_name?.Length ?? 0).ToArray());
        return request.Start(custom_src).TimeLeft();
    }
}
