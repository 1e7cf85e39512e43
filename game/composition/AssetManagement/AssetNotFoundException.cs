namespace Infrastructure.AssetManagement;

/// <summary>A resource the game expects is missing: "Failed to load asset at path: " and the path.</summary>
public sealed class AssetNotFoundException(string path) : Exception("Failed to load asset at path: " + path)
{
    public string Path { get; } = path;
}
