using Engine;
using Engine.Audio;
using Engine.Hosting;

namespace Content.Audio;

/// <summary>
/// The game's two mixers, whose exposed volumes the settings drive (in decibels): the car mixer with its group
/// "CarSFX" (parameter "CarSFX"), which every vehicle sound plays through, and the music mixer with its group
/// "Music" (parameter "Music").
/// </summary>
public static class GameMixers
{
    public const string CarMixerPath = "Audio/CarMixer";
    public const string MusicMixerPath = "Audio/MusicMixer";
    public const string CarParameter = "CarSFX";
    public const string MusicParameter = "Music";

    public static void Register(EngineHost host)
    {
        host.Resources.RegisterAsset(CarMixerPath, () => Make("CarMixer", CarParameter));
        host.Resources.RegisterAsset(MusicMixerPath, () => Make("MusicMixer", MusicParameter));
    }

    private static AudioMixer Make(string name, string parameter)
    {
        var mixer = new AudioMixer(name);
        mixer.AddGroup(parameter, null, parameter);
        return mixer;
    }

    /// <summary>The group of the car mixer that vehicle sounds play through.</summary>
    public static AudioMixerGroup? CarGroup() => Group(CarMixerPath, CarParameter);

    public static AudioMixerGroup? MusicGroup() => Group(MusicMixerPath, MusicParameter);

    private static AudioMixerGroup? Group(string path, string name)
        => Resources.Load<AudioMixer>(path)?.Groups.FirstOrDefault(g => g.name == name);
}
