using Engine;
using Engine.Audio;
using Language = Languages.Language;

namespace Kavra.Localization;

/// <summary>
/// The storage over the engine's resources: shared sounds under "Sounds/NonLanguage/", each language's sounds
/// under "Sounds/MultiLanguage/" + its name + "/".
/// </summary>
public class LocalizationResources : LocalizationStorage
{
    public const string nonlanguage_path = "Sounds/NonLanguage/";
    public const string multilanguage_path = "Sounds/MultiLanguage/";

    /// <summary>Loads every shared sound.</summary>
    public LocalizationResources()
    {
        foreach (var clip in Resources.LoadAll<AudioClip>(nonlanguage_path)) AddSound(clip, nonlanguage_sounds);
    }

    public override void InitLanguage() => InitLanguage(Languages.DetectLanguage(true));

    public override void InitLanguage(Language required_lang)
    {
        if (required_lang == loaded_lang) return;
        if (Languages.IsAvailable(required_lang))
        {
            InitLanguageSounds(required_lang);
            return;
        }
        KavraDebug.Localization.Error("Language are not available for project " + required_lang);
        // Tell the listeners the language stays as it was.
        SetReadyLanguage(loaded_lang, false);
    }

    /// <summary>Loads the language's sounds in place of the previous language's, then makes it ready and stores it.</summary>
    public void InitLanguageSounds(Language lang)
    {
        language_sounds.Clear();
        var clips = Resources.LoadAll<AudioClip>(multilanguage_path + lang + "/");
        KavraDebug.Localization.Log("Initialization resources for " + lang);
        foreach (var clip in clips) AddSound(clip, language_sounds);
        SetReadyLanguage(lang, true);
    }
}
