/*
 * Runs the level screen of the main menu the way a player would: each test starts the game with a
 * MenuRun, OpenLevels picks a free car to reach the screen, and Card finds a level card by its
 * key. MenuRun.Click asserts that its target is shown and then lets a frame pass, so an assertion
 * after a click sees the menu's reaction. Expected values come from the running game's own
 * services: the level catalogue, the stored menu position and the level selection. Levels that do
 * start are awaited until their scene is idle.
 */
using Engine;
using Engine.Scenes;
using Game.MainMenu;
using Game.MainMenu.AccessManager;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Kavra;
using Kavra.Localization;

namespace Content.Tests.Menus;

/// <summary>The level screen: a card per entry of the level catalogue, the rows of numbered levels, locks, and starting a level.</summary>
public sealed class LevelScreenTests
{
    /// <summary>Takes a free car with the mouse, which opens the level screen.</summary>
    private static LevelSelectionMenu OpenLevels(MenuRun run)
    {
        // Steps right until the shown car is free. The car count caps the clicks, so a list
        // without a free car ends the loop and the menu check below fails, where an open loop
        // would hang.
        for (int n = 0; n < run.Spawner.CarDataList.Count && run.Spawner.CarDataList[run.Switcher.CurrentIndex].CarProductData.PriceType != PriceType.Free; n++)
            run.Click(run.Switcher.rightArrow!);
        run.Click(MenuRun.Find<CarAccessManager>().chooseCar!);
        // Find also returns inactive components, so finding the menu proves nothing yet; the check
        // that it is active and enabled does.
        var menu = MenuRun.Find<LevelSelectionMenu>();
        Assert.True(menu.isActiveAndEnabled);
        return menu;
    }

    /// <summary>
    /// Looks up by key and not by the shown text, so it works in whatever language is loaded.
    /// Single throws when no card or more than one has the key.
    /// </summary>
    private static LevelButton Card(LevelSelectionMenu menu, string name) => menu.LevelButtons.Single(b => b.NameKey == name);

    [Fact]
    public void Every_entry_of_the_catalogue_has_a_card_with_its_picture_and_a_mode_card_opens_its_numbered_levels_without_duplicates()
    {
        using var run = new MenuRun();
        var menu = OpenLevels(run);
        var catalogue = run.Game.Resolve<IStaticDataProvider>().GetLevelsData()!.LevelData;
        // Compares two sequences, so the order of the cards must follow the catalogue, not just
        // their names.
        Assert.Equal(catalogue.Select(e => e.MenuName), menu.LevelButtons.Select(b => b.NameKey));
        Assert.All(menu.LevelButtons, b => Assert.NotNull(b.image!.sprite));
        Assert.All(menu.LevelButtons, b => Assert.True(b.gameObject.activeInHierarchy, b.NameKey));

        var skill = catalogue.Single(e => e.MenuName == "SKILL_TEST");
        // Opens the same mode twice: if the second opening added buttons without clearing the
        // first ones, the row would be twice as long as the catalogue says.
        for (int opened = 0; opened < 2; opened++)
        {
            run.Click(Card(menu, "SKILL_TEST"));
            run.Frames(1);
            // Counts the active buttons in the whole scene, since leftovers that the menu no
            // longer lists would be missed in its own list.
            var row = EngineObject.FindObjectsOfType<AdditionalLevelButton>().Where(b => b.gameObject.activeInHierarchy).ToList();
            Assert.Equal(skill.LevelsData!.LevelData.Count, row.Count);
            Assert.Equal(Enumerable.Range(1, row.Count).Select(i => i.ToString()), menu.AdditionalLevelButtons.Select(b => b.levelNameText!.text));
        }
        var numbered = menu.AdditionalLevelButtons;
        // Index 0 is level 1, open from the start; index 1 is level 2, locked, which also makes it
        // non-interactable and hides its number.
        Assert.False(numbered[0].LockButton);
        Assert.True(numbered[0].Button!.interactable);
        Assert.True(numbered[1].LockButton);
        Assert.False(numbered[1].Button!.interactable);
        Assert.False(numbered[1].levelNameText!.gameObject.activeSelf);
    }

    [Fact]
    public void A_locked_level_refuses_to_start_and_test_1_starts_the_skill_test_on_level_1()
    {
        using var run = new MenuRun();
        var menu = OpenLevels(run);
        var saver = run.Game.Resolve<IMenuSelectionSaverService>();
        // Kept to compare at the end: starting a numbered level must not move the position stored
        // for the main list.
        int menuPosition = saver.LoadMenuChoose();
        run.Click(Card(menu, "SKILL_TEST"));
        // Tries the locked level 2 in two ways: a click on its button, then a direct call to the
        // handler, which gets past the button's interactable state and so needs the handler itself
        // to refuse.
        run.Click(menu.AdditionalLevelButtons[1]);
        menu.OnLevelButtonClicked(menu.AdditionalLevelButtons[1], Kavra.Scenes.SkillTest, 2, inMainList: false);
        // Gives a load that was started by mistake 30 frames to show itself.
        run.Frames(30);
        Assert.Equal("MainMenu", SceneManager.GetActiveScene().name);
        Assert.False(Kavra.SceneManagement.SceneLoaderBase.IsLoadingLevel());

        run.Click(menu.AdditionalLevelButtons[0]);
        Assert.True(run.Game.Host.RunUntil(() => run.Game.Idle("SkillTest"), TimeSpan.FromSeconds(10)), "the skill test did not load");
        var selection = run.Game.Resolve<ISceneLevelSelectionService>();
        // Level numbers count from 1, so the button at index 0 selects level 1.
        Assert.Equal((Kavra.Scenes.SkillTest, 1), (selection.GetScene(), selection.GetIndex()));
        Assert.True(GameObject.Find("Course 1")!.activeInHierarchy);
        Assert.Equal(menuPosition, saver.LoadMenuChoose());
        Assert.True(run.Game.Host.Logged("Load Level: SkillTest 1"));
    }

    [Fact]
    public void A_level_the_progress_lists_as_unlocked_is_a_normal_button()
    {
        using var run = new MenuRun();
        // Unlocked before the screen opens, so the row is built from the changed progress.
        run.Game.Resolve<ISceneLevelSelectionService>().UnlockLevel(Kavra.Scenes.SkillTest, 3);
        var menu = OpenLevels(run);
        run.Click(Card(menu, "SKILL_TEST"));
        // Levels 1 to 4 in order: 1 is open anyway, 3 was unlocked, and unlocking 3 opens neither
        // 2 nor 4.
        Assert.Equal([false, true, false, true], menu.AdditionalLevelButtons.Take(4).Select(b => b.LockButton));
    }

    [Fact]
    public void A_level_of_the_main_list_stores_its_position_and_starts()
    {
        using var run = new MenuRun();
        var menu = OpenLevels(run);
        var card = Card(menu, "TEST TRACK");
        run.Click(card);
        Assert.True(run.Game.Host.RunUntil(() => run.Game.Idle("PrototypeScene"), TimeSpan.FromSeconds(10)), "the test track did not load");
        Assert.Equal(9, run.Game.Resolve<IMenuSelectionSaverService>().LoadMenuChoose());
    }

    [Fact]
    public void In_Russian_the_mode_cards_show_their_translated_names_and_every_name_fits_its_card()
    {
        using var run = new MenuRun();
        var menu = OpenLevels(run);
        // The cards already exist when the language changes, so they have to translate themselves
        // in place.
        Languages.SetLanguage(Languages.Language.Russian);
        // Waits at most 10 frames for the Russian texts; if they have not come by then, the name
        // checks below fail.
        for (int n = 0; n < 10 && LocalizationManager.loaded_text_lang != Languages.Language.Russian; n++) run.Frames(1);
        run.Frames(1);
        var names = menu.LevelButtons.Select(b => b.levelNameText!.text).ToList();
        foreach (var expected in new[] { "Городская гонка", "Война", "Испытание", "Полоса препятствий", "Гонка в потоке", "Прыжок с самолёта" })
            Assert.Contains(expected, names);
        foreach (var card in menu.LevelButtons)
        {
            var label = card.levelNameText!;
            // The label's own rectangle is the limit. Only left and right are checked, for each
            // run of text, with half a unit of slack.
            var box = label.rectTransform.rect;
            foreach (var r in label.Runs())
                Assert.True(r.x >= box.xMin - 0.5f && r.x + r.width <= box.xMax + 0.5f, $"'{label.text}' runs {r.x}..{r.x + r.width} out of its card {box.xMin}..{box.xMax}");
        }
    }
}
