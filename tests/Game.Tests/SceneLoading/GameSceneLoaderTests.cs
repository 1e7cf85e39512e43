/*
 * Drives the game's scene switching on a headless host: name conversion, the scene-loaded event,
 * two components that request a switch, and the screen sleep timeout. Tests that need a host get
 * it from Started, which registers scenes through Setup, loads "MainMenu" and steps once before
 * anything is read. They then request a switch, run the host until Idle reports that no load is in
 * progress, and only then read Active. The scene manager and loader are reached through static
 * members, so each test keeps its fixture for its whole body and disposes it at the end.
 */
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Kavra;
using Kavra.SceneManagement;

namespace Game.Tests.SceneLoading;

public sealed class GameSceneLoaderTests
{
    /// <summary>A host with the framework's start-up code and the game's offers, started in "MainMenu".</summary>
    private static HostFixture Started(Action<HeadlessHost>? scenes = null, string[]? extra = null)
    {
        var t = Setup(scenes, extra);
        SceneManager.LoadScene("MainMenu");
        t.Host.Step();
        return t;
    }

    /// <summary>
    /// Passing extra replaces the default WAR and CityRace instead of adding to them, so a test
    /// that gives its own names must list every scene it switches to. The scenes callback adds to
    /// the registrations in either case.
    /// </summary>
    private static HostFixture Setup(Action<HeadlessHost>? scenes, string[]? extra) => HostFixture.Started(setup: h =>
    {
        h.AddStartupAssembly(typeof(SceneLoaderBase).Assembly);
        SceneLoaderBase.AddOfferAssembly(typeof(SleeplessSceneOffer).Assembly);
        h.Scenes.Register("MainMenu", _ => new GameObject("Marker MainMenu"));
        scenes?.Invoke(h);
        foreach (var name in extra ?? [nameof(Scenes.WAR), nameof(Scenes.CityRace)])
            h.Scenes.Register(name, _ => new GameObject("Marker " + name));
    });

    private static bool Idle() => !SceneLoaderBase.IsLoadingLevel();

    private static string Active => SceneManager.GetActiveScene().name;

    /// <summary>
    /// "5" and "MainMenu,WAR" are here because a bare Enum.TryParse would accept both, the first as
    /// a numeric value and the second as combined members. Only a single member name, in any
    /// casing, may convert.
    /// </summary>
    [Theory]
    [InlineData("InitScene", Scenes.None)]
    [InlineData("None", Scenes.None)]
    [InlineData("Simulation-Scene", Scenes.None)]
    [InlineData("", Scenes.None)]
    [InlineData("5", Scenes.None)]
    [InlineData("MainMenu,WAR", Scenes.None)]
    [InlineData("MainMenu", Scenes.MainMenu)]
    [InlineData("mAINmENU", Scenes.MainMenu)]
    [InlineData("traffic_fuel", Scenes.Traffic_Fuel)]
    public void Scene_names_convert_ignoring_case_and_anything_else_is_None(string name, Scenes expected)
        => Assert.Equal(expected, SceneLoader.ToScenes(name));

    [Fact]
    public void The_current_scene_is_read_from_the_active_scene()
    {
        using var t = Started(extra: ["mainmenu_lowercase_is_not_a_member", "Mainmenu2"]);
        Assert.Equal(Scenes.MainMenu, SceneLoader.GetCurrentScene());
        SceneManager.LoadScene("Empty");
        t.Host.Step();
        Assert.Equal(Scenes.None, SceneLoader.GetCurrentScene());
    }

    [Fact]
    public void Scene_loaded_is_raised_with_both_scenes_only_while_someone_listens()
    {
        using var t = Started();
        var seen = new List<(Scenes, Scenes)>();
        // Kept in a variable because the same delegate is needed again to unsubscribe.
        OnSceneLoadedDelegate handler = (from, to) => seen.Add((from, to));
        SceneLoader.OnSceneLoaded += handler;
        SceneLoader.SwitchToScene(Scenes.WAR);
        Assert.True(t.Host.RunUntil(Idle, 300));
        Assert.Equal(nameof(Scenes.WAR), Active);
        // The engine unloads the old scene before it activates the new one, so the scene left behind has no game name.
        Assert.Equal((Scenes.None, Scenes.WAR), seen[^1]);

        SceneLoader.OnSceneLoaded -= handler;
        // The list already holds entries from the first switch, so silence after unsubscribing
        // shows as an unchanged count, not as an empty list.
        int count = seen.Count;
        SceneLoader.SwitchToScene(Scenes.MainMenu, TransitionMethod.None);
        Assert.True(t.Host.RunUntil(Idle, 300));
        Assert.Equal("MainMenu", Active);
        Assert.Equal(count, seen.Count);
    }

    /// <summary>
    /// With both fields set, the name in safeTarget wins over target: CityRace is loaded, not WAR.
    /// The second button leaves safeTarget unset and so falls back to target.
    /// </summary>
    [Fact]
    public void The_scene_button_prefers_its_safe_target()
    {
        using var t = Started();
        var button = new GameObject("Button").AddComponent<GoToSceneButton>();
        button.safeTarget = nameof(Scenes.CityRace);
        button.target = Scenes.WAR;
        button.Click();
        Assert.True(t.Host.RunUntil(Idle, 300));
        Assert.Equal(nameof(Scenes.CityRace), Active);

        var back = new GameObject("Button").AddComponent<GoToSceneButton>();
        back.target = Scenes.WAR;
        back.Click();
        Assert.True(t.Host.RunUntil(Idle, 300));
        Assert.Equal(nameof(Scenes.WAR), Active);
    }

    [Fact]
    public void Two_quick_back_presses_start_one_change()
    {
        using var t = Started(h => h.Scenes.Register("Garage", _ =>
            new GameObject("Back").AddComponent<SwitchBackToScene>().target_scene = Scenes.WAR));
        SceneManager.LoadScene("Garage");
        t.Host.Step();
        // Subscribed after "Garage" has become active, so the list holds only changes caused by
        // the key presses.
        var changes = new List<string>();
        SceneManager.activeSceneChanged += (_, to) => changes.Add(to.name);

        // Each press is stepped and released before the next one, so the host sees two separate
        // presses and not one held key. The load must still be running after these four steps,
        // which puts the second press inside the first change.
        for (int i = 0; i < 2; i++)
        {
            t.Host.Press(KeyCode.Escape);
            t.Host.Step();
            t.Host.Release(KeyCode.Escape);
            t.Host.Step();
        }
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.True(t.Host.RunUntil(Idle, 300));
        Assert.Equal(nameof(Scenes.WAR), Active);
        Assert.Equal([nameof(Scenes.WAR)], changes);
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void The_screen_may_sleep_in_the_main_menu_and_never_elsewhere()
    {
        using var t = Started();
        SceneLoader.SwitchToScene(Scenes.WAR);
        Assert.True(t.Host.RunUntil(Idle, 300));
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);

        // Going through WAR first leaves the timeout at NeverSleep, so the value read at the end
        // must have been written by the switch back to the menu.
        SceneLoader.SwitchToScene(Scenes.MainMenu);
        Assert.True(t.Host.RunUntil(Idle, 300));
        Assert.Equal(SleeplessSceneBaseOffer.SleepTimeoutSeconds, Screen.sleepTimeout);
    }
}
