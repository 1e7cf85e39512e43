/*
 * Checks the dependency container that the boot sets up: which services it shares, when it hands
 * them to components, and how its signals and coroutines behave across scenes. Probe does most of
 * the observing, by recording the order of injection and waking. Tests that need it in a scene or
 * as a template start from WithProbeScenes, and each test boots a fixture before it resolves
 * anything.
 */
using Additions;
using Engine;
using Engine.DI;
using Engine.Scenes;
using Game.AI;
using Infrastructure.Factories.Ui;
using Game.Environment.Boosters;
using Infrastructure.AssetManagement;
using Infrastructure.Bootstrap;
using Infrastructure.Data;
using Infrastructure.Factories;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Infrastructure.Signals;
using Infrastructure.StaticData;
using Infrastructure.States;
using Kavra;
using Tarvo;

namespace Game.Tests.Bootstrap;

public sealed class CompositionRootTests
{
    /// <summary>Records whether its services were there when it woke.</summary>
    public sealed class Probe : Component
    {
        /// <summary>
        /// Holds the calls in the order they came; Construct has to precede Awake.
        /// </summary>
        public readonly List<string> Order = new();
        public ICurrencyService? Currency;
        public SignalBus? Bus;

        /// <summary>
        /// The container supplies the arguments; nothing in the tests calls this method.
        /// </summary>
        public void Construct(ICurrencyService currency, SignalBus bus)
        {
            Currency = currency;
            Bus = bus;
            Order.Add("Construct");
        }

        /// <summary>
        /// Writes a different entry when the services are missing, so a late injection fails the
        /// order check with a readable text.
        /// </summary>
        protected override void Awake() => Order.Add(Currency is null ? "Awake without services" : "Awake");
    }

    /// <summary>
    /// The smallest concrete booster, needed only as the payload of BoosterSignal.
    /// </summary>
    public sealed class SpeedBooster : Boosters
    {
        public override void UseBooster() { }
    }

    /// <summary>
    /// The setup runs before the boot. It registers a template for the asset provider and two
    /// scenes, each with a SceneContext and a Reader whose Probe belongs to the scene from the
    /// start.
    /// </summary>
    private static CompositionFixture WithProbeScenes() => new(setup: h =>
    {
        h.Resources.RegisterTemplate("Prefabs/Test/Probe", () =>
        {
            var go = new GameObject("Probe");
            go.AddComponent<Probe>();
            return go;
        });
        foreach (var name in new[] { nameof(Scenes.SkillTest), nameof(Scenes.WipeOut) })
            h.Scenes.Register(name, _ =>
            {
                new GameObject("Context").AddComponent<SceneContext>();
                new GameObject("Reader").AddComponent<Probe>();
            });
    });

    [Fact]
    public void Every_binding_of_the_root_resolves_to_one_shared_instance()
    {
        using var t = new CompositionFixture();
        t.Boot();
        Type[] contracts =
        [
            typeof(ICoroutineRunner), typeof(IIdentifierService), typeof(IStateFactory), typeof(IGameStateMachine),
            typeof(ISaveLoadService), typeof(IPlayerProgressService), typeof(ISceneLoaderService), typeof(IAssetProvider),
            typeof(IStaticDataProvider), typeof(IFactoryContainer), typeof(ICarFactory), typeof(IUiFactory),
            typeof(ICarSpecificationService), typeof(ISceneLevelSelectionService), typeof(ICurrencyService),
            typeof(IRecordsService), typeof(IPurchasedCarsService), typeof(IMenuSelectionSaverService),
            typeof(ICarColorService), typeof(SignalBus),
        ];
        // Resolving every contract twice and comparing references catches a binding that builds a
        // new object per request.
        foreach (var contract in contracts)
            Assert.Same(t.Container.Resolve(contract), t.Container.Resolve(contract));
        // The installer is itself the coroutine runner, so coroutines started through the contract
        // live as long as the installer does.
        Assert.IsType<BootstrapInstaller>(t.Container.Resolve(typeof(ICoroutineRunner)));
        // IRandomService has no binding, so a class that asks the container for it cannot be
        // built.
        Assert.False(t.Container.HasBinding<IRandomService>());
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_template_made_through_the_asset_provider_is_constructed_before_it_wakes()
    {
        using var t = WithProbeScenes();
        t.Boot();
        var probe = t.Resolve<IAssetProvider>().InstantiateContainer<Probe>("Prefabs/Test/Probe");
        Assert.NotNull(probe);
        Assert.Equal(["Construct", "Awake"], probe!.Order);
        Assert.Same(t.Resolve<ICurrencyService>(), probe.Currency);
        // The new object lands in the active scene and therefore goes away with it.
        Assert.Equal("MainMenu", probe.gameObject.scene.name);
    }

    [Fact]
    public void Scene_objects_of_two_scenes_share_the_currency_service_and_a_reward_set_in_one_is_paid_by_the_switch()
    {
        using var t = WithProbeScenes();
        t.Boot();
        var service = t.Resolve<ISceneLoaderService>();
        service.SwitchToScene(Scenes.SkillTest);
        Assert.True(t.Settle());
        var first = GameObject.Find("Reader")!.GetComponent<Probe>()!;
        Assert.Equal(["Construct", "Awake"], first.Order);
        // The reward is set through the first scene's component, and the next switch pays it. The
        // 75 is then read through the second scene's component, which works only because both hold
        // the same service.
        first.Currency!.CurrentRewarded = new Currency(75, CurrencyType.Dollar);

        service.SwitchToScene(Scenes.WipeOut);
        Assert.True(t.Settle());
        Assert.Equal(nameof(Scenes.WipeOut), SceneManager.GetActiveScene().name);
        var second = GameObject.Find("Reader")!.GetComponent<Probe>()!;
        Assert.NotSame(first, second);
        Assert.Same(first.Currency, second.Currency);
        Assert.Equal(75, second.Currency!.GetCurrencyByType(CurrencyType.Dollar).Count);
    }

    [Fact]
    public void The_game_signals_reach_a_snapshot_of_their_subscribers_and_need_none()
    {
        using var t = new CompositionFixture();
        t.Boot();
        var bus = t.Resolve<SignalBus>();
        var seen = new List<string>();
        void Late(LoseSignal s) => seen.Add("late");
        void Second(LoseSignal s) => seen.Add("second " + s.IsRestart);
        void First(LoseSignal s)
        {
            // First changes the subscriptions while the signal is being delivered. The bus works
            // from a snapshot, so Second still gets this signal and Late does not; both changes
            // count from the next Fire.
            seen.Add("first " + s.IsRestart);
            bus.Unsubscribe<LoseSignal>(Second);
            bus.Subscribe<LoseSignal>(Late);
        }
        bus.Subscribe<LoseSignal>(First);
        bus.Subscribe<LoseSignal>(Second);

        bus.Fire(new LoseSignal(true));
        Assert.Equal(["first True", "second True"], seen);
        // With First removed here and Second removed during delivery, Late is the only subscriber
        // left, and First cannot subscribe it a second time.
        bus.Unsubscribe<LoseSignal>(First);
        seen.Clear();
        // Fires without a payload object; the bus creates the signal itself.
        bus.Fire<LoseSignal>();
        Assert.Equal(["late"], seen);

        // Declared signals without listeners are accepted silently, payloads included.
        var carObject = new GameObject("Car");
        carObject.SetActive(false); // a bare controller, never woken: only the payload matters here
        var car = carObject.AddComponent<CarController>();
        var booster = new GameObject("Booster").AddComponent<SpeedBooster>();
        bus.Fire(new CarDieSignal(car));
        bus.Fire<FinishTriggerSignal>();
        bus.Fire<ArrestSignal>();
        bus.Fire<CarRestoreSignal>();
        bus.Fire<ChangeSettingQualitySignal>();
        bus.Fire(new PauseMenuSignal(true));
        Boosters? got = null;
        bus.Subscribe<BoosterSignal>(s => got = s.Booster);
        bus.Fire(new BoosterSignal(booster));
        Assert.Same(booster, got);
        // The && binds tighter than the ||, so any error fails the test, but a warning does so
        // only if it mentions a signal.
        Assert.DoesNotContain(t.Host.Log, l => l.IsError || l.Type == LogType.Warning && l.Message.Contains("signal"));
    }

    [Fact]
    public void A_task_started_through_the_root_survives_scene_changes()
    {
        using var t = new CompositionFixture();
        t.Boot();
        int ticks = 0;
        IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }
        // Started on the runner from the container and not on a scene object, whose coroutines
        // would end with its scene.
        t.Resolve<ICoroutineRunner>().StartCoroutine(Count());
        t.Resolve<ISceneLoaderService>().SwitchToScene(Scenes.WAR);
        Assert.True(t.Settle());
        // The number of frames a switch takes is not fixed here, so the count is taken on arrival.
        // Three more frames must then add exactly three ticks, which rules out both a stopped and
        // a doubled coroutine.
        int atArrival = ticks;
        t.Host.RunFrames(3);
        Assert.Equal(atArrival + 3, ticks);
    }
}
