using Engine.Audio;
using Kavra.Localization;
using Language = Languages.Language;

namespace Kavra;

/// <summary>
/// Holds the sound storage and the loaded text table, answers text and sound look-ups, starts text loads and takes
/// their results. <see cref="OnLanguageLoaded"/> is raised when a language is made ready, and again when its text
/// table arrives, so labels on screen always end up showing the table of the current language. Main thread only.
/// </summary>
public static class LocalizationManager
{
    public const string earlyTryMessage = "Resources are still being analyzed. Everything should be ready during the transition from the initialization scene.";

    private sealed class State
    {
        public LocalizationStorage? storage;
        public LocalizationText? localization_text;
        /// <summary>The language whose table is wanted now: the ready language, or the main one standing in after its table failed.</summary>
        public Language wantedText = Language.None;
        /// <summary>The main language's table, which stands in for keys the current table lacks.</summary>
        public LocalizationText? fallback_text;
        public bool fallbackRequested;
        /// <summary>Keys already reported missing from the current table.</summary>
        public readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    }

    private static State S => RuntimeLocal<State>.Value;

    private static KavraSettingsData Settings => KavraSettings.settings;

    /// <summary>The language of the loaded table; <see cref="Language.None"/> while none is loaded.</summary>
    public static Language loaded_text_lang => S.localization_text?.loaded_lang ?? Language.None;

    /// <summary>Whether a text table is loaded.</summary>
    public static bool IsTextLoaded => S.localization_text is not null;

    /// <summary>Whether a storage is set (localization has started).</summary>
    public static bool IsInitialized => S.storage is not null;

    /// <summary>Raised with the language when it is ready, and again when its table (or its stand-in) is accepted.</summary>
    public static event Action<Language> OnLanguageLoaded
    {
        add => LocalizationStorage.OnLanguageLoaded += value;
        remove => LocalizationStorage.OnLanguageLoaded -= value;
    }

    /// <summary>Takes the storage and makes <paramref name="target"/> ready, or the detected language for <see cref="Language.None"/>.</summary>
    public static void Initialize(LocalizationStorage storage_handler, Language target)
    {
        ArgumentNullException.ThrowIfNull(storage_handler);
        S.storage = storage_handler;
        if (target == Language.None) storage_handler.InitLanguage();
        else storage_handler.InitLanguage(target);
    }

    public static void SetLanguage(Language lang) => S.storage?.InitLanguage(lang);

    public static Language GetLanguage() => S.storage is { } storage ? storage.GetLoadedLang() : Languages.DetectLanguage(false);

    /// <summary>Starts loading the table of <paramref name="lang"/> unless it is loaded; the next scene change waits for it.</summary>
    public static void InitLanguageText(Language lang)
    {
        var format = Settings.locale_text_format;
        if (format == TextFormat.none) return;
        S.wantedText = lang;
        if (S.localization_text is { } table && table.loaded_lang == lang) return;
        StartTextLoad(lang);
    }

    private static void StartTextLoad(Language lang)
        => new LoadableLangText(Settings.localized_text_path ?? new PathInfo(), Settings.locale_text_format, ResultLoadTextHandler, lang).LoadOnZeroScene();

    /// <summary>
    /// Takes a finished load. A table is accepted only when it is the one wanted now (a late answer for a language
    /// the player has left is dropped), and its acceptance is announced. A failed load of any language but the main
    /// one asks for the main language's table instead.
    /// </summary>
    public static void ResultLoadTextHandler(LocalizationText? result, bool successfully, Language lang)
    {
        var s = S;
        if (successfully && result is not null)
        {
            var main = Languages.GetMainLanguage();
            if (lang == main)
            {
                result.loaded_lang = lang;
                s.fallback_text = result;
            }
            if (lang != s.wantedText)
            {
                if (lang != main) KavraDebug.Localization.Log("Text table for " + lang + " arrived after the language changed to " + s.wantedText + "; it is dropped.");
                return;
            }
            result.loaded_lang = lang;
            s.localization_text = result;
            s.reportedMissing.Clear();
            KavraDebug.Localization.Log("Text table for " + lang + " is loaded.");
            if (lang != main && s.fallback_text is null && !s.fallbackRequested)
            {
                // The main language's table fills in keys this one lacks.
                s.fallbackRequested = true;
                StartTextLoad(main);
            }
            var e = LocalizationStorage.OnLanguageLoaded;
            if (e) e!.Invoke(GetLanguage());
            return;
        }
        if (lang != Languages.GetMainLanguage() && lang == s.wantedText) InitLanguageText(Languages.GetMainLanguage());
        KavraDebug.Localization.Warning("Text file for " + lang + " not found !");
    }

    /// <summary>
    /// The text of <paramref name="key"/> in the loaded table. For a key the table lacks: a caller's own default
    /// (any text but "####") is returned as it is; otherwise the missing key is reported (once per table) and the
    /// main language's text stands in, else the key itself for the default "####", else "####".
    /// </summary>
    public static string GetString(string key, string defValue)
    {
        var s = S;
        if (s.localization_text is not { } table)
        {
            if (Settings.locale_text_format != TextFormat.none)
                KavraDebug.Localization.Error("You try to get the string [" + key + "] early. " + earlyTryMessage);
            return defValue;
        }
        if (table.Contains(key)) return table[key, defValue];
        if (!string.IsNullOrEmpty(defValue) && defValue != LocalizationText.empty) return defValue;
        var fallback = s.fallback_text;
        bool standIn = fallback is not null && !ReferenceEquals(fallback, table) && fallback.Contains(key);
        if (s.reportedMissing.Add(key ?? ""))
            KavraDebug.Localization.Error("Text with key '" + key + "'  does not exist . (" + table.loaded_lang + " table; "
                + (standIn ? "the " + fallback!.loaded_lang + " text is shown)" : "no language has it)"));
        if (standIn) return fallback![key!, defValue];
        return defValue == LocalizationText.empty && !string.IsNullOrEmpty(key) ? key : LocalizationText.empty;
    }

    /// <summary>The text of <paramref name="key"/>; see <see cref="GetString(string, string)"/> for a missing key.</summary>
    public static string GetString(string key) => GetString(key, LocalizationText.empty);

    /// <summary>The text of <paramref name="key"/> when the loaded table has it; false (and nothing logged) otherwise.</summary>
    public static bool TryGetString(string key, out string text)
    {
        if (S.localization_text is { } table && table.Contains(key))
        {
            text = table[key, LocalizationText.empty];
            return true;
        }
        text = "";
        return false;
    }

    public static string FileExtension(TextFormat format) => format switch
    {
        TextFormat.JsonSingleRoot or TextFormat.JsonSeveralRoot => ".json",
        TextFormat.XmlSingleRoot or TextFormat.XmlSeveralRoot => ".xml",
        _ => "",
    };

    public static void AddSound(AudioClip? clip, bool multilanguage)
    {
        if (clip is null)
        {
            KavraDebug.Localization.Error("You try to add the NULL AudioClip");
            return;
        }
        if (S.storage is not { } storage)
        {
            KavraDebug.Localization.Error("You try to add the AudioClip [" + clip.name + "] early. " + earlyTryMessage);
            return;
        }
        storage.AddSoundTo(clip, multilanguage);
    }

    /// <summary>The current language's sound of that name, else the shared one; null (logged) when neither exists.</summary>
    /// <summary>Like <see cref="GetSound"/>, without an error when the sound or the store is missing.</summary>
    public static bool TryGetSound(string name, out AudioClip? clip)
    {
        clip = null;
        if (S.storage is not { } storage) return false;
        return storage.TryGetSoundLang(name, out clip) || storage.TryGetSoundNonLang(name, out clip);
    }

    public static AudioClip? GetSound(string name)
    {
        if (S.storage is not { } storage)
        {
            KavraDebug.Localization.Error("You try to get the AudioClip [" + name + "] early. " + earlyTryMessage);
            return null;
        }
        if (storage.TryGetSoundLang(name, out var clip)) return clip;
        if (storage.TryGetSoundNonLang(name, out clip)) return clip;
        KavraDebug.Localization.Error("Sound [" + name + "] not found!");
        return null;
    }
}
