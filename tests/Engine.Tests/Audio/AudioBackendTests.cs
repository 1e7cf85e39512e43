using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

/// <summary>A host that has devices and opens Raylib's sound device (as the window host does), driven like the headless one.</summary>
internal sealed class DeviceHost : EngineHost
{
    public DeviceHost(string dir) : base(new HostOptions { DataDir = dir, ResourcesDir = Path.Combine(dir, "res") }) { }
    public override bool HasDevices => true;
    public override IAudioBackend? OpenAudioDevice(out string why) => RaylibAudioBackend.TryCreate(out why);
    public void Step(double dt = 1.0 / 60) { MakeCurrent(); Runtime.Frame(dt, dt); }
}

[Collection("Window")] // Raylib's audio device is global state too
public class AudioBackendTests
{
    [Fact]
    public void With_devices_the_raylib_backend_plays_or_one_line_says_why_sound_is_silent()
    {
        using var temp = new TempFolder("audio");
        using var host = new DeviceHost(temp.Path);
        host.Scenes.Register("s", _ =>
        {
            var clip = AudioClip.Create("beep", 4410, 1, 44100, false);
            var data = new float[4410];
            for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.2f) * 0.1f;
            clip.SetData(data, 0);
            var s = new GameObject("Speaker").AddComponent<AudioSource>();
            s.clip = clip; s.volume = 0.01f;
        });
        host.Start("s");
        for (int i = 0; i < 10; i++) host.Step();
        var backend = AudioSystem.Current!.Backend;
        if (backend is SilentAudioBackend)
            Assert.Single(host.Log, e => e.Message.StartsWith("Audio: no sound device"));
        else
            Assert.Equal("raylib", backend.Name);
        var src = EngineObject.FindObjectOfType<AudioSource>()!;
        Assert.False(src.isPlaying); // 0.1 s clip, 10 frames of 1/60 s
        host.Quit();
    }

    /// <summary>
    /// Without a sound card every try to open the device prints the sound library's probing errors (some 35 lines)
    /// to the process's error output; a test process opens many windows, and a test host's error output is kept
    /// only for its first 8 KB, so the lines of a third window already hid whatever a crash printed after them.
    /// </summary>
    [SkippableFact]
    public void A_sound_device_that_did_not_open_is_not_tried_again_by_a_later_host_of_the_process()
    {
        using var temp = new TempFolder("audio");
        RaylibAudioBackend.ForgetRefusal();
        int before = RaylibAudioBackend.DeviceOpenAttempts;
        var backends = new List<IAudioBackend>();
        for (int i = 0; i < 3; i++)
        {
            using var host = new DeviceHost(Path.Combine(temp.Path, $"{i}"));
            host.Scenes.Register("s", _ => { });
            host.Start("s");
            backends.Add(AudioSystem.Current!.Backend);
            if (backends[i] is SilentAudioBackend) Assert.Single(host.Log, e => e.Message.StartsWith("Audio: no sound device"));
            host.Quit();
        }
        Skip.If(backends[0] is RaylibAudioBackend, "a sound device opened here");
        Assert.All(backends, b => Assert.IsType<SilentAudioBackend>(b));
        Assert.Equal(1, RaylibAudioBackend.DeviceOpenAttempts - before);
    }
}

/// <summary>
/// Raylib's backend on a real sound device: a PulseAudio server of the test's own with a null sink, whose mixing
/// thread reads the samples in real time as a sound card's would.
/// </summary>
[Collection("Window")]
public class DeviceAudioBackendTests
{
    [DllImport("libc", EntryPoint = "setenv")] private static extern int SetEnv(string name, string value, int overwrite);
    [DllImport("libc", EntryPoint = "unsetenv")] private static extern int UnsetEnv(string name);

    /// <summary>A sound server whose sockets lie in <paramref name="folder"/>, for this process's sound library to find; null when it did not start.</summary>
    private static IDisposable? StartSoundServer(string folder)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-D", "--exit-idle-time=-1", "-n", "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=vsink", "--load=module-always-sink" })
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_RUNTIME_DIR"] = folder;
        psi.Environment.Remove("PULSE_SERVER");
        try { using var p = Process.Start(psi)!; if (!p.WaitForExit(10_000) || p.ExitCode != 0) return null; }
        catch (System.ComponentModel.Win32Exception) { return null; }
        // The sound library reads the C environment, which Environment.SetEnvironmentVariable does not change.
        var before = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        SetEnv("XDG_RUNTIME_DIR", folder, 1);
        UnsetEnv("PULSE_SERVER");
        RaylibAudioBackend.ForgetRefusal();
        return new Stop(() =>
        {
            if (before is null) UnsetEnv("XDG_RUNTIME_DIR"); else SetEnv("XDG_RUNTIME_DIR", before, 1);
            var kill = new ProcessStartInfo("pulseaudio", "--kill") { UseShellExecute = false, RedirectStandardError = true };
            kill.Environment["XDG_RUNTIME_DIR"] = folder;
            using var k = Process.Start(kill)!;
            k.WaitForExit(10_000);
            RaylibAudioBackend.ForgetRefusal();
        });
    }

    private sealed class Stop(Action action) : IDisposable { public void Dispose() => action(); }

    /// <summary>
    /// A long clip (a music track's length: its samples on the device take more than 32 MB, so the C heap maps them
    /// apart and unmaps them when they are freed) plays while its samples are replaced and a second voice starts it:
    /// the first voice's alias still reads the old sound, which must stay loaded until that voice ends. Unloading it
    /// at once had the device's mixing thread read unmapped memory and the process die.
    /// </summary>
    [SkippableFact]
    public void A_clip_rebuilt_while_a_voice_of_it_plays_keeps_its_old_samples_until_that_voice_stops()
    {
        using var temp = new TempFolder("audio");
        var run = Path.Combine(temp.Path, "pulse-run");
        Directory.CreateDirectory(run);
        using var server = StartSoundServer(run);
        Skip.If(server is null, "needs pulseaudio (apt: pulseaudio) to play into a null sink");

        const int Rate = 44100, Seconds = 100;
        var clip = AudioClip.Create("track", Rate * Seconds, 1, Rate, false);
        var samples = new float[Rate * Seconds];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * 0.05f;
        clip.SetData(samples, 0);
        AudioSource first = null!, second = null!;
        using var host = new DeviceHost(temp.Path);
        host.Scenes.Register("s", _ =>
        {
            first = new GameObject("First").AddComponent<AudioSource>();
            second = new GameObject("Second").AddComponent<AudioSource>();
            foreach (var s in new[] { first, second }) { s.clip = clip; s.playOnAwake = false; s.loop = true; }
        });
        host.Start("s");
        first.Play();
        host.Step();
        var backend = Assert.IsType<RaylibAudioBackend>(AudioSystem.Current!.Backend);

        for (int i = 0; i < samples.Length; i++) samples[i] = -samples[i];
        clip.SetData(samples, 0);
        second.Play();
        Assert.Equal((2, 2), (backend.LoadedSounds, backend.LoadedAliases));
        // The mixing thread goes on reading the first voice's samples meanwhile.
        var until = DateTime.UtcNow.AddMilliseconds(400);
        while (DateTime.UtcNow < until) { host.Step(); Thread.Sleep(10); }

        first.Stop();
        Assert.Equal((1, 1), (backend.LoadedSounds, backend.LoadedAliases));
        host.Quit();
        Assert.Equal((0, 0), (backend.LoadedSounds, backend.LoadedAliases));
        Assert.False(Raylib_cs.Raylib.IsAudioDeviceReady());
    }
}
