using Engine;
using Engine.Audio;

namespace Kavra.Audio;

/// <summary>
/// A sound request, built with fluent setters and then started (<see cref="Start()"/>, <see cref="Play()"/>,
/// <see cref="Playing"/>), which gives the <see cref="PlayingSound"/> handle. Once started, the settings that can
/// change a running sound go to it through the handle; the others are refused with an error. Main thread only.
/// </summary>
public class AudioHandler
{
    internal bool loop;
    internal float volume = 1f;
    [AudioGroupIndex] internal int stream_group_id;
    internal bool duplicates_allowed = true;
    internal bool ignore_pause;
    internal bool managed_call_stop = true;
    internal int repeats;
    internal float pitch = 1f;
    internal float start_time;
    internal float[]? intervals;
    internal AudioMixerGroup? mixer_group;
    internal Action? complete_action;
    internal Action? stop_action;
    internal readonly AudioClip?[]? audio_clips;
    internal PlayingSound? playingSound;
    internal string start_call_stack = "";

    public AudioHandler() { }

    public AudioHandler(AudioClip?[]? clips) => audio_clips = clips;

    /// <summary>Started: the handle is attached and its stream plays.</summary>
    public bool IsStarted => playingSound is not null && playingSound.IsPlaying();

    private bool Refused(string setting)
    {
        if (!IsStarted) return false;
        KavraDebug.Audio.Error("Can't be changed " + setting + " after start");
        return true;
    }

    // ---- settings ----

    public AudioHandler Group(int index)
    {
        if (!Refused("Group")) stream_group_id = index;
        return this;
    }

    public AudioHandler LikeVoice() => Group(AudioGroupSettings.VOICE);
    public AudioHandler LikeMusic() => Group(AudioGroupSettings.MUSIC);

    public AudioHandler Volume(float volume)
    {
        if (volume < 0f) volume = 1f;
        if (IsStarted) playingSound!.Volume(volume);
        else this.volume = volume;
        return this;
    }

    public AudioHandler Loop(bool loop)
    {
        if (IsStarted) playingSound!.Loop(loop);
        else
        {
            this.loop = loop;
            repeats = loop ? -1 : 0;
        }
        return this;
    }

    public AudioHandler Loops(int repetitions)
    {
        if (IsStarted) playingSound!.Loops(repetitions);
        else
        {
            loop = repetitions < 0;
            repeats = repetitions;
        }
        return this;
    }

    public AudioHandler Pitch(float pitch)
    {
        if (IsStarted) playingSound!.Pitch(pitch);
        else this.pitch = pitch;
        return this;
    }

    public AudioHandler OnComplete(Action? action)
    {
        if (IsStarted) playingSound!.OnComplete(action);
        else complete_action += action;
        return this;
    }

    public AudioHandler OnStop(Action? action)
    {
        if (IsStarted) playingSound!.OnStop(action);
        else stop_action += action;
        return this;
    }

    public AudioHandler IgnorePause(bool ignore)
    {
        if (!Refused("Ignore Pause")) ignore_pause = ignore;
        return this;
    }

    public AudioHandler Intervals(float[]? values)
    {
        if (!Refused("Intervals")) intervals = values;
        return this;
    }

    /// <summary>Adds <paramref name="values"/> to the pauses element by element (over the shorter array), or takes them when there are none yet.</summary>
    public AudioHandler AddIntervals(float[]? values)
    {
        if (values is null || values.Length == 0) return this;
        if (Refused("Intervals")) return this;
        if (intervals is { Length: > 0 } current)
        {
            int n = Math.Min(current.Length, values.Length);
            for (int i = 0; i < n; i++) current[i] += values[i];
        }
        else intervals = values;
        return this;
    }

    public AudioHandler AllowDuplicate(bool allow)
    {
        if (!Refused("AllowDuplicate")) duplicates_allowed = allow;
        return this;
    }

    public AudioHandler MixerGroup(AudioMixerGroup? group)
    {
        if (IsStarted) playingSound!.MixerGroup(group);
        else mixer_group = group;
        return this;
    }

    public AudioHandler StartTime(float seconds)
    {
        if (!Refused("StartTime")) start_time = seconds;
        return this;
    }

    /// <summary>Has no effect: a request's own source is given when it starts (<see cref="Start(AudioSource)"/>).</summary>
    public AudioHandler Source(AudioSource? source) => this;

    public AudioHandler SetVolume(float v = 1f) => Volume(v);
    public AudioHandler SetLoop(bool l = false) => Loop(l);
    public AudioHandler SetPitch(float p = 1f) => Pitch(p);
    public AudioHandler SetIgnorePause(bool b = false) => IgnorePause(b);
    public AudioHandler SetIntervals(float[]? a) => Intervals(a);
    public AudioHandler SetMixerGroup(AudioMixerGroup? g) => MixerGroup(g);

    public void DisableManagedStopCall() => managed_call_stop = false;
    public void DisableWarning() => start_call_stack = "";

    public bool Loop() => loop;
    public float Pitch() => pitch;
    public float Volume() => volume;
    /// <summary>The request's clips, in order (empty for a request without clips).</summary>
    public IReadOnlyList<AudioClip?> Clips() => audio_clips ?? [];
    /// <summary>The pause before each clip (one more: after the last), or null for none.</summary>
    public IReadOnlyList<float>? Pauses() => intervals;

    // ---- starting ----

    public PlayingSound Start() => InternalStart(null);
    public PlayingSound Play() => InternalStart(null);

    /// <summary>Starts on the caller's own source (a missing or destroyed one falls back to a pooled source).</summary>
    public PlayingSound Start(AudioSource? source) => InternalStart(source);
    public PlayingSound Play(AudioSource? source) => InternalStart(source);

    /// <summary>Starts the request unless it was started before, and gives its handle.</summary>
    public PlayingSound Playing() => playingSound ?? InternalStart(null);
    public PlayingSound Wait() => Playing();

    /// <summary>
    /// Plays the request as a phrase in the voice group: nothing starts (and the animation is not called) while that
    /// group is muted; otherwise the animation is called with true at once and with false when the phrase ends.
    /// </summary>
    public PlayingSound StartPhrase(Action<bool>? animation_action)
    {
        if (playingSound is null) stream_group_id = AudioGroupSettings.VOICE;
        if (AudioControllerBase.GetGroup(stream_group_id).IsMuted()) return PlayingSound.Empty;
        if (animation_action is not null)
        {
            animation_action(true);
            OnComplete(() => animation_action(false));
        }
        return Playing();
    }

    /// <summary>
    /// The seconds the request takes: 0.1 plus, for each clip, this frame's delta time, the pauses before it and
    /// its length at the request's pitch. Repetitions and a pause after the last clip are not counted.
    /// </summary>
    public float CalculateFullLength()
    {
        if (audio_clips is not { Length: > 0 } clips) return 0.1f;
        float total = 0.1f, pending = 0f;
        for (int i = 0; i < clips.Length; i++)
        {
            if (intervals is not null && i < intervals.Length) pending += intervals[i];
            if (clips[i] is { } clip && clip)
            {
                total += Time.deltaTime + pending + (pitch == 0f ? 0f : clip.length / MathF.Abs(pitch));
                pending = 0f;
            }
        }
        return total + pending;
    }

    private PlayingSound InternalStart(AudioSource? source)
    {
        start_call_stack = "";
        if (audio_clips is not { Length: > 0 })
        {
            QueueEndActions();
            return playingSound = PlayingSound.Empty;
        }
        if (!AudioControllerBase.IsValidPlay())
        {
            // A scene change has the screen dark: nothing starts. The callers still hear that the sound is over, on
            // the next frame, whatever becomes of the scene that asked for it.
            KavraDebug.Audio.Log("A sound was refused while the scene changes: " + (audio_clips[0]?.name ?? "no clip"));
            QueueEndActions();
            return playingSound = PlayingSound.Empty;
        }
        var group = AudioControllerBase.GetGroup(stream_group_id);
        if (!duplicates_allowed && audio_clips[0] is { } first && first && group.GetPlaying(first.name) is { } existing)
        {
            if (complete_action is not null) existing.OnComplete(complete_action);
            if (stop_action is not null) existing.OnStop(stop_action);
            existing.Volume(volume).Pitch(pitch).MixerGroup(mixer_group);
            if (existing.IsSequence()) existing.Loops(repeats);
            else existing.Loop(loop);
            complete_action = null;
            return playingSound = existing;
        }
        group.OnPrepareNewSound();
        var stream = source is not null && source ? new AudioStream(source, group) : group.GetEmpty();
        bool single = audio_clips.Length <= 1 && repeats <= 1 && intervals is not { Length: > 0 };
        playingSound = stream.Play(this, single);
        complete_action = null;
        return playingSound;
    }

    /// <summary>The completion and then the stop action, when present, on the next frame.</summary>
    private void QueueEndActions()
    {
        if (complete_action is { } complete) NextFrameCall.Add(complete);
        if (stop_action is { } stop) NextFrameCall.Add(stop);
    }

    /// <summary>Started: the time left; otherwise starts the request and gives its length (0.1 without a stream).</summary>
    public static implicit operator float(AudioHandler handler)
    {
        if (handler.IsStarted) return handler.playingSound!.TimeLeft();
        var sound = handler.Playing();
        return sound.IsPlaying() ? sound.Length() : 0.1f;
    }
}
