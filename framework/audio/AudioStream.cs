using Engine;
using Engine.Audio;
using Engine.Tasks;

namespace Kavra.Audio;

/// <summary>
/// One audio source of a group (pooled, or the caller's own while it plays) and what plays on it: its own volume,
/// pitch and mute, pause, repetitions, smooth volume changes, the watch for a clip's natural end and, for requests
/// of several clips or with pauses, the sequence task. <see cref="OnStop"/> is raised on every end, natural or not,
/// before <see cref="OnComplete"/>, which only a natural end calls. Main thread only.
/// </summary>
public class AudioStream
{
    internal readonly AudioSource? src;
    internal readonly AudioStreamContainer container;
    internal bool playing;
    internal bool paused;
    internal bool mute_self;
    internal float volume_self = 1f;
    internal float pitch_self = 1f;
    internal Action? OnComplete;
    internal SafeEvent<Action>? OnStop;
    internal AudioSequenceStream? sequence_playing;
    private Coroutine? sequence_task;
    private Coroutine? sound_stop_monitor;
    private Coroutine? smooth_volume_change_action;
    internal long playNumber;

    public AudioStream(AudioSource? src, AudioStreamContainer container)
    {
        this.src = src;
        this.container = container ?? throw new ArgumentNullException(nameof(container));
        if (src is not null && src) src.playOnAwake = false;
        container.BindStream(this);
    }

    internal bool HasCompleteListeners => OnComplete is not null;

    /// <summary>The stream exists and its source still exists.</summary>
    public static implicit operator bool(AudioStream? stream) => stream is not null && stream.src is { } s && s;

    // ---- playing ----

    /// <summary>Plays <paramref name="handler"/>'s clips on this stream; <paramref name="firstOnly"/>: one clip at most, no repetitions, no pauses.</summary>
    public PlayingSound Play(AudioHandler handler, bool firstOnly)
    {
        if (!this)
        {
            KavraDebug.Audio.Error("Play is called on null AudioSource");
            return PlayingSound.Empty;
        }
        var s = src!;
        OnComplete = handler.complete_action;
        OnStop?.Clear();
        OnStop += handler.stop_action;
        s.ignoreListenerPause = handler.ignore_pause;
        s.outputAudioMixerGroup = handler.mixer_group ?? container.outputMixerGroup;
        SetPitch(handler.pitch);
        s.mute = container.IsMuted();
        playing = true;
        paused = false;
        mute_self = false;
        playNumber = container.NextPlayNumber();
        SetVolume(handler.volume);
        var clips = handler.audio_clips;
        if (firstOnly)
        {
            s.loop = handler.loop;
            s.clip = clips is { Length: > 0 } ? clips[0] : null;
            float length = s.clip?.length ?? 0f;
            s.time = handler.start_time > 0f && length > 0f ? handler.start_time % length : 0f;
            s.Play();
            if (!handler.loop && handler.managed_call_stop) StartSoundStopMonitor();
            LogClip("Play");
        }
        else
        {
            s.loop = false;
            s.time = 0f;
            sequence_playing = new AudioSequenceStream(this, handler);
            if (KavraDebug.Audio.IsEnabled()) KavraDebug.Audio.Log("Playing sequence " + (clips ?? []).Select(c => c is null ? "null" : c.name).ToList().ConvertToString());
            sequence_task = CoroutineHandler.Start(sequence_playing, false);
        }
        return new PlayingSound(this);
    }

    // ---- settings of the running sound ----

    public void SetVolume(float volume)
    {
        volume_self = volume;
        if (this) src!.volume = container.VolumeMultiplierForStreams() * volume;
    }

    public void SetMute(bool mute)
    {
        mute_self = mute;
        if (this) src!.mute = mute || container.IsMuted();
    }

    public void SetPitch(float pitch)
    {
        pitch_self = pitch;
        if (!this) return;
        src!.pitch = container.HandleTimeScale && !src.ignoreListenerPause ? pitch * Time.timeScale : pitch;
    }

    /// <summary>Repetitions of the running sound: with a sequence its repeat count; a single clip can only loop (negative) or not (0, 1).</summary>
    public void SetLoops(int repetitions)
    {
        if (sequence_playing is { } sequence)
        {
            if (this) src!.loop = false;
            sequence.repeats = repetitions;
            return;
        }
        if (repetitions >= 0)
        {
            if (this) src!.loop = false;
            if (repetitions >= 2)
            {
                LogClip("Set repetitions not supported for started single play. Try set number of repetitions before Start playback.", true);
                return;
            }
            StartSoundStopMonitor();
            return;
        }
        if (this) src!.loop = true;
        KillSoundStopMonitor();
    }

    public void SetOutputMixerGroup(AudioMixerGroup? group)
    {
        if (this) src!.outputAudioMixerGroup = group;
    }

    public void OnGroupVolume(float volume)
    {
        if (this) src!.volume = volume_self * volume;
    }

    // ---- queries ----

    /// <summary>0.1 when not playing; a sequence's full length; else what is left of the clip.</summary>
    public float GetTimeLeft()
    {
        if (!playing) return 0.1f;
        if (sequence_playing is { } sequence) return sequence.length;
        if (!this || src!.clip is not { } clip || pitch_self == 0f) return 0.1f;
        return clip.length / pitch_self - src.time;
    }

    public float GetLength()
    {
        if (sequence_playing is { } sequence) return sequence.length;
        if (!this || src!.clip is not { } clip) return 0f;
        return pitch_self == 0f ? 0f : clip.length / MathF.Abs(pitch_self);
    }

    public bool IsSequence() => sequence_playing is not null;

    public bool IsPlayingClip(string clip_name, bool searchInWholeSequence)
    {
        if (!playing) return false;
        if (searchInWholeSequence && sequence_playing is { } sequence)
        {
            foreach (var clip in sequence.clips)
                if (clip is not null && clip && string.Equals(clip.name, clip_name, StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }
        return string.Equals(GetClipName(), clip_name, StringComparison.OrdinalIgnoreCase);
    }

    public bool IsAttachedTo(GameObject gameObject) => this && ReferenceEquals(src!.gameObject, gameObject);

    public string GetClipName() => this && src!.clip is { } clip ? clip.name : "";

    // ---- end watch, fades, stops ----

    public void StartSoundStopMonitor()
    {
        if (sound_stop_monitor is not null) return;
        sound_stop_monitor = CoroutineHandler.Start(WatchEnd(), false);
    }

    private IEnumerator WatchEnd()
    {
        yield return new WaitForEndAudio(this);
        sound_stop_monitor = null;
        CompleteStream();
    }

    public void KillSoundStopMonitor()
    {
        CoroutineHandler.Stop(sound_stop_monitor);
        sound_stop_monitor = null;
    }

    /// <summary>
    /// Moves this stream's volume to <paramref name="target"/> (clamped to 0..1) in <paramref name="duration"/> seconds
    /// (real time when the source ignores the listener pause, else scaled), then calls <paramref name="callback"/>.
    /// A duration of 0 or less sets the volume at once.
    /// </summary>
    public void SetSmoothVolume(float duration, float target, Action? callback)
    {
        CoroutineHandler.Stop(smooth_volume_change_action);
        smooth_volume_change_action = null;
        if (duration > 0f && float.IsFinite(duration))
        {
            smooth_volume_change_action = CoroutineHandler.Start(SmoothVolume(duration, Mathf.Clamp01(target), callback), false);
            return;
        }
        SetVolume(target);
        callback?.Invoke();
    }

    private IEnumerator SmoothVolume(float duration, float target, Action? callback)
    {
        float rate = MathF.Abs(volume_self - target) / duration;
        while (true)
        {
            if (volume_self == target)
            {
                smooth_volume_change_action = null;
                callback?.Invoke();
                yield break;
            }
            float dt = this && src!.ignoreListenerPause ? Time.unscaledDeltaTime : Time.deltaTime;
            float step = rate * dt;
            SetVolume(MathF.Abs(target - volume_self) <= step ? target : volume_self + MathF.Sign(target - volume_self) * step);
            yield return null;
        }
    }

    /// <summary>Fades out over <paramref name="fade_duration"/> (at most what is left of a clip that does not loop), then stops.</summary>
    public void Stop(float fade_duration)
    {
        if (!this)
        {
            Stop();
            return;
        }
        if (!src!.loop) fade_duration = MathF.Min(fade_duration, GetTimeLeft());
        SetSmoothVolume(fade_duration, 0f, Stop);
    }

    /// <summary>Stops at once and frees the stream; raises <see cref="OnStop"/>. Does nothing when not playing.</summary>
    public void Stop()
    {
        if (!playing) return;
        CoroutineHandler.Stop(smooth_volume_change_action);
        smooth_volume_change_action = null;
        CoroutineHandler.Stop(sequence_task);
        sequence_task = null;
        sequence_playing = null;
        if (!container.IsPooled(this)) container.UnbindStream(this);
        KillSoundStopMonitor();
        playing = false;
        paused = false;
        if (this)
        {
            LogClip("Stopped");
            src!.Stop();
            src.clip = null;
        }
        else KavraDebug.Audio.Log("Stop is called on null AudioSource");
        OnComplete = null;
        OnStop?.InvokeAndClear();
    }

    /// <summary>The sequence task has played its last clip: it ends by itself, so it is only forgotten.</summary>
    internal void SequenceEnded()
    {
        sequence_task = null;
        CompleteStream();
    }

    public void Pause(bool pause)
    {
        if (!this)
        {
            KavraDebug.Audio.Error("Pause is called on null AudioSource");
            return;
        }
        if (!playing)
        {
            KavraDebug.Audio.Error("Pause is called on non-playing AudioStream");
            return;
        }
        if (paused == pause) return;
        paused = pause;
        if (pause) src!.Pause();
        else src!.UnPause();
    }

    /// <summary>The natural end: stops, then calls the completion listeners (each on its own; a throwing one is logged).</summary>
    public void CompleteStream()
    {
        if (!playing) return;
        var listeners = OnComplete;
        LogClip("Completed");
        Stop();
        if (listeners is null) return;
        foreach (Action a in listeners.GetInvocationList())
        {
            try { a(); }
            catch (Exception e) { e.LogException("Audio On Complete"); }
        }
    }

    /// <summary>Logs "Audio: object [clip] msg": errors always, plain messages only with the settings' audio debug switch.</summary>
    public void LogClip(string msg, bool error = false)
    {
        if (!error && !KavraSettings.settings.audio_controller_debug) return;
        var where = this ? src!.gameObject.name : "source is missing";
        var line = "Audio: " + where + " [" + GetClipName() + "] " + msg;
        if (error) Debug.LogError(line);
        else Debug.Log(line);
    }
}
