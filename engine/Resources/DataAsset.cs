namespace Engine;

/// <summary>
/// A data asset: a record loaded from a JSON file under the resources folder (the settings, the car catalogue,
/// level lists…), or made in code with <see cref="CreateInstance{T}"/>. Public fields and properties are read.
/// </summary>
/// <remarks>
/// An asset read from its file is checked once, when it is loaded: every number must be finite, and
/// <see cref="Validate"/> adds the asset's own ranges. An asset that fails is refused as a whole with one error
/// naming the asset and the field; the copy the game shipped with is used in its place when there is one.
/// </remarks>
public abstract class DataAsset : EngineObject
{
    public static T CreateInstance<T>() where T : DataAsset, new() => new();

    /// <summary>Runs after the asset was read from its file.</summary>
    protected internal virtual void OnLoaded() { }

    /// <summary>Notes every value outside its range (after the check that every number is finite).</summary>
    protected internal virtual void Validate(DataCheck check) { }
}
