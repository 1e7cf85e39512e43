namespace Content;

/// <summary>
/// The data files of the resources folder as the game shipped them, kept inside this assembly, so that a file
/// damaged or edited on disk can be replaced by its shipped copy (see <c>ResourceRegistry.ShippedCopies</c>).
/// </summary>
public static class ShippedResources
{
    private const string Prefix = "Shipped/";

    /// <summary>The shipped bytes of a resource file ("Data/Cars/CarsData.json"), or null when none was shipped.</summary>
    public static byte[]? Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        using var stream = typeof(ShippedResources).Assembly.GetManifestResourceStream(Prefix + path.Replace('\\', '/').TrimStart('/'));
        if (stream is null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
