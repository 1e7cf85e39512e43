/*
 * Runs the game's content in a headless host and checks which language it picks, shows and
 * remembers. Game builds a host on the test's temporary folder, starts a scene and steps one
 * frame, after which labels can be found by object name. A restart is played by disposing one host
 * and building a second on the same folder. Languages, labels and stored values are reached
 * through static calls, so a test ends its first host before it starts another.
 */
using Content.Localization;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.MainMenu;
using Kavra;
using Kavra.Localization;
using Kavra.SceneManagement;
using Language = Languages.Language;

namespace Content.Tests.Localization;

/// <summary>The shipped texts and fonts through the UI showcase's language panel, headless, and across a restart.</summary>
public class ShowcaseLanguageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the hosts of one test share this
    /// folder while no other test sees it.
    /// </summary>
    private readonly TempFolder temp = new("showcase");
    private string dir => temp.Path;

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The step after Start matters: the callers look at labels and the chosen language straight
    /// away.
    /// </summary>
    private HeadlessHost Game(SystemLanguage device, string scene = "UiShowcase")
    {
        var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = 1, SystemLanguage = device });
        GameContent.Install(host);
        host.Start(scene);
        host.Step();
        return host;
    }

    private static TextLabel Label(AliasNames alias)
        => GameObject.Find("Label " + alias)!.GetComponentInChildren<TextLabel>()!;

    [Fact]
    public void Clicking_the_Russian_toggle_shows_the_Cyrillic_texts_in_the_frame_the_table_arrives_and_the_choice_survives_a_restart()
    {
        using (var host = Game(SystemLanguage.English))
        {
            Assert.Equal("Level completed!", LocalizationManager.GetString("LEVEL_COMPLETED"));
            // The label is looked up once and kept, so the later checks prove that this same
            // object changes its text and font, not that a new one replaced it.
            var completed = Label(AliasNames.LEVEL_COMPLETED);
            Assert.Equal("Level completed!", completed.text);
            Assert.Equal(Font.Load("DejaVuSans"), completed.font);
            Assert.Equal("Language: English", GameObject.Find("Language Name")!.GetComponentInChildren<TextLabel>()!.text);

            // The Russian toggle, at the right of the panel's toggle row: pressed in one frame, released in the next.
            int framesUntilTable = 0;
            // The position is a fixed pixel of the showcase layout; moving the toggle row means
            // changing it in both calls.
            host.MoveMouse(1191, 410);
            host.Click(1191, 410);
            while (LocalizationManager.loaded_text_lang != Language.Russian && framesUntilTable++ < 5) host.Step();
            // The loop gives up after five steps, so a table that does not arrive fails here
            // instead of hanging. The label checks that follow take no further step: the text must
            // already have changed in the frame that loaded the table.
            Assert.Equal(Language.Russian, LocalizationManager.loaded_text_lang);
            Assert.Equal("Уровень пройден!", completed.text);
            Assert.Equal(Font.Load(LocalizationContent.RussianFont), completed.font);
            Assert.Equal("Играть", Label(AliasNames.PLAY).text);
            Assert.Equal("Язык: Русский", GameObject.Find("Language Name")!.GetComponentInChildren<TextLabel>()!.text);
            Assert.Equal("Russian", GameObject.Find("Language Button")!.GetComponent<Image>()!.sprite!.name);
            host.Step();
            // The choice is kept under two keys, one read by Languages and one by
            // LanguageSwitcher, and both must agree after the click.
            Assert.Equal((int)Language.Russian, KeyValueStore.GetInt(Languages.settings_lang_pref));
            Assert.Equal((int)Language.Russian, KeyValueStore.GetInt(LanguageSwitcher.CustomLanguageKey));
            Assert.DoesNotContain(host.Log, l => l.IsError);
        }

        // A second start on the same data folder speaks Russian from the beginning, whatever the device says.
        using (var again = Game(SystemLanguage.English))
        {
            // The device still reports English, so Russian can only come from the data folder.
            Assert.Equal(Language.Russian, Languages.GetLanguage());
            Assert.Equal("Уровень пройден!", Label(AliasNames.LEVEL_COMPLETED).text);
            Assert.True(EngineObject.FindObjectsOfType<LangToggle>().Single(t => t.lang == Language.Russian).GetComponent<Toggle>()!.isOn);
        }
    }

    [Fact]
    public void A_Ukrainian_device_starts_in_Russian_and_the_game_s_switcher_then_turns_to_English_for_good()
    {
        using (var host = Game(SystemLanguage.Ukrainian, "InitScene"))
        {
            Assert.Equal(Language.Russian, Languages.GetLanguage());
            Assert.True(host.RunUntil(() => SceneManagerName() == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 300));
            Assert.Equal("Играть", LocalizationManager.GetString("PLAY"));
            // The game's switcher knows no related-language rule: Ukrainian is not offered, so the main language.
            new GameObject("Language Switcher").AddComponent<LanguageSwitcher>();
            host.Step();
            Assert.Equal(Language.English, Languages.GetLanguage());
            Assert.Equal("Play", LocalizationManager.GetString("PLAY"));
        }
        // The device is Ukrainian again, which gave Russian on the empty folder. English now shows
        // that a stored choice goes before the device's language.
        using (Game(SystemLanguage.Ukrainian, "InitScene"))
            Assert.Equal(Language.English, Languages.GetLanguage());
    }

    private static string SceneManagerName() => Engine.Scenes.SceneManager.GetActiveScene().name;

    [Fact]
    public void A_label_without_a_key_keeps_its_text_a_disabled_one_is_left_alone_and_Arabic_reads_right_to_left()
    {
        using var host = Game(SystemLanguage.English);
        var plain = Label(AliasNames.GARAGE);
        var glyphon = plain.GetComponent<LanguageGlyphon>()!;
        // NONE stops only the text from being replaced; the font still has to follow, or the label
        // could not draw the new language's letters.
        glyphon.alias = AliasNames.NONE;
        plain.text = "Car 7";
        Languages.SetLanguage(Language.Russian);
        Assert.Equal("Car 7", plain.text);
        Assert.Equal(Font.Load(LocalizationContent.RussianFont), plain.font);

        // Code that writes a label disables its localization first; a language change leaves it alone.
        var play = Label(AliasNames.PLAY);
        play.GetComponent<LanguageGlyphon>()!.enabled = false;
        play.text = "3…2…1";
        Languages.SetLanguage(Language.English);
        Assert.Equal("3…2…1", play.text);
        // The language changed while the component was off, so enabling it must fetch the current
        // text at once, without a step.
        play.GetComponent<LanguageGlyphon>()!.enabled = true;
        Assert.Equal("Play", play.text);

        var completed = Label(AliasNames.LEVEL_COMPLETED).GetComponent<LanguageGlyphon>()!;
        // Refresh is called directly, so the game's own language stays as it is. The return to
        // English checks that the direction flag is cleared as well as set.
        completed.Refresh(Language.Arabic);
        Assert.True(completed._text!.rightToLeft);
        completed.Refresh(Language.English);
        Assert.False(completed._text.rightToLeft);
    }

    [Fact]
    public void A_plain_label_follows_the_language_in_its_font_while_enabled()
    {
        using var host = Game(SystemLanguage.English);
        var go = new GameObject("Plain", typeof(RectTransform));
        // The object stays inactive while it is put together, so the alias is already set when the
        // component first becomes active. The text is then expected without a step.
        go.SetActive(false);
        var label = go.AddComponent<TextLabel>();
        go.AddComponent<LocalizedText>().alias = AliasNames.GARAGE;
        go.SetActive(true);
        Assert.Equal("Garage", label.text);
        Languages.SetLanguage(Language.Russian);
        Assert.Equal("Гараж", label.text);
        Assert.Equal(Font.Load(LocalizationContent.RussianFont), label.font);
        go.GetComponent<LocalizedText>()!.enabled = false;
        Languages.SetLanguage(Language.English);
        // The last text shown stays: a disabled component neither follows the change to English
        // nor restores what stood there before.
        Assert.Equal("Гараж", label.text);
    }
}
