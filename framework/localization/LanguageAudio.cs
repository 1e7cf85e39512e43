using Engine.Audio;

namespace Kavra;

/// <summary>One-call access to the sounds of the current language.</summary>
public static class LanguageAudio
{
    /// <summary>The current language's sound of that name, else the shared one (the flag is not used).</summary>
    public static AudioClip? GetSoundByName(string name, bool multilanguage) => LocalizationManager.GetSound(name);
}
