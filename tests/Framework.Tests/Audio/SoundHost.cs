using Engine;
using Engine.Audio;
using Kavra.Audio;
using Kavra.Localization;

namespace Framework.Tests.Audio;

/// <summary>A framework host in "MainMenu" whose shared sounds are the given tones (name, seconds), 8 kHz mono.</summary>
internal static class SoundHost
{
    public static HostFixture Start(params (string name, float seconds)[] clips) => Start(null, null, clips);

    /// <param name="dataDir">A folder the test holds, to restart the game in it; null for a fresh one.</param>
    public static HostFixture Start(string? dataDir, Action<Engine.Hosting.HostOptions>? configure, params (string name, float seconds)[] clips)
    {
        var h = dataDir is null ? HostFixture.Framework(configure: configure) : new HostFixture(dataDir, configure: configure);
        if (dataDir is not null)
        {
            Directory.CreateDirectory(h.ResourcesDir);
            Content.Framework.FrameworkContent.Register(h.Host);
        }
        h.WithStandardScenes("Level");
        foreach (var (name, seconds) in clips)
        {
            var (n, s) = (name, seconds);
            h.Host.Resources.RegisterAsset(LocalizationResources.nonlanguage_path + n, () => Tone(n, s));
        }
        return h.Start("MainMenu");
    }

    public static AudioClip Tone(string name, float seconds, float hz = 440f)
    {
        const int rate = 8000;
        int n = (int)MathF.Round(seconds * rate);
        return AudioClip.Create(name, n, 1, rate, false, data =>
        {
            for (int i = 0; i < n; i++) data[i] = 0.5f * MathF.Sin(2f * MathF.PI * hz * i / rate);
        });
    }

    public static AudioStreamContainer FX => AudioControllerBase.GetGroup(AudioGroupSettings.FX);
    public static AudioStreamContainer Voice => AudioControllerBase.GetGroup(AudioGroupSettings.VOICE);
    public static AudioStreamContainer Music => AudioControllerBase.GetGroup(AudioGroupSettings.MUSIC);

    /// <summary>The audio sources of a group's pool.</summary>
    public static AudioSource[] Sources(AudioStreamContainer group)
        => GameObject.Find("[" + group.stream_type_name + "] AudioSources")!.GetComponents<AudioSource>();

    /// <summary>The sources of a group's pool that play a clip now.</summary>
    public static int Playing(AudioStreamContainer group) => Sources(group).Count(s => s.isPlaying);
}
