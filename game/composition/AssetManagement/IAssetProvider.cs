using Engine;
using Infrastructure.Services;

namespace Infrastructure.AssetManagement;

/// <summary>
/// Loads resources and copies templates: plainly (<c>Instantiate</c>) or through the dependency-injection container,
/// so the copy's components receive their services before they wake (<c>InstantiateContainer</c>). A missing
/// resource raises <see cref="AssetNotFoundException"/> ("Failed to load asset at path: " and the path).
/// </summary>
public interface IAssetProvider : IService
{
    /// <summary>A plain copy of <paramref name="template"/>; no injection.</summary>
    T Instantiate<T>(T template) where T : EngineObject;

    /// <summary>A plain copy of the resource of type <typeparamref name="T"/> at <paramref name="path"/>, under <paramref name="parent"/> when given.</summary>
    T Instantiate<T>(string path, Transform? parent) where T : EngineObject;

    /// <summary>An injected copy of the template at <paramref name="path"/> at the top level of the active scene; its root <typeparamref name="T"/>, or null.</summary>
    T? InstantiateContainer<T>(string path) where T : Component;

    /// <summary>An injected copy of <paramref name="template"/> at a pose, at the top level of the active scene; its root <typeparamref name="T"/>, or null.</summary>
    T? InstantiateContainer<T>(T template, Vector3 position, Quaternion rotation) where T : Component;

    /// <summary>An injected copy of the template at <paramref name="path"/> under <paramref name="parent"/>; its root <typeparamref name="T"/>, or null.</summary>
    T? InstantiateContainer<T>(string path, Transform? parent) where T : Component;
}
