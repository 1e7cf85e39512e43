/*
 * Runs text tables from resources through a whole framework host: loading in the first scene
 * change, switching language, bad or missing tables, and look-ups of absent keys. TextFixture
 * writes the settings and tables, the host is brought to a scene, and the tests then compare
 * looked-up strings, the loaded language, raised language events and the log. Some tests skip the
 * loader and pass a table straight to ResultLoadTextHandler, the point where a finished load is
 * accepted or dropped. The current language and the loaded table are reached through static
 * members, so each test builds a host of its own.
 */
using Engine;
using Engine.UI;
using Kavra;
using Kavra.Localization;
using Kavra.SceneManagement;
using Language = Languages.Language;

namespace Framework.Tests.Localization;

/// <summary>Text tables loaded from resources through the scene changes, language switches, and what labels show meanwhile.</summary>
public class TextLoadingTests
{
    [Fact]
    public void The_first_scene_change_waits_for_the_table_and_a_label_of_the_start_scene_shows_it_as_it_arrives()
    {
        using var h = TextFixture.Host(initScene: _ =>
        {
            var go = new GameObject("Title", typeof(RectTransform));
            // The object stays inactive until both the default text and the key are set, so its
            // components become active with their values in place.
            go.SetActive(false);
            go.AddComponent<TextLabel>().text = "Default title";
            go.AddComponent<LanguageTextKey>().text_key = "LEVEL_COMPLETED";
            go.SetActive(true);
        });
        h.Start("InitScene");
        var label = GameObject.Find("Title")!.GetComponent<TextLabel>()!;
        // Before any table the label keeps its own text (and the early look-up is reported).
        Assert.Equal("Default title", label.text);
        // Activating the keyed label already looks its key up, before any table exists. That
        // leaves the default text alone and writes this log entry.
        Assert.True(h.Logged("You try to get the string [LEVEL_COMPLETED] early."));
        Assert.False(LocalizationManager.IsTextLoaded);

        // The table comes with the first scene change; the label shows it in that same frame.
        Assert.True(h.RunUntil(() => LocalizationManager.IsTextLoaded, 300));
        // The table has arrived while the start scene is still active, which shows that the change
        // waited for it.
        Assert.Equal("InitScene", h.ActiveScene);
        Assert.Equal("Level completed!", label.text);
        Assert.True(h.RunUntil(() => h.ActiveScene == "MainMenu", 300));
        Assert.Equal("Play", LocalizationManager.GetString("PLAY"));
    }

    [Fact]
    public void Switching_language_gives_the_new_texts_at_once_announces_it_and_stores_it()
    {
        using var h = TextFixture.Host().InMainMenu();
        // The list subscribes here, after the main menu is reached, so the raises of the first
        // load are not counted.
        var raises = TextFixture.Raises();
        Languages.SetLanguage(Language.Russian);
        Assert.Equal("Уровень пройден!", LocalizationManager.GetString("LEVEL_COMPLETED"));
        Assert.Equal(Language.Russian, LocalizationManager.loaded_text_lang);
        // Once when the table is accepted, once when the language is ready.
        Assert.Equal([Language.Russian, Language.Russian], raises);
        // The stored preference is checked one frame after the switch, while the new texts above
        // are available with no frame in between.
        h.Step();
        Assert.Equal((int)Language.Russian, KeyValueStore.GetInt(Languages.settings_lang_pref));

        // The same language again: nothing happens.
        raises.Clear();
        // Setting the language that is already current must not reload or announce anything, or
        // listeners would redo their work for no change.
        Languages.SetLanguage(Language.Russian);
        Assert.Empty(raises);
    }

    [Fact]
    public void A_table_for_a_language_the_player_has_left_is_dropped()
    {
        using var h = TextFixture.Host().InMainMenu();
        Languages.SetLanguage(Language.Russian);
        var late = new LocalizationText { data = [new LocalTextData("PLAY", "Play (late)")] };
        var raises = TextFixture.Raises();
        // The handler gets the language the table was loaded for. German is not the current
        // language, so the table is dropped even though the load is marked as successful, and the
        // Russian texts stay.
        LocalizationManager.ResultLoadTextHandler(late, true, Language.German);
        Assert.Equal("Играть", LocalizationManager.GetString("PLAY"));
        Assert.Empty(raises);

        // A table for the current language that arrives later replaces the loaded one and is announced.
        var fresh = new LocalizationText { data = [new LocalTextData("PLAY", "Поехали!")] };
        LocalizationManager.ResultLoadTextHandler(fresh, true, Language.Russian);
        Assert.Equal("Поехали!", LocalizationManager.GetString("PLAY"));
        Assert.Equal([Language.Russian], raises);
    }

    /// <summary>
    /// Each row gives a label for the failure message and the content of the Russian file. The
    /// first lacks its final brace, and the next three are complete JSON of the wrong shape. The
    /// empty file is a case apart: it is reported as not found but not as an invalid table.
    /// </summary>
    public static TheoryData<string, string> BadRussianTables => new()
    {
        { "malformed JSON", """{"data":[{"key":"PLAY","text":"Играть"}""" },
        { "no data list", """{"entries":[]}""" },
        { "an entry without a key", """{"data":[{"text":"Играть"}]}""" },
        { "not an object", """[1, 2, 3]""" },
        { "empty", "" },
    };

    [Theory]
    [MemberData(nameof(BadRussianTables))]
    public void A_bad_table_is_reported_and_the_main_language_table_stands_in(string what, string content)
    {
        // The device language is Russian, so the broken table is the first one the host tries to
        // load.
        using var h = TextFixture.Host(SystemLanguage.Russian, tables: new() { ["Textenglish.json"] = TextFixture.English, ["Textrussian.json"] = content }).InMainMenu();
        Assert.Equal(Language.Russian, Languages.GetLanguage());
        // The chosen language and the language of the loaded table differ here: the player stays
        // on Russian while the texts come from the English table.
        Assert.Equal(Language.English, LocalizationManager.loaded_text_lang);
        Assert.Equal("Play", LocalizationManager.GetString("PLAY"));
        Assert.True(h.Logged("Text file for Russian not found !"), what);
        Assert.DoesNotContain(h.Host.Log, l => l.Type == LogType.Exception);
        if (content.Length > 0) Assert.True(h.Logged("LanguageText/Textrussian is not a valid JsonSingleRoot table"), what);
    }

    [Fact]
    public void A_key_the_table_lacks_shows_the_main_language_text_else_the_key_and_is_reported_once()
    {
        using var h = TextFixture.Host(SystemLanguage.Russian).InMainMenu();
        Assert.Equal("Only in English", LocalizationManager.GetString("ONLY_EN"));
        // The repeated look-up must give the same text without a second log entry, which the count
        // below checks.
        Assert.Equal("Only in English", LocalizationManager.GetString("ONLY_EN"));
        Assert.Equal(1, h.Count("Text with key 'ONLY_EN'  does not exist . (Russian table; the English text is shown)"));
        Assert.Equal("NOWHERE", LocalizationManager.GetString("NOWHERE"));
        Assert.True(h.Logged("Text with key 'NOWHERE'  does not exist . (Russian table; no language has it)"));
        // A caller's own default is the caller's choice.
        Assert.Equal("Fallback", LocalizationManager.GetString("NOWHERE2", "Fallback"));
        // An empty default counts as no default and gives the "####" marker, while a non-empty one
        // is returned as passed.
        Assert.Equal("####", LocalizationManager.GetString("NOWHERE3", ""));
        Assert.Equal("Играть", LocalizationManager.GetString("PLAY"));
    }

    [Fact]
    public void Without_a_text_format_no_table_loads_and_look_ups_answer_their_default_silently()
    {
        // Built without TextFixture, which always writes a text format of 1 into the settings.
        using var h = HostFixture.Framework(writeResources: dir => File.WriteAllText(Path.Combine(dir, "ProjectSettings.json"), "{ \"locale_text_format\": 0 }")).WithStandardScenes();
        h.InMainMenu();
        Assert.Equal(Language.English, Languages.GetLanguage());
        Assert.False(LocalizationManager.IsTextLoaded);
        Assert.Equal("####", LocalizationManager.GetString("PLAY"));
        // With no table loaded, the caller's default is returned as it is, and the missing default
        // above gives "####".
        Assert.Equal("Play", LocalizationManager.GetString("PLAY", "Play"));
        Assert.DoesNotContain(h.Host.Log, l => l.IsError);
    }

    [Fact]
    public void The_loading_notice_and_the_framework_messages_follow_the_current_language()
    {
        using var h = TextFixture.Host(SystemLanguage.Russian).InMainMenu();
        // The fixture tables hold no framework messages: the built-in Russian ones stand in.
        Assert.Equal("Пожалуйста, подождите", KavraTexts.Get(KavraTexts.PleaseWait));
        Assert.Equal("Do you want to quit ?", KavraTexts.Get(KavraTexts.QuitDialogue));
        Languages.SetLanguage(Language.English);
        Assert.Equal("Please wait, the update is downloading.", KavraTexts.Get(KavraTexts.UpdateDownloading));
        // A loaded table that holds a framework message's key takes precedence over the built-in
        // wording, so "Hold on" replaces it from the next look-up.
        LocalizationManager.ResultLoadTextHandler(new LocalizationText { data = [new LocalTextData(KavraTexts.PleaseWait, "Hold on")] }, true, Language.English);
        Assert.Equal("Hold on", KavraTexts.Get(KavraTexts.PleaseWait));
    }
}
