using Engine.Audio;
using Language = Languages.Language;

namespace Kavra.Localization;

/// <summary>
/// A store of the sounds of the language whose resources are ready, and of the sounds shared by every language.
/// Making a language ready starts its text load and announces it through <see cref="OnLanguageLoaded"/>.
/// Main thread only.
/// </summary>
public abstract class LocalizationStorage
{
    private sealed class State { public SafeEvent<Action<Language>>? onLanguageLoaded; }

    private static State S => RuntimeLocal<State>.Value;

    /// <summary>Raised when a language is ready, shared by every storage; subscribe through <see cref="LocalizationManager.OnLanguageLoaded"/>.</summary>
    internal static SafeEvent<Action<Language>>? OnLanguageLoaded
    {
        get => S.onLanguageLoaded;
        set => S.onLanguageLoaded = value;
    }

    /// <summary>The sounds of <see cref="loaded_lang"/>, by lower-case clip name.</summary>
    protected readonly Dictionary<string, AudioClip> language_sounds = new(StringComparer.Ordinal);
    /// <summary>The sounds of every language, by lower-case clip name.</summary>
    protected readonly Dictionary<string, AudioClip> nonlanguage_sounds = new(StringComparer.Ordinal);
    protected Language loaded_lang = Language.None;

    internal Dictionary<string, AudioClip> LanguageSounds => language_sounds;
    internal Dictionary<string, AudioClip> NonLanguageSounds => nonlanguage_sounds;

    /// <summary>Makes the detected language ready.</summary>
    public abstract void InitLanguage();

    /// <summary>Makes <paramref name="required_lang"/> ready when it is offered.</summary>
    public abstract void InitLanguage(Language required_lang);

    /// <summary>The ready language, or the detected one while none is.</summary>
    public virtual Language GetLoadedLang() => loaded_lang != Language.None ? loaded_lang : Languages.DetectLanguage(false);

    public virtual bool IsLanguageReady() => loaded_lang != Language.None;

    public virtual bool TryGetSoundLang(string name, out AudioClip? clip)
        => language_sounds.TryGetValue(name.ToLowerInvariant(), out clip);

    /// <summary>With no shared sounds at all this reports success with no clip, so the caller logs nothing.</summary>
    public virtual bool TryGetSoundNonLang(string name, out AudioClip? clip)
    {
        if (nonlanguage_sounds.Count == 0)
        {
            clip = null;
            return true;
        }
        return nonlanguage_sounds.TryGetValue(name.ToLowerInvariant(), out clip);
    }

    /// <summary>
    /// Makes <paramref name="lang"/> the ready language: starts its text load, stores it (when <paramref name="save"/>)
    /// and then announces it. <see cref="Language.None"/> only clears the ready language.
    /// </summary>
    protected void SetReadyLanguage(Language lang, bool save)
    {
        loaded_lang = lang;
        if (lang == Language.None) return;
        LocalizationManager.InitLanguageText(lang);
        if (save) Languages.SaveSetting(lang);
        var e = OnLanguageLoaded;
        if (e) e!.Invoke(lang);
    }

    /// <summary>Adds a clip under its lower-case name; a clip of that name already there stays.</summary>
    protected void AddSound(AudioClip clip, Dictionary<string, AudioClip> list)
    {
        var name = clip.name ?? "";
        try
        {
            list.Add(name.ToLowerInvariant(), clip);
        }
        catch (ArgumentException e)
        {
            KavraDebug.Localization.Exception("Can't add sound [" + name + "]", e);
        }
    }

    internal void AddSoundTo(AudioClip clip, bool multilanguage) => AddSound(clip, multilanguage ? language_sounds : nonlanguage_sounds);
}
