/*
 * Runs the game's state machine from boot to the game loop and checks what is saved, paid and
 * loaded on the way. Booting passes through the bootstrap, progress and load-level states; the
 * last one requests a scene, and its arrival moves the machine to GameLoopState. Later scene
 * switches enter the load-level state again, which pays a pending reward, saves the progress and
 * then asks the loader. A fixture stands for one run of the game, so a second fixture on the same
 * data folder is a restart.
 */
using Engine;
using Engine.DI;
using Engine.Scenes;
using Infrastructure.Bootstrap;
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Infrastructure.States;
using Kavra;
using Kavra.SceneManagement;

namespace Game.Tests.Bootstrap;

public sealed class BootChainTests
{
    /// <summary>
    /// Compared as exact text, so the order of the fields, their default values and the absence of
    /// spaces all matter. A change to the saved data classes must be repeated here.
    /// </summary>
    private const string DefaultText =
        "{\"GameData\":{\"SceneName\":\"MainMenu\",\"LastSelectedLevel\":5,\"CarConfigSaves\":[],\"CarIndex\":0}," +
        "\"CarSpecificationData\":{\"CarType\":0,\"CarConfig\":{\"instanceID\":0}}," +
        "\"SceneLevelSelectionData\":{\"Scenes\":0,\"Index\":0,\"UnlockScenes\":[]}," +
        "\"RecordsData\":{\"Records\":[]}," +
        "\"CurrencyData\":{\"CurrencyList\":[]}," +
        "\"PurchasedCarsData\":{\"Cars\":[]}," +
        "\"CarsColorData\":{\"CarsColor\":[]}}";

    /// <summary>
    /// Reads the store anew on each use, so it shows what was really written and not what a service
    /// holds in memory.
    /// </summary>
    private static string Stored => KeyValueStore.GetString(SaveLoadService.ProgressKey);

    [Fact]
    public void A_fresh_start_writes_the_default_record_and_asks_for_MainMenu_inside_the_boot_call()
    {
        using var t = new CompositionFixture();
        Assert.False(KeyValueStore.HasKey(SaveLoadService.ProgressKey));

        ProjectContext.EnsureIsInitialized();

        // The whole chain up to the scene request ran inside that call, and the static data came after the request.
        Assert.Equal(["BootstrapState", "LoadPlayerProgressState", "LoadLevelState"], t.EnteredStates());
        Assert.IsType<LoadLevelState>(t.ActiveState);
        Assert.Equal(DefaultText, Stored);
        // The transition is already set up but has not finished: the active scene is still Start
        // until the host runs on in Settle.
        Assert.Equal("MainMenu", SceneLoaderBase.GetTransitionHandler()?.TargetScene);
        Assert.NotNull(t.Resolve<IStaticDataProvider>().GetCarsData());
        Assert.NotNull(t.Resolve<IStaticDataProvider>().GetCityRaceRewarded());
        Assert.Equal("Start", t.ActiveScene);

        Assert.True(t.Settle());
        Assert.Equal("MainMenu", t.ActiveScene);
        Assert.Equal(["BootstrapState", "LoadPlayerProgressState", "LoadLevelState", "GameLoopState"], t.EnteredStates());
        Assert.IsType<GameLoopState>(t.ActiveState);
        Assert.Equal(1, t.Count("OnSceneChanged"));
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_changed_record_survives_a_restart_with_the_same_data_folder()
    {
        // Declared outside both fixtures so that the folder outlives the first one.
        using var data = new TempFolder("boot");
        string dir = data.Path;
        // The block disposes the first game before the second opens the same folder.
        using (var first = new CompositionFixture(dir))
        {
            first.Boot();
            first.Resolve<ICurrencyService>().IncreaseCurrency(CurrencyType.Dollar, 120);
            // Not saved by itself: it reaches storage with the next scene switch.
            first.Resolve<ISceneLevelSelectionService>().UnlockLevel(Scenes.SkillTest, 3);
            first.Resolve<ISceneLoaderService>().SwitchToScene(Scenes.WAR);
            Assert.True(first.Settle());
        }

        using var second = new CompositionFixture(dir);
        second.Boot();
        Assert.Equal(120, second.Resolve<ICurrencyService>().GetCurrencyByType(CurrencyType.Dollar).Count);
        Assert.True(second.Resolve<ISceneLevelSelectionService>().CheckUnlockLevel(Scenes.SkillTest, 3));
        // The first run ended in WAR, yet the restart opens MainMenu: a switch does not change the
        // saved start scene.
        Assert.Equal("MainMenu", second.ActiveScene);
    }

    [Fact]
    public void A_switch_pays_the_pending_reward_before_the_progress_is_saved_and_the_loader_asked()
    {
        using var t = new CompositionFixture();
        t.Boot();
        var currency = t.Resolve<ICurrencyService>();
        var updates = new List<(CurrencyType, int, int)>();
        // Each update carries the currency type, the old count and the new count.
        currency.OnCurrencyUpdate += (k, o, n) => updates.Add((k, o, n));
        currency.CurrentRewarded = new Currency(250, CurrencyType.Dollar);
        currency.CurrentRewarded.Count *= 2; // the win panel doubles the reward in place after a rewarded ad

        t.Resolve<ISceneLoaderService>().SwitchToScene(Scenes.WAR);

        // The doubled amount is what gets paid, 250 * 2 = 500, so the service has to read Count at
        // the time of payment and not when the reward was set.
        Assert.Equal([(CurrencyType.Dollar, 0, 500)], updates);
        Assert.Null(currency.CurrentRewarded);
        // Finding 500 in the store proves that the payment came before the save; the other way
        // round, the reward would be missing from it.
        Assert.Contains("\"CurrencyList\":[{\"Count\":500,\"CurrencyType\":0}]", Stored);
        Assert.Equal("WAR", SceneLoaderBase.GetTransitionHandler()?.TargetScene);
        Assert.IsType<LoadLevelState>(t.ActiveState);
        Assert.True(t.Settle());
        Assert.Equal("WAR", t.ActiveScene);
        Assert.IsType<GameLoopState>(t.ActiveState);
        // The next switch finds nothing pending.
        t.Resolve<ISceneLoaderService>().SwitchToScene(Scenes.MainMenu);
        // The list still has its one entry, because the first payment cleared CurrentRewarded.
        Assert.Single(updates);
    }

    [Fact]
    public void A_request_while_a_change_runs_is_refused_with_the_loaders_error_and_the_machine_still_settles()
    {
        using var t = new CompositionFixture();
        t.Boot();
        // Leaves out the states entered during boot, so that only those caused by the two requests
        // are compared.
        int statesBefore = t.EnteredStates().Count;
        var service = t.Resolve<ISceneLoaderService>();

        service.SwitchToScene(Scenes.WAR);
        service.SwitchToScene(Scenes.PRO);

        Assert.Equal(1, t.Count("There is still a transition to the scene, so the next transition is impossible!"));
        Assert.True(t.Settle());
        Assert.Equal("WAR", t.ActiveScene);
        // Each request re-entered the load-level state (saving again); one report moved the machine on, once.
        Assert.Equal(["LoadLevelState", "LoadLevelState", "GameLoopState"], t.EnteredStates().Skip(statesBefore));
        // One report comes from the boot into MainMenu and one from WAR; the refused PRO request
        // adds none.
        Assert.Equal(2, t.Count("OnSceneChanged"));
    }

    [Fact]
    public void Asking_again_for_the_scene_being_loaded_joins_that_change_without_an_error()
    {
        using var t = new CompositionFixture();
        t.Boot();
        var service = t.Resolve<ISceneLoaderService>();
        service.SwitchToScene(Scenes.WAR);
        service.SwitchToScene(Scenes.WAR);
        Assert.True(t.Settle());
        Assert.Equal("WAR", t.ActiveScene);
        // This separates a repeated request from a competing one: a second request for WAR is
        // accepted quietly, where one for PRO is logged as an error.
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
        Assert.IsType<GameLoopState>(t.ActiveState);
    }

    [Fact]
    public void A_change_made_through_the_framework_loader_directly_still_pays_the_pending_reward_and_saves()
    {
        using var t = new CompositionFixture();
        t.Boot();
        var currency = t.Resolve<ICurrencyService>();
        currency.CurrentRewarded = new Currency(60, CurrencyType.Dollar);
        // The button goes to the framework's loader and bypasses ISceneLoaderService, so the
        // payment and the save have to be triggered by the scene change itself.
        var button = new GameObject("Button").AddComponent<GoToSceneButton>();
        button.target = Scenes.WAR;

        button.Click();
        Assert.NotNull(currency.CurrentRewarded); // paid once the change starts loading, not at the tap
        Assert.True(t.Settle());

        Assert.Equal("WAR", t.ActiveScene);
        Assert.Null(currency.CurrentRewarded);
        Assert.Equal(60, currency.GetCurrencyByType(CurrencyType.Dollar).Count);
        Assert.Contains("\"CurrencyList\":[{\"Count\":60,\"CurrencyType\":0}]", Stored);
    }

    [Fact]
    public void A_scene_that_lists_the_game_bootstrapper_runs_the_boot_chain_again_and_keeps_it()
    {
        // Plane is given a bootstrapper in its installer's Initializers list, which makes loading
        // it start the boot chain a second time.
        using var t = new CompositionFixture(setup: h => h.Scenes.Register(nameof(Scenes.Plane), _ =>
        {
            new GameObject("Context").AddComponent<SceneContext>();
            var bootstrapper = new GameObject("Bootstrapper").AddComponent<GameBootstrapper>();
            new GameObject("Installer").AddComponent<SceneInitializationInstaller>().Initializers.Add(bootstrapper);
        }));
        t.Boot();
        int before = t.EnteredStates().Count;
        SceneManager.LoadScene(nameof(Scenes.Plane));
        // Waits until the second chain has entered a state, so that Settle is not asked while the
        // machine still rests in the first chain's GameLoopState.
        Assert.True(t.Host.RunUntil(() => t.EnteredStates().Count > before, 5));
        Assert.True(t.Settle());
        Assert.Equal(["BootstrapState", "LoadPlayerProgressState", "LoadLevelState", "GameLoopState"], t.EnteredStates().Skip(before));
        // The second chain requests the start scene again, so the game leaves Plane. The
        // bootstrapper is still found afterwards, which shows that it outlived its scene.
        Assert.Equal("MainMenu", t.ActiveScene);
        Assert.NotNull(GameObject.Find("Bootstrapper"));
        Assert.IsType<GameLoopState>(t.ActiveState);
    }

    [Fact]
    public void A_simulated_change_named_after_the_scene_is_not_joined_so_the_request_is_refused_aloud()
    {
        using var t = new CompositionFixture();
        t.Boot();
        // The simulated transition has the right name but loads no scene. Joining it would leave
        // the request waiting for a scene that does not come, so an equal name must not be enough.
        SceneLoaderBase.SimulateTransition("MainMenu", null);
        t.Resolve<ISceneLoaderService>().SwitchToScene(Scenes.MainMenu);
        Assert.Equal(1, t.Count("There is still a transition to the scene, so the next transition is impossible!"));
        Assert.True(t.Settle());
    }

    /// <summary>
    /// An enum variable can hold any int, so the service has to check the value itself, undefined
    /// numbers included.
    /// </summary>
    [Theory]
    [InlineData(Scenes.None)]
    [InlineData((Scenes)3)]
    [InlineData((Scenes)99)]
    public void A_value_that_names_no_scene_is_refused_before_anything_is_paid(Scenes scene)
    {
        using var t = new CompositionFixture();
        t.Boot();
        var currency = t.Resolve<ICurrencyService>();
        currency.CurrentRewarded = new Currency(40, CurrencyType.Dollar);
        var before = Stored;

        t.Resolve<ISceneLoaderService>().SwitchToScene(scene);

        Assert.Contains(t.Host.Log, l => l.IsError && l.Message.Contains("names no scene of the game"));
        // Reward, stored text, loader and state are all as before, so the check must run before
        // the load-level state is entered.
        Assert.NotNull(currency.CurrentRewarded);
        Assert.Equal(before, Stored);
        Assert.False(SceneLoaderBase.IsLoadingLevel());
        Assert.IsType<GameLoopState>(t.ActiveState);
    }

    [Fact]
    public void A_corrupt_saved_record_is_kept_aside_and_the_game_boots_with_a_fresh_one()
    {
        using var t = new CompositionFixture();
        // Broken off in the middle of a value and stored before Boot, so the progress state meets
        // it on its first read.
        KeyValueStore.SetString(SaveLoadService.ProgressKey, "{\"GameData\":{\"SceneName\":");
        t.Boot();
        Assert.Equal("MainMenu", t.ActiveScene);
        // The bad text is kept unchanged under its own key, while the normal key receives the
        // defaults.
        Assert.Equal("{\"GameData\":{\"SceneName\":", KeyValueStore.GetString(SaveLoadService.BadProgressKey));
        Assert.Equal(DefaultText, Stored);
    }

    [Fact]
    public void The_debug_scene_replaces_the_saved_start_scene()
    {
        // Set before the fixture boots, because the load-level state reads it when choosing the
        // first scene. It is static, so the finally block clears it even when an assertion fails,
        // and later tests start in MainMenu again.
        GameRunner.DebugScene = "PRO";
        try
        {
            using var t = new CompositionFixture();
            t.Boot();
            Assert.Equal("PRO", t.ActiveScene);
            Assert.Contains(t.Host.Log, l => l.Message == "LoadLevelState :: LoadLevel start here : PRO");
        }
        finally
        {
            GameRunner.DebugScene = null;
        }
    }

    [Fact]
    public void Entering_a_state_that_was_never_registered_fails_with_its_name()
    {
        // The machine is built by hand with no states registered, so the lookup by type fails, and
        // the message has to say which one was wanted.
        var machine = new GameStateMachine();
        var ex = Assert.Throws<KeyNotFoundException>(() => machine.Enter<GameLoopState>());
        Assert.Contains(nameof(GameLoopState), ex.Message);
    }
}
