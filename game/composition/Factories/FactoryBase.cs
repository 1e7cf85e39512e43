using Engine;
using Infrastructure.AssetManagement;

namespace Infrastructure.Factories;

/// <summary>
/// Base of factories that make objects from resources and register the components of them that read or write
/// progress, until the next <see cref="Cleanup"/> (at each scene switch).
/// </summary>
public abstract class FactoryBase : IFactory
{
    protected readonly IAssetProvider _assetProvider;

    protected FactoryBase(IAssetProvider assetProvider) => _assetProvider = assetProvider;

    public List<ISaveProgressReader> ProgressReaders { get; } = new();
    public List<ISavedProgress> SavedProgresses { get; } = new();

    public void Cleanup()
    {
        ProgressReaders.Clear();
        SavedProgresses.Clear();
    }

    /// <summary>A plain copy of the resource at <paramref name="pathPrefab"/> with its progress watchers registered.</summary>
    protected GameObject InstantiateRegistered(string pathPrefab)
    {
        var go = _assetProvider.Instantiate<GameObject>(pathPrefab, null);
        RegisterProgressWatchers(go);
        return go;
    }

    /// <summary>As <see cref="InstantiateRegistered(string)"/>, placed at <paramref name="pos"/>.</summary>
    protected GameObject InstantiateRegistered(string pathPrefab, Vector3 pos)
    {
        var go = InstantiateRegistered(pathPrefab);
        go.transform.position = pos;
        return go;
    }

    /// <summary>Registers every progress reader among the components of the object and its children.</summary>
    protected void RegisterProgressWatchers(GameObject gameObject)
    {
        foreach (var reader in gameObject.GetComponentsInChildren<ISaveProgressReader>(true)) Register(reader);
    }

    public void RegisterEntity(ISaveProgressReader progressEntity) => Register(progressEntity);

    protected void Register(ISaveProgressReader progressReader)
    {
        if (progressReader is ISavedProgress writer) SavedProgresses.Add(writer);
        ProgressReaders.Add(progressReader);
    }
}
