/*
 * Runs ProjectContext and SceneContext inside a host and checks the order in which installing,
 * injecting, initialising, waking and ticking happen. The constructor registers a template holding
 * AppInstaller at ProjectContext.ResourcePath, from which the application context is built when it
 * is first needed. Installers, consumers and starters append lines to the static journal, and
 * tests compare it as a sequence or count its entries. Scene contents are made in the callbacks
 * given to t.Scene, so objects can be looked up only after Host.Start, and frames must run before
 * Start and Tick have had their effect.
 */
using Engine.DI;
using Engine.Scenes;

namespace Engine.Tests.DI;

/// <summary>Application and scene contexts in the real frame loop.</summary>
public sealed class SceneContextTests : IDisposable
{
    // Tests of one class run one after another, so the journal can be shared by the fixture types below.
    private static readonly List<string> journal = new();
    private readonly HostFixture t = new();

    public SceneContextTests()
    {
        // The journal is static while xUnit makes a new instance per test, so lines from the test
        // before must go first.
        journal.Clear();
        t.Host.Resources.RegisterTemplate(ProjectContext.ResourcePath, () =>
        {
            var go = new GameObject("AppTemplate");
            go.AddComponent<AppInstaller>();
            return go;
        });
    }

    public void Dispose() => t.Dispose();

    public interface IScore { int Points { get; set; } }
    public sealed class Score : IScore { public int Points { get; set; } }
    public interface ILevelInfo { string Name { get; } }
    public sealed class LevelInfo : ILevelInfo { public string Name => "level"; }

    public sealed class AppStarter : IInitializable
    {
        public void Initialize() => journal.Add("app initialize");
    }

    public sealed class AppInstaller : MonoInstaller
    {
        public override void InstallBindings()
        {
            journal.Add("app install");
            // The bus is installed in the application container; Consumer.Bus is filled from there
            // through the parent link, as LevelInstaller binds no bus.
            SignalBusInstaller.Install(Container);
            Container.Bind<IScore>().To<Score>().AsSingle();
            // Binding by interface registers AppStarter as an IInitializable, which is how
            // Initialize gets called although no component or test asks for the class.
            Container.BindInterfacesTo<AppStarter>().AsSingle();
        }
    }

    public sealed class LevelInstaller : MonoInstaller
    {
        public override void InstallBindings()
        {
            journal.Add("scene install");
            Container.Bind<ILevelInfo>().To<LevelInfo>().AsSingle();
        }
    }

    public sealed class Consumer : Component
    {
        public IScore? Score;
        public ILevelInfo? Level;
        [Inject] public SignalBus? Bus;

        /// <summary>
        /// Found by its name, without an attribute, whereas Bus is filled through [Inject]; the
        /// component covers both ways of injection at once.
        /// </summary>
        public void Construct(IScore score, ILevelInfo level)
        {
            Score = score;
            Level = level;
            journal.Add($"construct {name}");
        }

        /// <summary>
        /// The flag is worked out at the moment of waking, so an Awake that ran ahead of Construct
        /// would leave "injected=False" in the journal.
        /// </summary>
        protected internal override void Awake() => journal.Add($"awake {name} injected={Score is not null}");
        protected internal override void Start() => journal.Add($"start {name}");
    }

    public sealed class Injected : Component
    {
        public IScore? Score;
        public bool SawScoreInAwake;
        public void Construct(IScore score) => Score = score;
        /// <summary>
        /// Recorded here because looking at Score later could not tell whether it was set before or
        /// after Awake.
        /// </summary>
        protected internal override void Awake() => SawScoreInAwake = Score is not null;
    }

    public sealed class Spawner : Component
    {
        public GameObject? Template;
        public GameObject? Copy;
        public Injected? Added;
        private DiContainer? container;
        /// <summary>
        /// Asks for the container itself, which is resolved like any other contract.
        /// </summary>
        public void Construct(DiContainer c) => container = c;

        /// <summary>
        /// By Start the spawner has been injected, so container is set. Both calls happen after the
        /// scene's own objects were injected, which means Injected can get its score only from the
        /// container's methods.
        /// </summary>
        protected internal override void Start()
        {
            Copy = container!.InstantiatePrefab(Template!, new Vector3(1, 2, 3), Quaternion.Identity, transform);
            Added = container.InstantiateComponent<Injected>(gameObject);
        }
    }

    /// <summary>
    /// Two callers drive this class: the container calls Initialize if the instance is bound, and
    /// the engine calls Start in the frame loop.
    /// </summary>
    public sealed class SceneStarter : Component, IInitializable
    {
        public void Initialize() => journal.Add($"initialize {name}");
        protected internal override void Start() => journal.Add($"start {name}");
    }

    public sealed class StarterInstaller : MonoInstaller
    {
        public List<Component> Initializers = new();

        public override void InstallBindings()
        {
            // The runtime type is needed because the list's element type, Component, does not show
            // IInitializable. Each entry adds its own binding, so a component listed twice is
            // bound twice.
            foreach (var c in Initializers) Container.BindInterfacesTo(c.GetType()).FromInstance(c);
        }
    }

    /// <summary>
    /// ILevelInfo is bound by LevelInstaller, so a scene built without that installer cannot
    /// satisfy Construct.
    /// </summary>
    public sealed class NeedsMissing : Component
    {
        public bool Started;
        public void Construct(ILevelInfo level) { }
        protected internal override void Start() => Started = true;
    }

    public sealed class Ticker : ITickable, IDisposable
    {
        /// <summary>
        /// Set by the constructor, which lets a test reach the instance that the container made.
        /// </summary>
        public static Ticker? Last;
        public int Ticks;
        public bool Disposed;
        public Ticker() => Last = this;
        public void Tick() => Ticks++;
        public void Dispose() => Disposed = true;
    }

    public sealed class TickerInstaller : MonoInstaller
    {
        public override void InstallBindings() => Container.BindInterfacesTo<Ticker>().AsSingle();
    }

    /// <summary>
    /// The context's Installers list stays empty, so LevelInstaller has to be found in the scene.
    /// Hidden ends up inactive, which separates injection, which still reaches it, from Awake and
    /// Start, which do not. First is created before Hidden, and the expected journal depends on
    /// that order.
    /// </summary>
    private static void Level(Scene scene, bool withInstaller = true)
    {
        new GameObject("Context").AddComponent<SceneContext>();
        if (withInstaller) new GameObject("Installers").AddComponent<LevelInstaller>();
        new GameObject("First").AddComponent<Consumer>();
        var parent = new GameObject("Parent");
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(parent.transform);
        hidden.AddComponent<Consumer>();
        hidden.SetActive(false);
    }

    [Fact]
    public void Scene_objects_are_injected_after_the_application_bindings_and_before_any_Awake_or_Start()
    {
        t.Scene("Level", s => Level(s)).Host.Start("Level");
        t.Host.RunFrames(1);
        // Both construct lines come before the first awake line, so injection finishes for the
        // whole scene before anything wakes. Hidden has no awake or start line because it is
        // inactive.
        Assert.Equal(
        [
            "app install", "app initialize", "scene install",
            "construct First", "construct Hidden",
            "awake First injected=True",
            "start First",
        ], journal);
        var first = GameObject.Find("First")!.GetComponent<Consumer>()!;
        Assert.Equal("level", first.Level!.Name);
        Assert.NotNull(first.Bus);
        Assert.DoesNotContain(t.Host.Log, e => e.IsError);
    }

    [Fact]
    public void Application_context_is_installed_once_and_its_singletons_survive_scene_loads()
    {
        t.Scene("One", s => Level(s)).Scene("Two", s => Level(s)).Host.Start("One");
        t.Host.RunFrames(1);
        var firstScore = GameObject.Find("First")!.GetComponent<Consumer>()!.Score!;
        // The value 42 marks this instance; it must be read back through the consumer of the
        // second scene.
        firstScore.Points = 42;
        var firstLevel = GameObject.Find("First")!.GetComponent<Consumer>()!.Level;
        SceneManager.LoadScene("Two");
        // The load takes effect at the end of the first frame, and the second frame runs the new
        // scene.
        t.Host.RunFrames(2);
        var second = GameObject.Find("First")!.GetComponent<Consumer>()!;
        Assert.Same(firstScore, second.Score);
        Assert.Equal(42, second.Score!.Points);
        // LevelInfo is also bound AsSingle, but in the scene's container, so it is single per
        // scene and each load makes another.
        Assert.NotSame(firstLevel, second.Level);
        Assert.Single(journal, "app install");
        Assert.Single(journal, "app initialize");
        Assert.Equal(2, journal.Count(x => x == "scene install"));
        var app = ProjectContext.Instance;
        Assert.Equal("DontDestroyOnLoad", app.gameObject.scene.name);
        // This parent link is how a scene's consumers reach IScore, which only the application
        // container binds.
        Assert.Same(app.Container, SceneContext.For(SceneManager.GetActiveScene())!.Container.ParentContainer);
    }

    [Fact]
    public void Installers_listed_on_the_context_are_the_only_ones_run()
    {
        t.Scene("Level", s =>
        {
            var ctx = new GameObject("Context").AddComponent<SceneContext>();
            var used = new GameObject("Used").AddComponent<LevelInstaller>();
            new GameObject("Unused").AddComponent<LevelInstaller>();
            // One listed installer is enough to turn off the search of the scene. If both were
            // run, the journal would hold "scene install" twice.
            ctx.Installers.Add(used);
            new GameObject("First").AddComponent<Consumer>();
        }).Host.Start("Level");
        Assert.Single(journal, "scene install");
    }

    [Fact]
    public void Template_made_through_the_container_is_injected_before_its_Awake()
    {
        t.Scene("Level", s =>
        {
            Level(s);
            var template = GameObject.CreateTemplate("Pickup");
            template.AddComponent<Injected>();
            // A nested component makes the test cover the whole hierarchy of the copy: one
            // Injected on the root and one on the child give the two expected below.
            var child = new GameObject("Inner");
            child.transform.SetParent(template.transform);
            child.AddComponent<Injected>();
            new GameObject("Spawner").AddComponent<Spawner>().Template = template;
        }).Host.Start("Level");
        t.Host.RunFrames(1);
        var spawner = GameObject.Find("Spawner")!.GetComponent<Spawner>()!;
        var copies = spawner.Copy!.GetComponentsInChildren<Injected>(true);
        Assert.Equal(2, copies.Length);
        Assert.All(copies, c => Assert.True(c.SawScoreInAwake));
        Assert.Same(spawner.transform, spawner.Copy.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), spawner.Copy.transform.position);
        Assert.True(spawner.Added!.SawScoreInAwake);
        // The template itself is left as it was.
        Assert.Null(spawner.Template!.GetComponent<Injected>()!.Score);
    }

    [Fact]
    public void Initializable_scene_components_are_initialised_once_in_binding_order_before_the_scene_starts()
    {
        t.Scene("Level", s =>
        {
            new GameObject("Context").AddComponent<SceneContext>();
            var a = new GameObject("A").AddComponent<SceneStarter>();
            var b = new GameObject("B").AddComponent<SceneStarter>();
            var installer = new GameObject("Installers").AddComponent<StarterInstaller>();
            // Created as A, B but bound as B, A, B. Initialize follows the bindings and skips the
            // repeated B, while Start keeps to creation order, which gives "initialize B",
            // "initialize A", "start A", "start B".
            installer.Initializers.AddRange([b, a, b]);
        }).Host.Start("Level");
        t.Host.RunFrames(2);
        // A space before the capital picks the lines that end in an object's name and leaves out
        // "app install" and "app initialize".
        var sceneLines = journal.Where(x => x.Contains(" A") || x.Contains(" B")).ToList();
        Assert.Equal(["initialize B", "initialize A", "start A", "start B"], sceneLines);
    }

    [Fact]
    public void Scene_tickables_tick_each_frame_and_scene_disposables_are_disposed_with_the_scene()
    {
        t.Scene("Level", s =>
        {
            new GameObject("Context").AddComponent<SceneContext>();
            new GameObject("Installers").AddComponent<TickerInstaller>();
        }).Scene("Other", _ => { }).Host.Start("Level");
        // Three ticks for three frames means that ticking begins with the very first frame.
        t.Host.RunFrames(3);
        var ticker = Ticker.Last!;
        Assert.Equal(3, ticker.Ticks);
        Assert.False(ticker.Disposed);
        SceneManager.LoadScene("Other");
        t.Host.RunFrames(1); // the scene is replaced at the end of this frame
        Assert.True(ticker.Disposed);
        // The count is kept after disposal, so two more frames would show a ticker that is still
        // being driven.
        int ticks = ticker.Ticks;
        t.Host.RunFrames(2);
        Assert.Equal(ticks, ticker.Ticks);
    }

    [Fact]
    public void A_scene_object_with_an_unbound_dependency_is_reported_by_contract()
    {
        t.Scene("Level", s =>
        {
            new GameObject("Context").AddComponent<SceneContext>();
            new GameObject("Broken").AddComponent<NeedsMissing>();
        }).Host.Start("Level");
        // Host.Start does not throw for the failed injection; it ends up in the host's log as a
        // single error that names both contract and component.
        var error = Assert.Single(t.Host.Log, e => e.IsError);
        Assert.Contains("ILevelInfo", error.Message);
        Assert.Contains("NeedsMissing", error.Message);
    }

    [Fact]
    public void The_application_context_may_be_made_at_start_up_before_the_first_scene()
    {
        // The context made here must be reused by the scene's context later. Hence one "app
        // install", with "app initialize" straight after it at index 1, ahead of "scene install".
        t.Host.AddStartupHook(Engine.Hosting.StartupStage.BeforeFirstScene, "context", () => ProjectContext.EnsureIsInitialized());
        t.Scene("Level", s => Level(s)).Host.Start("Level");
        t.Host.RunFrames(1);
        Assert.Single(journal, "app install");
        Assert.Equal("app initialize", journal[1]);
        Assert.Equal("DontDestroyOnLoad", ProjectContext.Instance.gameObject.scene.name);
        Assert.NotNull(GameObject.Find("First")!.GetComponent<Consumer>()!.Score);
        Assert.DoesNotContain(t.Host.Log, e => e.IsError);
    }

    [Fact]
    public void Without_a_template_the_application_context_is_an_empty_persistent_context()
    {
        // A second host is used because the constructor has already registered the application
        // template on t's host.
        using var bare = new HostFixture();
        bare.Scene("Level", s => new GameObject("Context").AddComponent<SceneContext>()).Host.Start("Level");
        Assert.True(ProjectContext.HasInstance);
        Assert.Equal("ProjectContext", ProjectContext.Instance.name);
        Assert.NotNull(SceneContext.ContainerFor(GameObject.Find("Context")!).Resolve<DiContainer>());
        // Makes t's host current while bare is still alive; bare is disposed when the method
        // returns, and t after that in Dispose.
        t.Host.MakeCurrent();
    }
}
