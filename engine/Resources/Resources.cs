namespace Engine;

/// <summary>
/// Loads templates and assets by path ("Prefabs/Car/CarHeals", "Data/Cars"). A missing resource gives null,
/// never an exception. Templates come back as templates: copy them with Instantiate.
/// </summary>
public static class Resources
{
    private static ResourceRegistry R => EngineRuntime.Require().Resources;

    public static T? Load<T>(string path) where T : class => R.Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type) => R.Load(path, type);

    public static object? Load(string path) => R.Load(path, typeof(object));

    /// <summary>Whether a template is registered under <paramref name="path"/>; nothing is built to tell.</summary>
    public static bool HasTemplate(string path) => R.HasTemplate(path);

    /// <summary>Every resource of this type under a folder, in ordinal order of their paths.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
        => R.PathsUnder(folder).Select(p => R.Load(p, typeof(T)) as T).Where(x => x is not null).Cast<T>().ToArray();

    /// <summary>Loads on the next frame; the operation's <see cref="ResourceRequest.asset"/> holds the result.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var req = new ResourceRequest();
        var rt = EngineRuntime.Require();
        rt.Post(() =>
        {
            req.asset = rt.Resources.Load(path, typeof(T));
            req.Complete();
        });
        return req;
    }

    public static void UnloadUnusedAssets() { }
}

public sealed class ResourceRequest : AsyncOperation
{
    public object? asset { get; internal set; }
}
