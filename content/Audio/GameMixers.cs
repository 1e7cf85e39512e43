using Engine;
using Engine.Audio;
using Engine.Hosting;
using Kavra.Audio;

namespace Content.Audio;

/// <summary>
/// The game's two mixers, whose exposed volumes the settings drive (in decibels; −80 is silence): the car mixer
/// with its group "CarSFX" (parameter "CarSFX"), which every vehicle sound plays through, and the music mixer: the
/// framework's mixer, whose music group plays through a group exposed as "Music", so the menu music follows the
/// settings' music slider.
/// </summary>
public static class GameMixers
{
    public const string CarMixerPath = "Audio/CarMixer";
    public const string MusicMixerPath = AudioControllerBase.mixer_resource_path;
    public const string CarParameter = "CarSFX";
    public const string MusicParameter = "Music";
    /// <summary>The framework mixer's group that its music group plays through.</summary>
    public const string MusicGroupName = "Game Music";

    /// <summary>Registers the car mixer; the music mixer is the framework's, registered with the framework's sounds.</summary>
    public static void Register(EngineHost host)
        => host.Resources.RegisterAsset(CarMixerPath, () =>
        {
            var mixer = new AudioMixer("CarMixer");
            mixer.AddGroup(CarParameter, null, CarParameter);
            return mixer;
        });

    public static AudioMixer? CarMixer => Resources.Load<AudioMixer>(CarMixerPath);

    public static AudioMixer? MusicMixer => Resources.Load<AudioMixer>(MusicMixerPath);

    /// <summary>The group of the car mixer that vehicle sounds play through.</summary>
    public static AudioMixerGroup? CarGroup() => Group(CarMixerPath, CarParameter);

    public static AudioMixerGroup? MusicGroup() => Group(MusicMixerPath, MusicGroupName);

    private static AudioMixerGroup? Group(string path, string name)
        => Resources.Load<AudioMixer>(path)?.Groups.FirstOrDefault(g => g.name == name);
}
