using Engine.Audio;

namespace Kavra.Audio;

/// <summary>
/// The handle of a started sound. It is attached to its stream from the start until that stream next stops, then
/// detaches itself for good, so it never controls a later sound that reuses the pooled source. A detached handle
/// answers defaults (volume 1, pitch 1, time left and length 0.1, …) and says once per use that the sound is over.
/// A task may wait on the handle: the wait ends when the sound has ended and new sounds are allowed again.
/// </summary>
public class PlayingSound : IEnumerator, IDisposable
{
    /// <summary>The handle of no sound: never attached; equal to no handle.</summary>
    public static readonly PlayingSound Empty = new(null);

    private AudioStream? stream;
    private bool allowWarnings;

    public PlayingSound(AudioStream? stream)
    {
        if (stream is null || !stream.playing) return;
        this.stream = stream;
        allowWarnings = true;
        stream.OnStop += (Action)Dispose;
    }

    private bool Attached => stream is not null;

    /// <summary>Whether the handle is attached; a detached handle with warnings on says so in the Audio channel.</summary>
    private bool Check()
    {
        if (stream is not null) return true;
        if (allowWarnings) KavraDebug.Audio.Log("Can not access the stream because it is already completed!");
        return false;
    }

    // ---- queries ----

    public bool IsPlaying() => stream is { playing: true };
    public bool IsSequence() => stream?.IsSequence() ?? false;
    public bool IsPaused() => Check() && stream!.paused;
    public float Volume() => Check() ? stream!.volume_self : 1f;
    public bool Mute() => Check() && stream!.mute_self;
    public bool Loop()
    {
        if (!Check()) return false;
        if (stream!.sequence_playing is { } sequence) return sequence.repeats == -1;
        return stream && stream.src!.loop;
    }
    public bool IgnoreListenerPause() => Check() && stream! && stream!.src!.ignoreListenerPause;
    public AudioClip? Clip() => stream is { } s && s ? s.src!.clip : null;
    public float Length() => stream?.GetLength() ?? 0.1f;
    public float TimeLeft() => Check() ? stream!.GetTimeLeft() : 0.1f;
    public float Time() => Check() && stream! ? stream!.src!.time : 0f;
    public int Loops()
    {
        if (!Check()) return 0;
        if (stream!.sequence_playing is { } sequence) return sequence.repeats;
        return stream && stream.src!.loop ? -1 : 0;
    }
    public float Pitch() => Check() ? stream!.pitch_self : 1f;
    public AudioMixerGroup? MixerGroup() => Check() && stream! ? stream!.src!.outputAudioMixerGroup : null;

    /// <summary>The stream's source, only when attached and the source is one of its group's pooled ones.</summary>
    public bool TryGetSource(out AudioSource? source)
    {
        if (stream is { } s && s.container.IsPooled(s))
        {
            source = s.src;
            return true;
        }
        source = null;
        return false;
    }

    // ---- setters ----

    public PlayingSound Volume(float volume)
    {
        if (Check()) stream!.SetVolume(volume < 0f ? 1f : volume);
        return this;
    }

    public PlayingSound Loop(bool loop) => Loops(loop ? -1 : 0);

    public PlayingSound Loops(int repetitions)
    {
        if (Check()) stream!.SetLoops(repetitions);
        return this;
    }

    public PlayingSound Mute(bool mute)
    {
        if (Check()) stream!.SetMute(mute);
        return this;
    }

    public PlayingSound Pitch(float pitch)
    {
        if (Check()) stream!.SetPitch(pitch);
        return this;
    }

    public PlayingSound MixerGroup(AudioMixerGroup? group)
    {
        if (Check()) stream!.SetOutputMixerGroup(group);
        return this;
    }

    public PlayingSound Time(float time)
    {
        if (Check() && stream!) stream!.src!.time = time;
        return this;
    }

    public PlayingSound FadeVolume(float target, float duration, Action? callback = null)
    {
        if (Check()) stream!.SetSmoothVolume(duration, target, callback);
        return this;
    }

    public PlayingSound Pause(bool pause)
    {
        if (Check()) stream!.Pause(pause);
        return this;
    }

    /// <summary>Adds a completion listener; on a detached handle the action runs on the next frame (the sound is over).</summary>
    public PlayingSound OnComplete(Action? action)
    {
        if (action is null) return this;
        if (stream is null)
        {
            NextFrameCall.Add(action);
            return this;
        }
        stream.OnComplete += action;
        return this;
    }

    /// <summary>Adds a stop listener (once); on a detached handle the action runs on the next frame.</summary>
    public PlayingSound OnStop(Action? action)
    {
        if (action is null) return this;
        if (stream is null)
        {
            NextFrameCall.Add(action);
            return this;
        }
        stream.OnStop += action;
        return this;
    }

    public PlayingSound Stop()
    {
        stream?.Stop();
        return this;
    }

    public PlayingSound Stop(float fade_duration)
    {
        stream?.Stop(fade_duration);
        return this;
    }

    public PlayingSound Wait() => this;

    /// <summary>Detaches the handle from its stream.</summary>
    public void Dispose()
    {
        if (stream is null) return;
        stream.OnStop -= (Action)Dispose;
        stream = null;
        GC.SuppressFinalize(this);
    }

    // ---- waiting ----

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => stream is not null || !AudioControllerBase.IsValidPlay();

    void IEnumerator.Reset() { }

    // ---- comparison ----

    public static bool operator ==(PlayingSound? a, PlayingSound? b)
    {
        var sa = a?.stream;
        var sb = b?.stream;
        return ReferenceEquals(sa, sb);
    }

    public static bool operator !=(PlayingSound? a, PlayingSound? b) => !(a == b);

    public override bool Equals(object? obj) => obj is PlayingSound other && other.GetType() == typeof(PlayingSound) && stream is not null && ReferenceEquals(stream, other.stream);

    public override int GetHashCode() => stream is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(stream);

    /// <summary>The time left of the sound (0.1 when detached).</summary>
    public static implicit operator float(PlayingSound sound) => sound.TimeLeft();
}
