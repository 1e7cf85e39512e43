using Engine;
using Kavra;
using Platform.Android;

/// <summary>
/// Which language the application speaks: the languages the settings offer, detection from the saved choice and
/// the device language, and the calls that change the language. Main thread only.
/// </summary>
public static partial class Languages
{
    /// <summary>The key-value entry of the last language made ready (0 or absent: none saved).</summary>
    public const string settings_lang_pref = "CurrentLanguage";

    private static KavraSettingsData Settings => KavraSettings.settings;

    /// <summary>The settings' offered languages, in their order.</summary>
    public static Language[] available_languages => Settings.available_languages ?? [];

    public static bool IsAvailable(Language lang) => Array.IndexOf(available_languages, lang) >= 0;

    /// <summary>The language's index in the settings' local storage list; -1 for <see cref="Language.None"/> or when absent.</summary>
    public static int IndexOfLocalStorage(Language lang)
        => lang == Language.None ? -1 : Array.IndexOf(Settings.localized_local_storage ?? [], lang);

    public static bool IsLocalStorage(Language lang) => IndexOfLocalStorage(lang) >= 0;

    /// <summary>Stores the language under "CurrentLanguage"; the store is written on the next frame.</summary>
    public static void SaveSetting(Language lang)
    {
        KeyValueStore.SetInt(settings_lang_pref, (int)lang);
        NextFrameCall.SavePrefs();
    }

    public static void SetLanguage(Language lang)
    {
        KavraDebug.Localization.Log("SetLanguage: " + lang);
        LocalizationManager.SetLanguage(lang);
    }

    /// <summary>Sets the first offered language whose name is exactly <paramref name="name"/> (case-sensitive); nothing when none is.</summary>
    public static void SetLanguageByName(string name)
    {
        foreach (var lang in available_languages)
        {
            if (!string.Equals(lang.ToString(), name, StringComparison.Ordinal)) continue;
            SetLanguage(lang);
            return;
        }
    }

    public static Language GetLanguage() => LocalizationManager.GetLanguage();

    public static string GetLanguageName() => GetLanguage().ToString();

    /// <summary>English when the settings offer no language or offer English; otherwise their first language.</summary>
    public static Language GetMainLanguage()
    {
        var list = available_languages;
        return list.Length == 0 || Array.IndexOf(list, Language.English) >= 0 ? Language.English : list[0];
    }

    /// <summary>The offered language after the current one (the first after the last); the current one when it is not offered.</summary>
    public static Language GetNextLanguage()
    {
        var current = GetLanguage();
        var list = available_languages;
        int i = Array.IndexOf(list, current);
        if (i < 0) return current;
        return list[(i + 1) % list.Length];
    }

    public static Language GetSystemLanguage()
    {
        var lang = GetOSLanguage();
        KavraDebug.Localization.Log("Device language is " + lang);
        return lang;
    }

    /// <summary>
    /// The device language as a <see cref="Language"/>: Catalan counts as Spanish and either Chinese script as
    /// Chinese; a language the engine cannot tell is asked of the Java side on Android (English when that fails);
    /// every other value keeps its number, so a language without a name here is never available.
    /// </summary>
    private static Language GetOSLanguage()
    {
        var device = Application.systemLanguage;
        if (device == SystemLanguage.Unknown && Application.platform == RuntimePlatform.Android)
        {
            try
            {
                return JavaLocale.TryGetDefaultDisplayLanguage(out var name) ? name.ToEnum(Language.English) : Language.English;
            }
            catch (Exception)
            {
                return Language.English;
            }
        }
        return FinlterNotSupported(device);
    }

    private static Language FinlterNotSupported(SystemLanguage device) => device switch
    {
        SystemLanguage.Catalan => Language.Spanish,
        SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => Language.Chinese,
        _ => (Language)(int)device,
    };

    /// <summary>
    /// The saved language when it is still offered; else the device language (when <paramref name="checkAvailable"/>
    /// is false, or it is offered); else Russian for a Belarusian, Latvian, Lithuanian or Ukrainian device when Russian
    /// is offered; else the main language.
    /// </summary>
    public static Language DetectLanguage(bool checkAvailable)
    {
        var saved = (Language)KeyValueStore.GetInt(settings_lang_pref, 0);
        if (saved != Language.None && IsAvailable(saved)) return saved;
        var device = GetSystemLanguage();
        if (!checkAvailable || IsAvailable(device)) return device;
        var overridden = GetOverrideLanguage(device);
        if (IsAvailable(overridden)) return overridden;
        return GetMainLanguage();
    }

    public static Language GetOverrideLanguage(Language lang) => lang switch
    {
        Language.Belarusian or Language.Latvian or Language.Lithuanian or Language.Ukrainian => Language.Russian,
        _ => lang,
    };

    public static bool IsMuslim() => GetOSLanguage() is Language.Arabic or Language.Indonesian or Language.Turkish or Language.Kazakh;

    /// <summary>Another name of <see cref="LocalizationManager.OnLanguageLoaded"/>.</summary>
    public static event Action<Language> OnLangChange
    {
        add => LocalizationManager.OnLanguageLoaded += value;
        remove => LocalizationManager.OnLanguageLoaded -= value;
    }
}
