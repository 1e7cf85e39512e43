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
}
