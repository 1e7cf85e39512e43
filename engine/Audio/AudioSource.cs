namespace Engine.Audio;

public enum AudioRolloffMode { Logarithmic, Linear, Custom }

/// <summary>
/// Plays clips at its object: the main clip (play, stop, pause, position, loop) and any number of overlapping
/// one-shots. Positions run on the audio clock (real time, times the pitch; pitch 0 holds the position), the
/// same with or without a sound device. With a spatial blend above 0 the volume falls off with the distance to
/// the listener between the minimum and maximum distance, and the sound pans to its side.
/// </summary>
public sealed class AudioSource : Component
{
    internal sealed class Voice
    {
        public AudioClip clip = null!;
        public double position;
        public float volumeScale = 1f;
        public bool oneShot;
        public double delay;
        public object? handle;
        public int clipVersion;
    }

    private AudioClip? clipValue;
    private float volumeValue = 1f, pitchValue = 1f, spatialBlendValue, minDistanceValue = 1f, maxDistanceValue = 500f;
    // What plays now belongs to this source alone: a copy of a playing source starts silent and registers itself.
    [NonSerialized] internal Voice? main;
    internal readonly List<Voice> oneShots = new();
    [NonSerialized] internal bool paused;
    [NonSerialized] private bool inSystem;
    /// <summary>In the audio clock's list of sources with voices.</summary>
    [NonSerialized] internal bool voiced;

    public AudioClip? clip
    {
        get => clipValue;
        set { if (ReferenceEquals(clipValue, value)) return; if (main is not null) StopMain(); clipValue = value; }
    }

    public float volume { get => volumeValue; set => volumeValue = float.IsFinite(value) ? Mathf.Clamp01(value) : volumeValue; }
    /// <summary>Playback speed, -3..3; 0 holds the sound where it is (still playing).</summary>
    public float pitch { get => pitchValue; set => pitchValue = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : pitchValue; }
    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    public bool ignoreListenerPause;
    public bool ignoreListenerVolume;
    public bool bypassEffects, bypassListenerEffects, bypassReverbZones;
    public int priority = 128;
    public float panStereo;
    public float dopplerLevel = 1f;
    public float spread;
    public float reverbZoneMix = 1f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    public AudioMixerGroup? outputAudioMixerGroup;
    public float spatialBlend { get => spatialBlendValue; set => spatialBlendValue = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f; }
    public float minDistance { get => minDistanceValue; set => minDistanceValue = float.IsFinite(value) ? MathF.Max(0f, value) : minDistanceValue; }
    public float maxDistance { get => maxDistanceValue; set => maxDistanceValue = float.IsFinite(value) ? MathF.Max(0.01f, value) : maxDistanceValue; }

    /// <summary>The main clip is playing (not paused, not stopped); one-shots count too.</summary>
    public bool isPlaying => (main is not null && !paused) || (oneShots.Count > 0 && !paused);

    /// <summary>Position of the main clip in seconds.</summary>
    public float time
    {
        get => main is null ? 0f : (float)main.position;
        set
        {
            if (clipValue is null || !float.IsFinite(value)) return;
            float len = clipValue.length;
            double t = Math.Clamp(value, 0, Math.Max(0, len));
            if (main is not null) { main.position = t; AudioSystem.Require().Seek(main); }
            else pendingStart = t;
        }
    }

    [NonSerialized] private double pendingStart;

    /// <summary>Position of the main clip in sample frames.</summary>
    public int timeSamples
    {
        get => clipValue is null ? 0 : (int)Math.Min(clipValue.samples, Math.Floor(time * clipValue.frequency + 1e-6));
        set { if (clipValue is not null && clipValue.frequency > 0) time = (float)((double)value / clipValue.frequency); }
    }

    /// <summary>What the listener hears of this source now (0..1), after volume, mute, group, listener and distance.</summary>
    public float effectiveVolume => AudioSystem.Current?.EffectiveVolume(this, 1f) ?? 0f;

    /// <summary>Stereo pan now, -1 left .. 1 right.</summary>
    public float effectivePan => AudioSystem.Current?.EffectivePan(this) ?? panStereo;

    protected internal override void OnEnable()
    {
        var a = AudioSystem.Require();
        if (!inSystem) { a.sources.Add(this); inSystem = true; }
    }

    protected internal override void Start()
    {
        if (playOnAwake && clipValue is not null && main is null) Play();
    }

    protected internal override void OnDisable()
    {
        // A disabled source stops (as when its object is deactivated).
        Stop();
        foreach (var v in oneShots) AudioSystem.Current?.StopVoice(v);
        oneShots.Clear();
    }

    protected internal override void OnDestroy()
    {
        Stop();
        AudioSystem.Current?.sources.Remove(this);
        inSystem = false;
    }

    public void Play() => PlayDelayed(0f);

    /// <summary>Plays after <paramref name="delay"/> seconds (of the audio clock).</summary>
    public void PlayDelayed(float delay)
    {
        if (clipValue is null) return;
        if (!isActiveAndEnabled) { Debug.LogWarning($"AudioSource on '{name}' cannot play: it is disabled or its object is inactive."); return; }
        StopMain();
        paused = false;
        var a = AudioSystem.Require();
        if (!inSystem) { a.sources.Add(this); inSystem = true; }
        main = new Voice { clip = clipValue, position = Math.Clamp(pendingStart, 0, clipValue.length), delay = float.IsFinite(delay) ? Math.Max(0, delay) : 0 };
        pendingStart = 0;
        a.StartVoice(this, main);
    }

    public void Play(ulong delaySamples) => PlayDelayed(clipValue is null || clipValue.frequency == 0 ? 0 : (float)delaySamples / clipValue.frequency);

    /// <summary>Plays a clip over whatever this source plays, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null) { Debug.LogWarning($"AudioSource on '{name}': PlayOneShot was given no clip."); return; }
        if (!isActiveAndEnabled) return;
        var a = AudioSystem.Require();
        if (!inSystem) { a.sources.Add(this); inSystem = true; }
        var v = new Voice { clip = oneShotClip, oneShot = true, volumeScale = float.IsFinite(volumeScale) ? MathF.Max(0, volumeScale) : 1f };
        oneShots.Add(v);
        a.StartVoice(this, v);
    }

    public void Stop()
    {
        StopMain();
        paused = false;
    }

    private void StopMain()
    {
        if (main is null) return;
        AudioSystem.Current?.StopVoice(main);
        main = null;
    }

    public void Pause() { if (main is not null || oneShots.Count > 0) paused = true; }
    public void UnPause() => paused = false;

    /// <summary>Plays a clip once at a point from a temporary object that removes itself afterwards.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip; s.spatialBlend = 1f; s.volume = volume; s.playOnAwake = false;
        s.Play();
        Destroy(go, clip.length + 0.1f);
    }
}
