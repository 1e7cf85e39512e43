/*
 * Checks how the asset provider copies templates: what gets injected, whether that happens before
 * Awake, and which scene and parent the copy ends up in. The constructor registers scenes and
 * templates, loads "Level" and runs a frame, so the bindings are in place when a test begins.
 * Bindings come from two levels: AppInstaller supplies the greeting and the provider for the whole
 * project, LevelInstaller supplies ILevelThing for the level scene. The tests resolve the provider
 * from the project container and then inspect the copies it returns.
 */
using Engine;
using Engine.DI;
using Engine.Scenes;
using Infrastructure.AssetManagement;

namespace Game.Tests.StaticData;

/// <summary>Template copies made through the container in a level scene.</summary>
public sealed class AssetProviderTests : IDisposable
{
    private readonly HostFixture t;

    public interface IGreeting { string Text { get; } }
    public sealed class Greeting : IGreeting { public string Text => "hello"; }
    public interface ILevelThing;
    public sealed class LevelThing : ILevelThing;

    public sealed class AppInstaller : MonoInstaller
    {
        public override void InstallBindings()
        {
            Container.Bind<IGreeting>().To<Greeting>().AsSingle();
            Container.Bind<IAssetProvider>().To<AssetProvider>().AsSingle();
        }
    }

    public sealed class LevelInstaller : MonoInstaller
    {
        public override void InstallBindings() => Container.Bind<ILevelThing>().To<LevelThing>().AsSingle();
    }

    /// <summary>
    /// Needs one binding from the project and one from the level, so a complete injection shows
    /// that the scene's bindings were used and not just the project's.
    /// </summary>
    public sealed class Pickup : Component
    {
        public IGreeting? Greeting;
        public ILevelThing? Thing;
        public bool InjectedBeforeAwake;
        public void Construct(IGreeting greeting, ILevelThing thing) { Greeting = greeting; Thing = thing; }
        /// <summary>
        /// Records the order while it happens. Once a copy is returned, a filled Greeting alone
        /// would not tell whether Construct ran before or after Awake.
        /// </summary>
        protected override void Awake() => InjectedBeforeAwake = Greeting is not null;
    }

    /// <summary>
    /// Asks only for the project-wide greeting, so it can be injected in a scene that has no
    /// LevelInstaller.
    /// </summary>
    public sealed class AppPickup : Component
    {
        public IGreeting? Greeting;
        public bool InjectedBeforeAwake;
        public void Construct(IGreeting greeting) => Greeting = greeting;
        protected override void Awake() => InjectedBeforeAwake = Greeting is not null;
    }

    public AssetProviderTests()
    {
        t = HostFixture.Started(setup: h =>
        {
            h.Scenes.Register("Level", _ =>
            {
                new GameObject("Context").AddComponent<SceneContext>();
                new GameObject("Installers").AddComponent<LevelInstaller>();
            });
            h.Scenes.Register("Other", _ => { });
            // Registered under the path of the project context, this template brings in
            // AppInstaller, without which Assets could not resolve the provider.
            h.Resources.RegisterTemplate(ProjectContext.ResourcePath, () => new GameObject("App", typeof(AppInstaller)));
            h.Resources.RegisterTemplate("Prefabs/Test/Pickup", () => new GameObject("Pickup", typeof(Pickup)));
            h.Resources.RegisterTemplate("Prefabs/Test/AppPickup", () => new GameObject("AppPickup", typeof(AppPickup)));
        });
        SceneManager.LoadScene("Level");
        t.Host.RunFrames(1);
    }

    public void Dispose() => t.Dispose();

    private IAssetProvider Assets => ProjectContext.Instance.Container.Resolve<IAssetProvider>();

    [Fact]
    public void A_copy_by_path_is_injected_before_Awake_with_the_scene_bindings_and_dies_with_the_scene()
    {
        var pickup = Assets.InstantiateContainer<Pickup>("Prefabs/Test/Pickup")!;
        Assert.True(pickup.InjectedBeforeAwake);
        Assert.Equal("hello", pickup.Greeting!.Text);
        Assert.NotNull(pickup.Thing);
        Assert.Null(pickup.transform.parent);
        Assert.Equal("Level", pickup.gameObject.scene.name);
        SceneManager.LoadScene("Other");
        t.Host.RunFrames(1);
        // Uses the engine's == operator, which treats a destroyed component as null. The C#
        // reference itself is still set, so Assert.Null would not do here.
        Assert.True(pickup == null);
    }

    /// <summary>
    /// The overload with a pose leaves the copy without a parent at the given position; the
    /// overload with a parent keeps it attached there, and injection still precedes Awake.
    /// </summary>
    [Fact]
    public void A_copy_from_a_template_takes_the_pose_and_one_under_a_parent_stays_there()
    {
        var template = Resources.Load<Pickup>("Prefabs/Test/Pickup")!;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var placed = Assets.InstantiateContainer(template, new Vector3(1, 2, 3), rotation)!;
        Assert.Equal(new Vector3(1, 2, 3), placed.transform.position);
        Assert.Null(placed.transform.parent);
        var parent = new GameObject("Parent").transform;
        var child = Assets.InstantiateContainer<Pickup>("Prefabs/Test/Pickup", parent)!;
        Assert.Same(parent, child.transform.parent);
        Assert.True(child.InjectedBeforeAwake);
    }

    [Fact]
    public void An_empty_active_scene_is_no_obstacle()
    {
        // "Blank" has no SceneContext, so the copy has to be injected from the project's bindings
        // alone. It must still be placed in this active scene and not in "Level".
        SceneManager.SetActiveScene(SceneManager.CreateScene("Blank"));
        var pickup = Assets.InstantiateContainer<AppPickup>("Prefabs/Test/AppPickup")!;
        Assert.Equal("Blank", pickup.gameObject.scene.name);
        Assert.True(pickup.InjectedBeforeAwake);
    }

    [Fact]
    public void Plain_copies_are_not_injected_and_missing_paths_are_named()
    {
        // Instantiate does not call Construct, so Greeting stays null even though the same
        // template is injected through InstantiateContainer.
        var plain = Assets.Instantiate<Pickup>("Prefabs/Test/Pickup", null);
        Assert.Null(plain.Greeting);
        Assert.Equal("Failed to load asset at path: Prefabs/None",
            Assert.Throws<AssetNotFoundException>(() => Assets.InstantiateContainer<Pickup>("Prefabs/None")).Message);
        // The two failures differ: an unknown path throws with the path in its message, while an
        // existing template that lacks the requested component returns null. Callers have to
        // handle both.
        Assert.Null(Assets.InstantiateContainer<Engine.Camera>("Prefabs/Test/Pickup"));
    }
}
