using Engine.Hosting;

namespace Engine.Audio;

/// <summary>Plays voices on a device; positions are kept by <see cref="AudioSystem"/>, so a backend only mirrors them.</summary>
public interface IAudioBackend
{
    string Name { get; }
    object? Start(AudioClip clip, float volume, float pitch, float pan, double position);
    void Update(object? handle, float volume, float pitch, float pan, bool paused);
    void Restart(object? handle, double position);
    void Stop(object? handle);
    void Shutdown();
}

/// <summary>No device: nothing is heard, everything else (positions, ends, loops) behaves the same.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string Name => "silent";
    public object? Start(AudioClip clip, float volume, float pitch, float pan, double position) => null;
    public void Update(object? handle, float volume, float pitch, float pan, bool paused) { }
    public void Restart(object? handle, double position) { }
    public void Stop(object? handle) { }
    public void Shutdown() { }
}

/// <summary>
/// The sound system: the audio clock (real time), the sources and their voices, the listener, the master volume
/// and pause. The host's sound device is used when the host has devices and the device opens; otherwise the silent
/// backend (one logged line says why).
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    internal readonly List<AudioSource> sources = new();
    // The sources with a voice: the only ones the clock moves on, so a crowd of silent sources costs nothing a frame.
    private readonly List<AudioSource> voiced = new();
    internal readonly List<AudioListener> listeners = new();
    private EngineRuntime? runtime;
    private IAudioBackend? backend;

    public int Order => 200;
    public float ListenerVolume { get; set; } = 1f;
    public bool ListenerPaused { get; set; }

    /// <summary>The backend in use (chosen on first use).</summary>
    public IAudioBackend Backend => backend ??= ChooseBackend();

    /// <summary>Replaces the backend (tests); voices already playing keep their old handles.</summary>
    public void UseBackend(IAudioBackend b) { backend?.Shutdown(); backend = b; }

    public static AudioSystem? Current => EngineRuntime.Current?.GetSystem<AudioSystem>();
    public static AudioSystem Require() => EngineRuntime.Require().GetSystem<AudioSystem>();

    public void Attach(EngineRuntime rt) => runtime = rt;

    private IAudioBackend ChooseBackend()
    {
        var host = (runtime ?? EngineRuntime.Current)?.Host;
        if (host is null || !host.HasDevices) return new SilentAudioBackend();
        var r = host.OpenAudioDevice(out var why);
        if (r is not null) return r;
        Debug.Log($"Audio: no sound device ({why}); sounds play silently.");
        return new SilentAudioBackend();
    }

    public AudioListener? ActiveListener => listeners.FirstOrDefault(l => l && l.isActiveAndEnabled);

    internal void StartVoice(AudioSource s, AudioSource.Voice v)
    {
        if (!s.voiced) { voiced.Add(s); s.voiced = true; }
        v.clipVersion = v.clip.version;
        if (v.delay > 0) return;
        var ears = Ears();
        try { v.handle = Backend.Start(v.clip, EffectiveVolume(s, v.volumeScale, ears), Pitch(s), EffectivePan(s, ears), v.position); }
        catch (Exception ex) { Debug.LogException(ex); v.handle = null; }
    }

    internal void StopVoice(AudioSource.Voice v)
    {
        try { backend?.Stop(v.handle); } catch (Exception ex) { Debug.LogException(ex); }
        v.handle = null;
    }

    internal void Seek(AudioSource.Voice v)
    {
        try { backend?.Restart(v.handle, v.position); } catch (Exception ex) { Debug.LogException(ex); }
    }

    private static float Pitch(AudioSource s) => s.pitch;

    private bool IsPaused(AudioSource s) => s.paused || (ListenerPaused && !s.ignoreListenerPause);

    /// <summary>Where the active listener is and how it is turned, taken once for every voice of a frame.</summary>
    internal readonly struct Listening(bool present, Vector3 position, Quaternion inverseRotation)
    {
        public readonly bool Present = present;
        public readonly Vector3 Position = position;
        public readonly Quaternion InverseRotation = inverseRotation;
    }

    internal Listening Ears()
    {
        var l = ActiveListener;
        if (l is null) return default;
        var t = l.transform;
        return new Listening(true, t.position, Quaternion.Inverse(t.rotation));
    }

    internal float EffectiveVolume(AudioSource s, float volumeScale) => EffectiveVolume(s, volumeScale, Ears());

    private float EffectiveVolume(AudioSource s, float volumeScale, in Listening ears)
    {
        if (s.mute) return 0f;
        float v = s.volume * volumeScale;
        if (s.outputAudioMixerGroup is { } g) v *= g.gain;
        if (!s.ignoreListenerVolume) v *= ListenerVolume;
        if (s.spatialBlend > 0 && ears.Present)
        {
            float d = Vector3.Distance(s.transform.position, ears.Position);
            v *= Mathf.Lerp(1f, Attenuation(s, d), s.spatialBlend);
        }
        return Math.Clamp(v, 0f, 1f);
    }

    /// <summary>Gain at a distance: logarithmic (min/d, held beyond the maximum distance) or linear (to 0 at the maximum).</summary>
    public static float Attenuation(AudioSource s, float d)
    {
        float min = MathF.Max(s.minDistance, 1e-4f), max = MathF.Max(s.maxDistance, min);
        if (d <= min) return 1f;
        switch (s.rolloffMode)
        {
            case AudioRolloffMode.Linear: return max <= min ? 0f : Mathf.Clamp01(1f - (d - min) / (max - min));
            default: return min / MathF.Min(d, max);
        }
    }

    internal float EffectivePan(AudioSource s) => EffectivePan(s, Ears());

    private static float EffectivePan(AudioSource s, in Listening ears)
    {
        float pan = Math.Clamp(s.panStereo, -1f, 1f);
        if (s.spatialBlend <= 0 || !ears.Present) return pan;
        var dir = s.transform.position - ears.Position;
        float len = dir.Length();
        float spatial = 0;
        if (len > 1e-4f)
        {
            var local = Vector3.Transform(dir / len, ears.InverseRotation);
            spatial = Math.Clamp(local.X, -1f, 1f);
        }
        return Mathf.Lerp(pan, spatial, s.spatialBlend);
    }

    // ---- the audio clock ----
    public void AfterLateUpdate()
    {
        float dt = Time.unscaledDeltaTime;
        Advance(dt);
    }

    /// <summary>Moves every playing voice on by <paramref name="dt"/> seconds of real time.</summary>
    internal void Advance(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        if (sourcesSweepFrame++ % 64 == 0) sources.RemoveAll(static s => !s);
        // A snapshot (voices may start or stop sources); kept for the next frame rather than made anew each one.
        var snapshot = advanceScratch ?? new List<AudioSource>();
        advanceScratch = null;
        snapshot.Clear();
        snapshot.AddRange(voiced);
        var ears = Ears();
        bool silent = false;
        foreach (var s in snapshot)
        {
            // A source without voices (stopped, ended, or destroyed) leaves the list until it plays again.
            if (!s || (s.main is null && s.oneShots.Count == 0)) { s.voiced = false; silent = true; continue; }
            if (!s.isActiveAndEnabled) continue;
            bool paused = IsPaused(s);
            if (s.main is { } m && !AdvanceVoice(s, m, dt, paused, s.loop, ears)) { StopVoice(m); s.main = null; }
            for (int i = s.oneShots.Count - 1; i >= 0; i--)
                if (!AdvanceVoice(s, s.oneShots[i], dt, paused, false, ears)) { StopVoice(s.oneShots[i]); s.oneShots.RemoveAt(i); }
        }
        if (silent) voiced.RemoveAll(static s => !s.voiced);
        snapshot.Clear();
        advanceScratch = snapshot;
    }

    private int sourcesSweepFrame;

    private List<AudioSource>? advanceScratch;

    /// <summary>False when the voice has ended.</summary>
    private bool AdvanceVoice(AudioSource s, AudioSource.Voice v, float dt, bool paused, bool loop, in Listening ears)
    {
        if (paused)
        {
            backend?.Update(v.handle, 0, s.pitch, 0, true);
            return true;
        }
        double step = dt;
        if (v.delay > 0)
        {
            if (v.delay > step) { v.delay -= step; return true; }
            step -= v.delay; v.delay = 0;
            StartVoice(s, v);
        }
        double len = v.clip.length;
        if (len <= 0) return false;
        if (v.clipVersion != v.clip.version) { v.clipVersion = v.clip.version; Seek(v); }
        v.position += step * s.pitch;
        if (v.position >= len - 1e-9 || v.position < 0)
        {
            if (!loop) return false;
            v.position = s.pitch >= 0 ? v.position % len : len + v.position % len;
            try { backend?.Restart(v.handle, v.position); } catch (Exception ex) { Debug.LogException(ex); }
        }
        try { backend?.Update(v.handle, EffectiveVolume(s, v.volumeScale, ears), s.pitch, EffectivePan(s, ears), s.pitch == 0); }
        catch (Exception ex) { Debug.LogException(ex); }
        return true;
    }

    public void SceneUnloaded(Scenes.Scene scene) => sources.RemoveAll(s => !s);

    public void Shutdown()
    {
        foreach (var s in voiced.ToArray()) { if (s.main is { } m) StopVoice(m); foreach (var v in s.oneShots) StopVoice(v); }
        backend?.Shutdown();
        backend = null;
    }
}
