using Engine;
using Engine.DI;
using Engine.Scenes;

namespace Infrastructure.AssetManagement;

/// <summary>
/// Resource loading and template copies. Injected copies are made by the active scene's container when that scene
/// has a context (so scene bindings are visible too), else by the container this provider was made with; they
/// belong to the active scene and are destroyed with it.
/// </summary>
public sealed class AssetProvider : IAssetProvider
{
    private readonly DiContainer _container;

    public AssetProvider(DiContainer container) => _container = container;

    public T Instantiate<T>(T template) where T : EngineObject => EngineObject.Instantiate(template);

    public T Instantiate<T>(string path, Transform? parent) where T : EngineObject
    {
        var asset = Load<T>(path);
        return parent is null ? EngineObject.Instantiate(asset) : EngineObject.Instantiate(asset, parent);
    }

    public T? InstantiateContainer<T>(string path) where T : Component
        => InstantiateContainer<T>(Load<GameObject>(path), Vector3.Zero, Quaternion.Identity, null);

    public T? InstantiateContainer<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        return InstantiateContainer<T>(template.gameObject, position, rotation, null);
    }

    public T? InstantiateContainer<T>(string path, Transform? parent) where T : Component
    {
        var template = Load<GameObject>(path);
        return Container().InstantiatePrefab(template, parent).GetComponent<T>();
    }

    // Made directly at the top level of the active scene: an empty scene has no first root object to start under.
    private T? InstantiateContainer<T>(GameObject template, Vector3 position, Quaternion rotation, Transform? parent) where T : Component
        => Container().InstantiatePrefab(template, position, rotation, parent).GetComponent<T>();

    private DiContainer Container()
        => SceneContext.For(SceneManager.GetActiveScene())?.ContainerOrNull is { IsInstalled: true } scene ? scene : _container;

    private static T Load<T>(string path) where T : class
        => Resources.Load<T>(path) ?? throw new AssetNotFoundException(path);
}
