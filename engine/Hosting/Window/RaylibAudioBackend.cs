using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Plays voices through Raylib: one device sound per clip (rebuilt when the clip's samples change) and an alias
/// per voice so that one-shots overlap. The engine's audio clock stays the authority for positions; seeking
/// restarts the alias (Raylib sounds start from their beginning).
/// </summary>
/// <remarks>
/// An alias plays its sound's samples without a copy of its own, and the device's mixing thread reads them for as
/// long as the alias is loaded: a sound is unloaded only once no alias of it is left (a clip rebuilt while older
/// voices of it still play keeps its old sound until they end), and the backend unloads its own aliases before
/// their sounds when it shuts down. Handles of a backend that has shut down, or of another backend, are ignored.
/// </remarks>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private sealed class ClipSound { public Sound sound; public int version; public int aliases; public bool retired; }
    private sealed class Handle { public Sound alias; public bool paused; public ClipSound owner = null!; public RaylibAudioBackend backend = null!; }

    private readonly Dictionary<AudioClip, ClipSound> sounds = new();
    private readonly HashSet<Handle> live = new();
    private readonly bool ownsDevice;
    private bool closed;
    public string Name => "raylib";

    private RaylibAudioBackend(bool ownsDevice) => this.ownsDevice = ownsDevice;

    /// <summary>Why the device did not open in this process, once it did not (it is not tried again).</summary>
    private static string? refused;

    /// <summary>Times this process asked Raylib to open the sound device.</summary>
    internal static int DeviceOpenAttempts { get; private set; }

    /// <summary>
    /// Opens the sound device, or gives null with the reason. A device that did not open is not tried again in this
    /// process: each try costs the sound library's probing again and prints its errors (some 35 lines without a
    /// sound card) to the process's error output, where they crowd out whatever comes after them.
    /// </summary>
    public static RaylibAudioBackend? TryCreate(out string why)
    {
        if (refused is not null) { why = refused; return null; }
        why = "";
        try
        {
            bool opened = false;
            if (!Raylib.IsAudioDeviceReady())
            {
                DeviceOpenAttempts++;
                Raylib.InitAudioDevice();
                opened = true;
            }
            if (!Raylib.IsAudioDeviceReady()) { why = refused = "the audio device did not open"; return null; }
            return new RaylibAudioBackend(opened);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = refused = ex.Message;
            return null;
        }
    }

    /// <summary>Lets the next <see cref="TryCreate"/> try the device again (tests that bring a sound server of their own).</summary>
    internal static void ForgetRefusal() => refused = null;

    private ClipSound? SoundOf(AudioClip clip)
    {
        if (clip.samples == 0) return null;
        if (sounds.TryGetValue(clip, out var cs) && cs.version == clip.version) return cs;
        if (cs is not null)
        {
            sounds.Remove(clip);
            // Voices of the old samples may still play: their aliases read this sound's samples.
            if (cs.aliases == 0) Raylib.UnloadSound(cs.sound);
            else cs.retired = true;
        }
        var bytes = (nuint)(clip.data.Length * sizeof(short));
        var mem = (short*)NativeMemory.Alloc(bytes);
        try
        {
            clip.data.AsSpan().CopyTo(new Span<short>(mem, clip.data.Length));
            var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = mem };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound)) return null;
            cs = new ClipSound { sound = sound, version = clip.version };
            sounds[clip] = cs;
            return cs;
        }
        finally { NativeMemory.Free(mem); }
    }

    public object? Start(AudioClip clip, float volume, float pitch, float pan, double position)
    {
        if (closed) return null;
        var cs = SoundOf(clip);
        if (cs is null) return null;
        var alias = Raylib.LoadSoundAlias(cs.sound);
        if (!Raylib.IsSoundValid(alias)) return null;
        var h = new Handle { alias = alias, owner = cs, backend = this };
        cs.aliases++;
        live.Add(h);
        Apply(h, volume, pitch, pan);
        if (pitch != 0) Raylib.PlaySound(h.alias);
        return h;
    }

    /// <summary>The handle when it is a loaded alias of this backend.</summary>
    private Handle? Live(object? handle) => !closed && handle is Handle h && h.backend == this && live.Contains(h) ? h : null;

    private static void Apply(Handle h, float volume, float pitch, float pan)
    {
        Raylib.SetSoundVolume(h.alias, volume);
        Raylib.SetSoundPitch(h.alias, MathF.Max(0.01f, MathF.Abs(pitch)));
        // Raylib's pan is the left level: 1 left, 0.5 centre, 0 right.
        Raylib.SetSoundPan(h.alias, Math.Clamp(0.5f - pan * 0.5f, 0f, 1f));
    }

    public void Update(object? handle, float volume, float pitch, float pan, bool paused)
    {
        if (Live(handle) is not { } h) return;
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
        if (Live(handle) is not { } h) return;
        Raylib.StopSound(h.alias);
        if (!h.paused) Raylib.PlaySound(h.alias);
    }

    public void Stop(object? handle)
    {
        if (Live(handle) is { } h) Release(h);
    }

    /// <summary>Unloads the alias, and its sound too when that was rebuilt meanwhile and this was its last alias.</summary>
    private void Release(Handle h)
    {
        live.Remove(h);
        Raylib.StopSound(h.alias);
        Raylib.UnloadSoundAlias(h.alias);
        var owner = h.owner;
        if (--owner.aliases == 0 && owner.retired) Raylib.UnloadSound(owner.sound);
    }

    public void Shutdown()
    {
        if (closed) return;
        foreach (var h in live.ToArray()) Release(h);
        foreach (var cs in sounds.Values) Raylib.UnloadSound(cs.sound);
        sounds.Clear();
        closed = true;
        if (ownsDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    /// <summary>Sounds loaded now: one per clip played, and those of rebuilt clips whose old voices still play.</summary>
    internal int LoadedSounds => sounds.Count + live.Select(h => h.owner).Where(o => o.retired).Distinct().Count();

    /// <summary>Aliases loaded now (voices playing or paused).</summary>
    internal int LoadedAliases => live.Count;
}
