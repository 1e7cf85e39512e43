using Engine;
using Engine.Audio;
using Engine.Tasks;

namespace Kavra.Audio;

/// <summary>
/// One audio group: a pool of audio sources on a scene object kept across scenes ("[" + name + "] AudioSources"),
/// the group's volume and mute (which may be stored), and the two behaviours of its settings record: music-like
/// (spared while a scene change has the screen dark) and solo (a new sound stops the others). Every source's
/// volume is the group volume × the settings' multiplier × its stream's own volume; its mute is the stream's own
/// or the group's. Main thread only.
/// </summary>
public class AudioStreamContainer
{
    public const string settings_volume_pref = "kavragroupvolume";
    public const string settings_muted_pref = "kavragroupmuted";

    /// <summary>
    /// The most pooled sources a group keeps. With every one busy a new sound takes the source of the group's
    /// longest-playing sound, so a caller that keeps starting looping sounds cannot fill the scene with sources.
    /// </summary>
    public const int MaxPooledSources = 32;

    public delegate void CounterCallback(string? snd_name, ref int counter);

    public readonly string stream_type_name;
    internal AudioGroupSettings group_settings;
    internal GameObject src_parent;
    internal readonly List<AudioStream> elements = new();
    private float volume;
    private bool handle_time_scale;
    private bool mute;
    private bool solo_playing;
    private Coroutine? fadeVolumeAction;
    private SafeEvent<Action<bool>>? groupMuted;
    private long playCounter;

    /// <summary>Asked by <see cref="IsSoundPlaying"/> when no pooled stream plays the sound, so players of their own can count theirs.</summary>
    public event CounterCallback? OnSoundPlayingRequest;
    /// <summary>Raised after sounds were stopped, with the name asked for (null for all) and how many stopped.</summary>
    public event CounterCallback? OnStopSound;
    /// <summary>Raised with the group's effective volume (volume × multiplier) whenever it changes.</summary>
    public event Action<float>? OnGroupVolumeChanged;

    public event Action<bool> OnGroupMuted
    {
        add => groupMuted += value;
        remove => groupMuted -= value;
    }

    /// <summary>The output mixer group every new pooled source starts with (none: the engine's default output).</summary>
    public AudioMixerGroup? outputMixerGroup { get; internal set; }

    public AudioStreamContainer(AudioGroupSettings group_settings, string name)
    {
        stream_type_name = name ?? "";
        this.group_settings = group_settings;
        src_parent = MakeSourcesObject();
        volume = KeyValueStore.GetFloat(settings_volume_pref + stream_type_name, 1f);
        if (!float.IsFinite(volume) || volume < 0f)
        {
            KavraDebug.Audio.Warning($"The stored volume {volume} of the group {stream_type_name} is not a volume; 1 is used");
            volume = 1f;
        }
        mute = KeyValueStore.GetInt(settings_muted_pref + stream_type_name, 0) == 1;
        solo_playing = group_settings.isSoloGroup;
    }

    private GameObject MakeSourcesObject()
    {
        var go = new GameObject("[" + stream_type_name + "] AudioSources");
        EngineObject.DontDestroyOnLoad(go);
        return go;
    }

    // ---- streams ----

    /// <summary>Sequence number of the next started sound (orders the group's sounds by start).</summary>
    internal long NextPlayNumber() => ++playCounter;

    internal bool IsPooled(AudioStream stream) => stream.src is { } s && s && src_parent && ReferenceEquals(s.gameObject, src_parent);

    /// <summary>A free pooled stream (the first in list order), else a new one on a new source.</summary>
    public AudioStream GetEmpty()
    {
        if (!src_parent)
        {
            // Something destroyed the sources object: its streams are gone with it; start a new pool.
            elements.RemoveAll(e => !IsPooled(e) && !e.playing);
            src_parent = MakeSourcesObject();
        }
        int pooled = 0;
        AudioStream? oldest = null;
        foreach (var stream in elements)
        {
            if (!IsPooled(stream)) continue;
            if (!stream.playing) return stream;
            pooled++;
            if (oldest is null || stream.playNumber < oldest.playNumber) oldest = stream;
        }
        if (pooled >= MaxPooledSources && oldest is not null)
        {
            KavraDebug.Audio.Warning($"[{stream_type_name}] {pooled} sounds play at once; the longest-playing one ({oldest.GetClipName()}) stops for the new one");
            oldest.Stop();
            return oldest;
        }
        KavraDebug.Audio.Log("Creating new stream on group " + stream_type_name);
        var src = src_parent.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.outputAudioMixerGroup = outputMixerGroup;
        return new AudioStream(src, this);
    }

    public void BindStream(AudioStream stream)
    {
        if (!elements.Contains(stream)) elements.Add(stream);
    }

    public void UnbindStream(AudioStream stream) => elements.Remove(stream);

    /// <summary>
    /// Solo handling before a new sound: every playing stream stops, except one with completion listeners (its
    /// caller waits for it), which is reported as an error. <see cref="OnStopSound"/> then hears how many stopped.
    /// </summary>
    public void OnPrepareNewSound()
    {
        if (!solo_playing) return;
        int count = 0;
        foreach (var stream in elements.ToArray())
        {
            if (!stream.playing) continue;
            if (stream.HasCompleteListeners)
            {
                KavraDebug.Audio.Error("[" + stream_type_name + "] Sound " + stream.GetClipName() + " cannot be stopped due to SOLO playback, as it has listeners for OnComplete.");
                continue;
            }
            stream.Stop(0f);
            count++;
        }
        RaiseCounter(OnStopSound, null, ref count);
    }

    /// <summary>Stops every stream playing <paramref name="snd_name"/> (also inside a sequence); the number stopped.</summary>
    public int StopSound(string? snd_name, float fade_duration = 0f)
    {
        if (string.IsNullOrEmpty(snd_name)) return 0;
        KavraDebug.Audio.Log("StopSound " + snd_name + " with fade " + fade_duration);
        int count = 0;
        foreach (var stream in elements.ToArray())
        {
            if (!stream.IsPlayingClip(snd_name, true)) continue;
            stream.Stop(fade_duration);
            count++;
        }
        RaiseCounter(OnStopSound, snd_name, ref count);
        return count;
    }

    /// <summary>Stops every playing stream of the group; <see cref="OnStopSound"/> hears how many.</summary>
    public void StopSounds(float fade_duration = 0f)
    {
        int count = 0;
        foreach (var stream in elements.ToArray())
        {
            if (!stream.playing) continue;
            stream.Stop(fade_duration);
            count++;
        }
        RaiseCounter(OnStopSound, null, ref count);
    }

    public void Release() => StopSounds(0f);

    // ---- queries ----

    public bool IsSoundPlaying(string? snd_name, bool searchInWholeSequence = false)
    {
        if (string.IsNullOrEmpty(snd_name)) return false;
        foreach (var stream in elements)
            if (stream.IsPlayingClip(snd_name, searchInWholeSequence)) return true;
        int counter = 0;
        RaiseCounter(OnSoundPlayingRequest, snd_name, ref counter);
        return counter > 0;
    }

    public bool IsSoundPlayingAny()
    {
        foreach (var stream in elements)
            if (stream.playing) return true;
        int counter = 0;
        RaiseCounter(OnSoundPlayingRequest, null, ref counter);
        return counter > 0;
    }

    /// <summary>A handle of the first stream playing <paramref name="snd_name"/> (also inside a sequence), or null.</summary>
    public PlayingSound? GetPlaying(string? snd_name)
    {
        if (string.IsNullOrEmpty(snd_name)) return null;
        foreach (var stream in elements)
            if (stream.IsPlayingClip(snd_name, true)) return new PlayingSound(stream);
        return null;
    }

    /// <summary>One handle per playing stream, in list order, made as the sequence is read.</summary>
    public IEnumerable<PlayingSound> GetAllPlaying()
    {
        foreach (var stream in elements.ToArray())
            if (stream.playing) yield return new PlayingSound(stream);
    }

    public bool IsMuted() => mute;
    public bool IsMusicLike() => group_settings.isMusicLike;

    // ---- mute, volume, solo, time scale ----

    /// <summary>Mutes or unmutes the group (a stream muted by itself stays muted); with <paramref name="save_prefs"/> the choice is stored.</summary>
    public void Mute(bool param, bool save_prefs = false)
    {
        mute = param;
        if (save_prefs)
        {
            KeyValueStore.SetInt(settings_muted_pref + stream_type_name, param ? 1 : 0);
            NextFrameCall.SavePrefs();
        }
        foreach (var stream in elements)
            if (stream && !stream.mute_self) stream.src!.mute = param;
        if (groupMuted) groupMuted!.Invoke(param);
    }

    public float Volume
    {
        get => volume;
        set => SetVolume(value, false);
    }

    public float VolumeMultiplierForStreams() => volume * group_settings.volume_multiplier;

    /// <summary>Sets the group volume at once; with <paramref name="save_prefs"/> it is stored for the next runs. A value that is not a number is refused.</summary>
    public void SetVolume(float volume, bool save_prefs = false)
    {
        if (!float.IsFinite(volume))
        {
            KavraDebug.Audio.Error($"[{stream_type_name}] {volume} is not a volume; the group keeps {this.volume}");
            return;
        }
        if (save_prefs) StoreVolume(volume);
        ApplyVolume(volume);
    }

    /// <summary>
    /// Moves the group volume to <paramref name="volume"/> (clamped to 0..1) over <paramref name="duration"/> seconds of
    /// real time in steps of 0.2 s, the first at once; a duration of 0 or less sets it at once. With
    /// <paramref name="save_prefs"/> the target is stored at once.
    /// </summary>
    public void SetVolume(float volume, float duration, bool save_prefs = false)
    {
        if (duration <= 0f || !float.IsFinite(duration))
        {
            SetVolume(volume, save_prefs);
            return;
        }
        if (!float.IsFinite(volume))
        {
            KavraDebug.Audio.Error($"[{stream_type_name}] {volume} is not a volume; the group keeps {this.volume}");
            return;
        }
        if (save_prefs) StoreVolume(volume);
        CoroutineHandler.Stop(fadeVolumeAction);
        fadeVolumeAction = CoroutineHandler.Start(FadeVolume(volume, duration), false);
    }

    private IEnumerator FadeVolume(float target, float duration)
    {
        target = Mathf.Clamp01(target);
        float step = MathF.Abs(volume - target) / duration * 0.2f;
        while (true)
        {
            if (volume == target)
            {
                fadeVolumeAction = null;
                yield break;
            }
            ApplyVolume(MathF.Abs(target - volume) <= step ? target : volume + MathF.Sign(target - volume) * step);
            yield return new WaitForSecondsRealtime(0.2f);
        }
    }

    private void StoreVolume(float value)
    {
        KeyValueStore.SetFloat(settings_volume_pref + stream_type_name, value);
        NextFrameCall.SavePrefs();
    }

    private void ApplyVolume(float value)
    {
        float multiplier = group_settings.volume_multiplier;
        volume = value;
        foreach (var stream in elements)
            if (stream) stream.OnGroupVolume(multiplier * value);
        var handlers = OnGroupVolumeChanged;
        if (handlers is null) return;
        foreach (Action<float> h in handlers.GetInvocationList())
        {
            try { h(multiplier * value); }
            catch (Exception e) { e.LogException("Audio group " + stream_type_name); }
        }
    }

    public bool Solo
    {
        get => solo_playing;
        set => solo_playing = value;
    }

    /// <summary>
    /// Whether source pitch follows the engine's time scale. Setting it puts every source back to its stream's own
    /// pitch; the time-scale factor comes back with the next end-of-clip wait step or pitch change.
    /// </summary>
    public bool HandleTimeScale
    {
        get => handle_time_scale;
        set
        {
            handle_time_scale = value;
            foreach (var stream in elements)
                if (stream) stream.src!.pitch = stream.pitch_self;
        }
    }

    private void RaiseCounter(CounterCallback? handlers, string? name, ref int count)
    {
        if (handlers is null) return;
        foreach (CounterCallback h in handlers.GetInvocationList())
        {
            try { h(name, ref count); }
            catch (Exception e) { e.LogException("Audio group " + stream_type_name); }
        }
    }
}
