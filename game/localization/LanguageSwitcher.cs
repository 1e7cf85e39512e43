using Engine;
using Language = Languages.Language;

/// <summary>
/// Sets the game's language when it starts: the player's own pick (kept under "CurrentLanguageCustom") when still
/// offered, else the device language when offered, else the main language. Unlike the framework's detection it
/// does not stand Russian in for a related language, so a Ukrainian device with English and Russian offered
/// starts in Russian and is switched to English here.
/// </summary>
public class LanguageSwitcher : Component
{
    public const string CustomLanguageKey = "CurrentLanguageCustom";

    public string _keyCurrLang = CustomLanguageKey;

    protected override void Start() => Languages.SetLanguage(DetectLanguage());

    public Language DetectLanguage()
    {
        var picked = (Language)KeyValueStore.GetInt(_keyCurrLang, 0);
        if (picked != Language.None && Languages.IsAvailable(picked)) return picked;
        var device = Languages.GetSystemLanguage();
        if (Languages.IsAvailable(device)) return device;
        return Languages.GetMainLanguage();
    }
}
