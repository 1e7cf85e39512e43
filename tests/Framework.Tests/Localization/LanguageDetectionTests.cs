/*
 * Checks how the start language is chosen and how it changes later, each time in a new host whose
 * settings list the offered languages by number. The device language, that list and any saved
 * choice must be in place before Start, because the choice is made during start-up. The tables
 * hold one case per row and feed the theories; the facts cover an empty list, setting by name and
 * asking for a language that is not offered. TextFixture.Raises collects the announced languages
 * from the moment it is called, so its place in a test decides what is counted.
 */
using Engine;
using Engine.Hosting;
using Kavra;
using Language = Languages.Language;

namespace Framework.Tests.Localization;

/// <summary>Which language the application starts in, from the saved choice, the device language and the offered list.</summary>
public class LanguageDetectionTests
{
    /// <summary>
    /// The numbers are Language values: 10 English, 30 Russian, 34 Spanish, 6 Chinese. A saved
    /// choice wins only if it is offered: saved Spanish with [10, 30] gives way to the Russian
    /// device. A device language without a match of its own, such as Polish, falls back to English,
    /// or to the first entry when English is missing, so [30, 34] gives Russian.
    /// </summary>
    public static TheoryData<SystemLanguage, string, Language, Language> Starts => new()
    {
        // device, offered languages, saved choice → the language made ready
        { SystemLanguage.Ukrainian, "[10, 30]", Language.None, Language.Russian },
        { SystemLanguage.Belarusian, "[10, 30]", Language.None, Language.Russian },
        { SystemLanguage.Polish, "[10, 30]", Language.None, Language.English },
        { SystemLanguage.Polish, "[30, 34]", Language.None, Language.Russian },
        { SystemLanguage.Catalan, "[10, 34]", Language.None, Language.Spanish },
        { SystemLanguage.ChineseTraditional, "[10, 6]", Language.None, Language.Chinese },
        { SystemLanguage.Russian, "[10, 30]", Language.Spanish, Language.Russian },
        { SystemLanguage.English, "[10, 30]", Language.Russian, Language.Russian },
        // A device the engine cannot tell: the phone asks the Java side, which is not there, so English.
        { SystemLanguage.Unknown, "[10, 30]", Language.None, Language.English },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_start_language_comes_from_the_saved_choice_the_device_and_the_offered_list(SystemLanguage device, string offered, Language saved, Language expected)
    {
        using var h = TextFixture.Host(device, "\"available_languages\": " + offered, tables: new());
        // Written before Start, which reads it. For None no key is written at all, as on a first
        // run.
        if (saved != Language.None) KeyValueStore.SetInt(Languages.settings_lang_pref, (int)saved);
        h.Start("InitScene");
        Assert.Equal(expected, Languages.GetLanguage());
        // The detected language is stored although nobody chose it.
        h.Step();
        Assert.Equal((int)expected, KeyValueStore.GetInt(Languages.settings_lang_pref));
    }

    [Fact]
    public void No_offered_language_leaves_localization_without_a_language()
    {
        using var h = TextFixture.Host(SystemLanguage.Polish, "\"available_languages\": []", tables: new());
        // Called before Start, so that an announcement during start-up would be caught as well;
        // none is expected.
        var raises = TextFixture.Raises();
        h.Start("InitScene");
        // The main language still answers English with an empty list, yet it is neither announced
        // nor stored.
        Assert.Equal(Language.English, Languages.GetMainLanguage());
        Assert.True(h.Logged("Language are not available for project English"));
        Assert.Empty(raises);
        Assert.False(KeyValueStore.HasKey(Languages.settings_lang_pref));
    }

    /// <summary>
    /// The main language is English if offered, otherwise the first entry. The next one follows the
    /// list order and wraps round: with [30, 34], Spanish is last and leads back to Russian. A
    /// single language is its own successor.
    /// </summary>
    public static TheoryData<string, Language, Language, Language> Cycles => new()
    {
        // offered, current → main language, next language
        { "[10, 30]", Language.Russian, Language.English, Language.English },
        { "[10, 30]", Language.English, Language.English, Language.Russian },
        { "[30, 34]", Language.Spanish, Language.Russian, Language.Russian },
        { "[30]", Language.Russian, Language.Russian, Language.Russian },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void The_main_and_the_next_language_follow_the_offered_list(string offered, Language current, Language main, Language next)
    {
        // The cast works because both enums use the same numbers for these languages. With no
        // saved choice, an offered device language becomes the current one, which puts each row in
        // its starting state.
        using var h = TextFixture.Host((SystemLanguage)(int)current, "\"available_languages\": " + offered, tables: new());
        h.Start("InitScene");
        Assert.Equal(current, Languages.GetLanguage());
        Assert.Equal(main, Languages.GetMainLanguage());
        Assert.Equal(next, Languages.GetNextLanguage());
    }

    [Fact]
    public void Setting_a_language_by_name_is_exact_and_only_among_the_offered_ones()
    {
        using var h = TextFixture.Host(settings: "\"available_languages\": [10, 30]", tables: new());
        h.Start("InitScene");
        // Fails by its lower-case first letter alone, as Russian is offered. The next name is
        // spelt correctly but its language is not in the list. Both leave English in place without
        // an exception.
        Languages.SetLanguageByName("russian");
        Assert.Equal(Language.English, Languages.GetLanguage());
        Languages.SetLanguageByName("Spanish");
        Assert.Equal(Language.English, Languages.GetLanguage());
        Languages.SetLanguageByName("Russian");
        Assert.Equal(Language.Russian, Languages.GetLanguage());
    }

    [Fact]
    public void Asking_for_a_language_that_is_not_offered_keeps_the_current_one_and_announces_it_again()
    {
        using var h = TextFixture.Host(settings: "\"available_languages\": [10, 30]", tables: new());
        h.Start("InitScene");
        // Lets start-up finish before the recording begins, so the list below holds only what
        // SetLanguage causes.
        h.Step();
        var raises = TextFixture.Raises();
        Languages.SetLanguage(Language.German);
        Assert.Equal(Language.English, Languages.GetLanguage());
        // One announcement is made, and it carries the language that was kept, not the one asked
        // for. Listeners must therefore cope with being told the same language again.
        Assert.Equal([Language.English], raises);
        Assert.True(h.Logged("Language are not available for project German"));
    }
}
