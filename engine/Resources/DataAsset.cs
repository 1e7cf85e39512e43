namespace Engine;

/// <summary>
/// A data asset: a record loaded from a JSON file under the resources folder (the settings, the car catalogue,
/// level lists…), or made in code with <see cref="CreateInstance{T}"/>. Public fields and properties are read.
/// </summary>
public abstract class DataAsset : EngineObject
{
    public static T CreateInstance<T>() where T : DataAsset, new() => new();

    /// <summary>Runs after the asset was read from its file.</summary>
    protected internal virtual void OnLoaded() { }
}
