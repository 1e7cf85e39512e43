using Engine.Scenes;

namespace Engine.DI;

/// <summary>
/// A scene's context. Put one on an object of each scene that uses injection. It wakes before the scene's other
/// components (execution order −9000): it makes sure the application context exists, builds the scene's
/// container (parent: the application's) from its installers (those listed, else every
/// <see cref="MonoInstaller"/> of the scene), then injects every component of every object of the scene, active
/// or not, before their Awake. Its <see cref="IInitializable"/> bindings are initialised in its Start, the first
/// Start of the scene. Objects made later through <see cref="DiContainer.InstantiatePrefab(EngineObject, Transform?)"/>
/// and its relatives are injected by the container that makes them. The container is disposed with the scene.
/// </summary>
[ExecutionOrder(-9000)]
public sealed class SceneContext : Context
{
    /// <summary>The context of a loaded scene, or null.</summary>
    public static SceneContext? For(Scene scene)
    {
        var reg = EngineRuntime.Current?.FindSystem<ContextRegistry>();
        return reg is not null && reg.Scenes.TryGetValue(scene, out var c) && c ? c : null;
    }

    /// <summary>The container of the scene <paramref name="gameObject"/> lives in, or the application's when that scene has no context.</summary>
    public static DiContainer ContainerFor(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        return For(gameObject.scene)?.ContainerOrNull ?? ProjectContext.Instance.Container;
    }

    protected internal override void Awake()
    {
        var scene = gameObject.scene;
        var reg = ContextRegistry.Current;
        if (reg.Scenes.TryGetValue(scene, out var other) && other && !ReferenceEquals(other, this))
        {
            Debug.LogError($"Scene '{scene.name}' has more than one SceneContext; the one on '{name}' is ignored.");
            enabled = false;
            return;
        }
        reg.Scenes[scene] = this;
        Install(ProjectContext.EnsureIsInitialized().Container);
    }

    protected internal override void Start() => InitializeContainer();

    protected override IEnumerable<MonoInstaller> FindInstallers()
        => gameObject.scene.GetRootGameObjects().SelectMany(r => r.GetComponentsInChildren<MonoInstaller>(true));

    protected override IEnumerable<GameObject> InjectableRoots() => gameObject.scene.GetRootGameObjects();

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        var reg = EngineRuntime.Current?.FindSystem<ContextRegistry>();
        if (reg is null) return;
        foreach (var (scene, c) in reg.Scenes.ToArray())
            if (ReferenceEquals(c, this)) reg.Scenes.Remove(scene);
    }
}
