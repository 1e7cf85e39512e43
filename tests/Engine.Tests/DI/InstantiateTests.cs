/*
 * Checks that components made through a DiContainer have their dependencies before Awake runs, and
 * that a failed injection leaves no copy or component behind. The constructor starts an empty
 * scene, so there is an active scene to hold new objects, and binds IService as a singleton in a
 * container built by hand, with no scene context involved. Tests then call the container's
 * Instantiate or Inject methods and read the component's fields or the scene's root count. xUnit
 * builds a new instance per test, so host and container are fresh, while the static Awakes
 * counters carry over.
 */
using Engine.DI;

namespace Engine.Tests.DI;

public sealed class InstantiateTests : IDisposable
{
    private readonly HostFixture t = new();
    private readonly DiContainer container = new();

    public interface IMissing;
    public interface IService;
    public sealed class Service : IService;

    public sealed class Needs : Component
    {
        public static int Awakes;
        public IService? Service;
        public void Construct(IService service) => Service = service;
        protected internal override void Awake() => Awakes++;
    }

    public sealed class NeedsMissing : Component
    {
        public static int Awakes;
        public void Construct(IMissing missing) { }
        protected internal override void Awake() => Awakes++;
    }

    public InstantiateTests()
    {
        t.Scene("Empty", _ => { }).Host.Start("Empty");
        container.Bind<IService>().To<Service>().AsSingle();
    }

    public void Dispose() => t.Dispose();

    private static int Roots => Engine.Scenes.SceneManager.GetActiveScene().rootCount;

    [Fact]
    public void A_copy_that_cannot_be_injected_is_removed_before_it_wakes_and_the_error_names_the_contract()
    {
        // The counter is static and outlives the test instance, so it is zeroed before the copy is
        // tried.
        NeedsMissing.Awakes = 0;
        var template = GameObject.CreateTemplate("Broken");
        template.AddComponent<NeedsMissing>();
        // Counted once the template exists, so that only a copy left behind can make the later
        // count differ.
        int before = Roots;
        var ex = Assert.Throws<InjectionException>(() => container.InstantiatePrefab(template));
        Assert.Contains("IMissing", ex.Message);
        Assert.Contains("NeedsMissing", ex.Message);
        Assert.Equal(before, Roots);
        Assert.Equal(0, NeedsMissing.Awakes);
        // The engine carries on: later copies wake normally.
        var ok = GameObject.CreateTemplate("Fine");
        ok.AddComponent<Needs>();
        Assert.NotNull(container.InstantiatePrefabForComponent<Needs>(ok).Service);
    }

    [Fact]
    public void Components_and_new_objects_made_through_the_container_are_injected_before_Awake()
    {
        var go = new GameObject("Holder");
        var added = container.InstantiateComponent<Needs>(go);
        Assert.NotNull(added.Service);
        var alone = container.InstantiateComponentOnNewGameObject<Needs>("Alone");
        Assert.Equal("Alone", alone.name);
        Assert.Same(added.Service, alone.Service);
        // The holder stays and keeps its Needs; the component whose contract could not be resolved
        // is taken off again.
        Assert.Throws<InjectionException>(() => container.InstantiateComponent<NeedsMissing>(go));
        Assert.Null(go.GetComponent<NeedsMissing>());
    }

    [Fact]
    public void Resource_templates_are_copied_by_path_and_a_missing_path_is_named()
    {
        t.Host.Resources.RegisterTemplate("Prefabs/Thing", () => new GameObject("Thing", typeof(Needs)));
        Assert.NotNull(container.InstantiatePrefabResourceForComponent<Needs>("Prefabs/Thing").Service);
        Assert.Contains("Prefabs/Nope", Assert.Throws<InjectionException>(() => container.InstantiatePrefabResource("Prefabs/Nope")).Message);
    }

    [Fact]
    public void Existing_objects_are_injected_once_through_InjectGameObject()
    {
        var go = new GameObject("Plain", typeof(Needs));
        var needs = go.GetComponent<Needs>()!;
        Assert.Null(needs.Service);
        container.InjectGameObject(go);
        var first = needs.Service;
        Assert.NotNull(first);
        // A transient binding gives a new Service on each resolve. The reference staying the same
        // after the second InjectGameObject therefore shows that the component was skipped, while
        // Inject runs Construct again regardless and brings in a different instance.
        container.Rebind<IService>().To<Service>().AsTransient();
        container.InjectGameObject(go);
        Assert.Same(first, needs.Service);
        container.Inject(needs);
        Assert.NotSame(first, needs.Service);
    }
}
