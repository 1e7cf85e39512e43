using Engine.Audio;
using Kavra.Audio;

namespace Content.Audio;

/// <summary>
/// The game's two mixers as the settings panel sees them: the car mixer, whose "CarSFX" group every car sound
/// plays into, and the music mixer (the framework's mixer, whose music group plays through a group exposed as
/// "Music"). Both levels are in decibels; −80 is silence.
/// </summary>
public static class GameMixers
{
    public const string CarMixerPath = "Audio/CarMixer";
    public const string MusicMixerPath = AudioControllerBase.mixer_resource_path;
    public const string CarParameter = "CarSFX";
    public const string MusicParameter = "Music";
    public const string CarGroup = "CarSFX";
    public const string MusicGroup = "Game Music";

    public static AudioMixer MakeCarMixer()
    {
        var mixer = new AudioMixer("CarMixer");
        mixer.AddGroup(CarGroup, null, CarParameter);
        return mixer;
    }

    public static AudioMixer? CarMixer => Engine.Resources.Load<AudioMixer>(CarMixerPath);

    public static AudioMixer? MusicMixer => Engine.Resources.Load<AudioMixer>(MusicMixerPath);

    /// <summary>The group car sounds play into, or null when the mixer is not registered.</summary>
    public static AudioMixerGroup? CarSounds => CarMixer?.Groups.FirstOrDefault(g => g.name == CarGroup);
}
