using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Plays voices through Raylib: one device sound per clip (rebuilt when the clip's samples change) and an alias
/// per voice so that one-shots overlap. The engine's audio clock stays the authority for positions; seeking
/// restarts the alias (Raylib sounds start from their beginning).
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private sealed class ClipSound { public Sound sound; public int version; }
    private sealed class Handle { public Sound alias; public bool paused; public ClipSound owner = null!; }

    private readonly Dictionary<AudioClip, ClipSound> sounds = new();
    public string Name => "raylib";

    public static RaylibAudioBackend? TryCreate(out string why)
    {
        why = "";
        try
        {
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) { why = "the audio device did not open"; return null; }
            return new RaylibAudioBackend();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = ex.Message;
            return null;
        }
    }

    private ClipSound? SoundOf(AudioClip clip)
    {
        if (clip.samples == 0) return null;
        if (sounds.TryGetValue(clip, out var cs) && cs.version == clip.version) return cs;
        if (cs is not null) Raylib.UnloadSound(cs.sound);
        var bytes = (nuint)(clip.data.Length * sizeof(short));
        var mem = (short*)NativeMemory.Alloc(bytes);
        try
        {
            clip.data.AsSpan().CopyTo(new Span<short>(mem, clip.data.Length));
            var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = mem };
            var sound = Raylib.LoadSoundFromWave(wave);
            cs = new ClipSound { sound = sound, version = clip.version };
            sounds[clip] = cs;
            return cs;
        }
        finally { NativeMemory.Free(mem); }
    }

    public object? Start(AudioClip clip, float volume, float pitch, float pan, double position)
    {
        var cs = SoundOf(clip);
        if (cs is null) return null;
        var h = new Handle { alias = Raylib.LoadSoundAlias(cs.sound), owner = cs };
        Apply(h, volume, pitch, pan);
        if (pitch != 0) Raylib.PlaySound(h.alias);
        return h;
    }

    private static void Apply(Handle h, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(h.alias, volume);
        Raylib.SetSoundPitch(h.alias, MathF.Max(0.01f, MathF.Abs(pitch)));
        // Raylib's pan is the left level: 1 left, 0.5 centre, 0 right.
        Raylib.SetSoundPan(h.alias, Math.Clamp(0.5f - pan * 0.5f, 0f, 1f));
    }

    public void Update(object? handle, float volume, float pitch, float pan, bool paused)
    {
        if (handle is not Handle h) return;
        if (paused)
        {
            if (!h.paused) { Raylib.PauseSound(h.alias); h.paused = true; }
            return;
        }
        if (h.paused) { Raylib.ResumeSound(h.alias); h.paused = false; }
        Apply(h, volume, pitch, pan);
    }

    public void Restart(object? handle, double position)
    {
        if (handle is not Handle h) return;
        Raylib.StopSound(h.alias);
        if (!h.paused) Raylib.PlaySound(h.alias);
    }

    public void Stop(object? handle)
    {
        if (handle is not Handle h) return;
        Raylib.StopSound(h.alias);
        Raylib.UnloadSoundAlias(h.alias);
    }

    public void Shutdown()
    {
        foreach (var cs in sounds.Values) Raylib.UnloadSound(cs.sound);
        sounds.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
