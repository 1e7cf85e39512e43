/*
 * Checks when the main menu opens the rate-me panel after a level, and what the panel's stars and
 * buttons do. Most tests run on a ManualClock, because the wait between openings is wall clock
 * time that running the host does not stand for. BackFrom makes the trip to a level and back
 * through the scene loader, after which PanelOpen tells whether the panel came up. The count of
 * tries and the time of the last opening live in KeyValueStore, so tests set them there to begin
 * in the middle of the sequence. The tests of stars and sound open RateMeScene directly.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Scripts.RateMe;
using Kavra;
using Kavra.Audio;
using Kavra.SceneManagement;
using Platform;

namespace Content.Tests.RateMe;

/// <summary>The game's rate-me panel: when the main menu opens it after a level, and what its stars and buttons do.</summary>
public class RateMePanelTests
{
    /// <summary>
    /// The game in its main menu, on a wall clock the test moves; <paramref name="level"/> is the scene the test
    /// comes back from, "level" for one the panel follows (<see cref="LevelStandIn"/>).
    /// </summary>
    private static HostFixture Game(ManualClock clock, out string level, string scene = "level", string? dataDir = null)
    {
        var h = HostFixture.WithContent(dataDir: dataDir, configure: o => o.Clock = clock);
        level = scene == "level" ? LevelStandIn.Add(h) : scene;
        return h.InMainMenu();
    }

    /// <summary>
    /// Looked up on every use, so after a scene change it finds the panel of the scene now loaded.
    /// </summary>
    private static RateMeController Panel => EngineObject.FindObjectOfType<RateMeController>()!;
    private static bool PanelOpen => Panel.rateMePanel!.activeSelf;

    /// <summary>To <paramref name="scene"/> and back to the main menu, through the loader as a level's buttons go.</summary>
    private static void BackFrom(HostFixture h, string scene)
    {
        SceneLoaderBase.SwitchToScene(scene);
        // The trip back starts only when the level is active and the loader idle, so the return is
        // a complete scene change of its own.
        Assert.True(h.RunUntil(() => h.ActiveScene == scene && !SceneLoaderBase.IsLoadingLevel(), 300));
        SceneLoaderBase.SwitchToScene(nameof(Kavra.Scenes.MainMenu));
        Assert.True(h.RunUntil(() => h.ActiveScene == nameof(Kavra.Scenes.MainMenu) && !SceneLoaderBase.IsLoadingLevel(), 300));
    }

    [Fact]
    public void Coming_back_from_SkillTest_the_first_and_third_time_opens_the_panel_and_four_stars_open_no_store_page()
    {
        var clock = new ManualClock();
        using var run = new Levels.LevelRun(configure: o => o.Clock = clock);
        var opened = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            // One second more than the minute that must lie between openings, so only the number
            // of the return decides.
            clock.Advance(61);
            run.Enter(Kavra.Scenes.SkillTest, 0);
            // What the level's menu buttons do: the game's scene service takes the player back.
            run.Resolve<Infrastructure.Services.ISceneLoaderService>().SwitchToScene(Kavra.Scenes.MainMenu);
            Assert.True(run.Host.RunUntil(() => run.Idle(nameof(Kavra.Scenes.MainMenu)), TimeSpan.FromSeconds(10)));
            opened.Add(PanelOpen);
            // The third panel is left open, because its fourth star is clicked below.
            if (i < 2) Panel.CloseRateMePanel();
        }
        Assert.Equal([true, false, true], opened);
        run.Test.RunFor(0.7); // the fade has gone
        run.Click(Panel.rateMeStars[3]);
        Assert.StartsWith(UrlOpener.StoreNotOpened, UrlOpener.Journal[^1]);
        Assert.Empty(run.Host.Runtime.OpenedUrls);
    }

    [Fact]
    public void Back_from_a_level_the_panel_opens_the_first_and_third_time_and_never_after_the_fourth()
    {
        var clock = new ManualClock();
        using var h = Game(clock, out var level);
        Assert.False(PanelOpen); // a start in the menu is no return from a level
        var opened = new List<bool>();
        for (int i = 0; i < 5; i++)
        {
            clock.Advance(61);
            BackFrom(h, level);
            opened.Add(PanelOpen);
            Panel.CloseRateMePanel();
        }
        // Returns 1 to 4 are counted and the panel opens on 1 and 3; the fifth neither opens it
        // nor raises the count, which stays at 4.
        Assert.Equal([true, false, true, false, false], opened);
        Assert.Equal(4, KeyValueStore.GetInt(RateMeLoader.ShowTriesCountKey));
    }

    /// <summary>
    /// Each row breaks one condition and keeps the others, so a panel that opens points to the rule
    /// that failed.
    /// </summary>
    [Theory]
    [InlineData("UiShowcase", true, 61)]    // not a level the panel follows
    [InlineData("level", false, 61)]         // no internet
    [InlineData("level", true, 59)]          // too soon after the last opening
    public void Nothing_changes_after_other_scenes_without_internet_or_within_a_minute_of_the_last_opening(string scene, bool online, double later)
    {
        var clock = new ManualClock();
        using var h = Game(clock, out var level, scene);
        // The last opening is set to the present moment in Unix seconds, so moving the clock by 59
        // falls short of the minute and by 61 passes it.
        KeyValueStore.SetString(RateMeLoader.LastShowTimeKey, WallClock.UnixSeconds.ToString());
        if (!online) h.Host.Options.Reachability = NetworkReachability.NotReachable;
        clock.Advance(later);
        BackFrom(h, level);
        Assert.False(PanelOpen);
        // A return that is turned down must not use up a try either.
        Assert.Equal(0, KeyValueStore.GetInt(RateMeLoader.ShowTriesCountKey));
    }

    [Fact]
    public void The_last_opening_is_wall_clock_time_so_a_new_run_waits_only_the_minute_that_is_left()
    {
        var clock = new ManualClock();
        // Both hosts use this folder as their data directory, which carries the stored count and
        // time from the first run into the second.
        using var dir = new TempFolder("rateme");
        using (var h = Game(clock, out var level, dataDir: dir.Path))
        {
            BackFrom(h, level);
            Assert.True(PanelOpen);
            KeyValueStore.SetInt(RateMeLoader.ShowTriesCountKey, 2); // the next return is a third one
        }
        // The first return comes 30 s after the opening and is refused; 31 s more make 61 s, and
        // the panel opens.
        clock.Advance(30);
        using (var h = Game(clock, out var level, dataDir: dir.Path))
        {
            BackFrom(h, level);
            Assert.False(PanelOpen);
            // The refused return leaves the count at 2, so the next one is still the third, which
            // opens the panel.
            Assert.Equal(2, KeyValueStore.GetInt(RateMeLoader.ShowTriesCountKey));
            clock.Advance(31);
            BackFrom(h, level);
            Assert.True(PanelOpen);
        }
    }

    [Fact]
    public void Four_stars_light_four_and_open_no_store_page_on_this_desktop_two_stars_enable_the_rate_button_which_closes_the_panel()
    {
        using var h = HostFixture.WithContent().InMainMenu();
        SceneLoaderBase.SwitchToScene(nameof(Kavra.Scenes.RateMeScene));
        Assert.True(h.RunUntil(() => h.ActiveScene == nameof(Kavra.Scenes.RateMeScene) && !SceneLoaderBase.IsLoadingLevel(), 300));
        // Lets the fade into the scene pass before the first click.
        h.RunFor(0.6);
        var panel = Panel;
        Assert.True(PanelOpen);
        Assert.False(panel.rateMeButton!.interactable);

        h.ClickOn(panel.rateMeStars[3]);
        Assert.Equal([true, true, true, true, false], panel.rateMeStars.Select(s => s.IsPressed));
        Assert.StartsWith(UrlOpener.StoreNotOpened, UrlOpener.Journal[^1]);
        Assert.Empty(h.Host.Runtime.OpenedUrls); // nothing went to the desktop: no process was started
        Assert.True(PanelOpen);

        // Going from four stars down to two clears the third and fourth, and enables the rate
        // button.
        h.ClickOn(panel.rateMeStars[1]);
        Assert.Equal([true, true, false, false, false], panel.rateMeStars.Select(s => s.IsPressed));
        Assert.True(panel.rateMeButton.interactable);
        Assert.True(panel.glareAnimation!.activeSelf);
        // The single entry is the one from the fourth star; two stars ask for no store page.
        Assert.Single(UrlOpener.Journal);
        h.ClickOn(panel.rateMeButton);
        Assert.False(PanelOpen);
        // Every star and button clicked: "Button - Click" in the FX group, from its pooled sources.
        Assert.True(AudioControllerBase.GetGroup(AudioGroupSettings.FX).IsSoundPlaying(Content.Audio.GameSounds.Click));

        h.ClickOn(GameObject.Find("Back")!.GetComponent<Button>()!);
        Assert.True(h.RunUntil(() => h.ActiveScene == nameof(Kavra.Scenes.MainMenu), 300));
    }

    [Fact]
    public void The_click_sound_plays_in_its_group_while_the_game_is_paused_and_vibrates_20_ms_on_the_phone()
    {
        using var h = HostFixture.WithContent().InMainMenu();
        SceneLoaderBase.SwitchToScene(nameof(Kavra.Scenes.RateMeScene));
        Assert.True(h.RunUntil(() => h.ActiveScene == nameof(Kavra.Scenes.RateMeScene) && !SceneLoaderBase.IsLoadingLevel(), 300));
        h.RunFor(0.6);
        // The game is paused before the click, so the sound has to start during the pause and not
        // merely carry on into it.
        PauseManager.SetPause(true);
        h.ClickOn(Panel.rateMeStars[0]);
        var fx = AudioControllerBase.GetGroup(AudioGroupSettings.FX);
        var click = fx.GetPlaying(Content.Audio.GameSounds.Click);
        Assert.NotNull(click);
        Assert.True(click!.TryGetSource(out var src));
        Assert.Equal("[FX] AudioSources", src!.gameObject.name);
        // This flag lets the source play while the audio listener is paused; without it the time
        // read below would stand still.
        Assert.True(src.ignoreListenerPause);
        float at = src.time;
        h.Step();
        Assert.True(src.time > at); // it plays on through the pause
        Assert.Equal([20L], Platform.Android.VibrationPlugin.Calls.Single().Milliseconds);
    }

    /// <summary>
    /// The count is the tries stored before this return: 0 makes it the first and 2 the third,
    /// which open the panel, while 1 makes it the second, which does not. The last two rows fail on
    /// the scene gone to and the scene come from.
    /// </summary>
    [Theory]
    [InlineData("level", "MainMenu", 0, true)]
    [InlineData("level", "MainMenu", 2, true)]
    [InlineData("level", "MainMenu", 1, false)]
    [InlineData("level", "UiShowcase", 0, false)]
    [InlineData("UiShowcase", "MainMenu", 0, false)]
    public void The_interstitial_can_ask_ahead_whether_the_panel_opens_in_the_menu(string from, string to, int count, bool next)
    {
        var clock = new ManualClock();
        using var h = HostFixture.WithContent(configure: o => o.Clock = clock);
        if (from == "level") from = LevelStandIn.Add(h);
        h.InMainMenu();
        SceneLoaderBase.SwitchToScene(from);
        Assert.True(h.RunUntil(() => h.ActiveScene == from && !SceneLoaderBase.IsLoadingLevel(), 300));
        // Set once the level has been reached and before leaving it, so the count holds for the
        // return that is asked about.
        KeyValueStore.SetInt(RateMeLoader.ShowTriesCountKey, count);
        // Null means not asked yet, which keeps a false answer apart from no answer and gives the
        // wait below its end.
        bool? asked = null;
        // The question is put while the screen is covered, and ??= keeps the first answer should
        // the event come again.
        SceneLoaderBase.OnScreenObscured += () => asked ??= RateMeLoader.CheckIsRateMeNext();
        SceneLoaderBase.SwitchToScene(to);
        Assert.True(h.RunUntil(() => asked is not null, 300));
        Assert.Equal(next, asked);
    }
}
