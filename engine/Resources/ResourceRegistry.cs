namespace Engine;

/// <summary>
/// What <see cref="Resources"/> can load: templates built by code under a path, assets registered by code
/// (clips, fonts, materials…), and text / JSON files under the resources folder. Paths use '/' and no extension.
/// </summary>
public sealed class ResourceRegistry
{
    private static readonly string[] TextExtensions = [".json", ".txt", ".xml", ".csv", ".bytes"];
    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, Func<GameObject>> templateBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> assetFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object?> fileCache = new();

    internal ResourceRegistry(EngineRuntime runtime, string root)
    {
        this.runtime = runtime;
        Root = Path.GetFullPath(root);
    }

    /// <summary>The folder of text and JSON data assets.</summary>
    public string Root { get; set; }

    /// <summary>Registers a template; <paramref name="build"/> runs once, on first load, and makes a template object.</summary>
    public void RegisterTemplate(string path, Func<GameObject> build)
    {
        path = Normalize(path);
        templateBuilders[path] = build;
        templates.Remove(path);
    }

    /// <summary>Registers an asset made by code (a clip, a material, a data record), built on first load.</summary>
    public void RegisterAsset(string path, Func<object> build)
    {
        path = Normalize(path);
        assetFactories[path] = build;
        assets.Remove(path);
    }

    public void RegisterAsset(string path, object asset)
    {
        path = Normalize(path);
        assets[path] = asset;
        assetFactories.Remove(path);
    }

    public bool HasTemplate(string path) => templateBuilders.ContainsKey(Normalize(path));

    internal static string Normalize(string path)
    {
        path = path.Replace('\\', '/').Trim().TrimStart('/');
        return path;
    }

    /// <summary>Null for a path that escapes the resources folder (".." or rooted), so outside input cannot reach other files.</summary>
    private string? FileBase(string path)
    {
        if (path.Length == 0 || path.Split('/').Any(p => p == ".." || p == ".") || Path.IsPathRooted(path) || path.Contains(':')) return null;
        var full = Path.GetFullPath(Path.Combine(Root, path));
        return full.StartsWith(Root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    internal GameObject? GetTemplate(string path)
    {
        if (templates.TryGetValue(path, out var t) && t) return t;
        if (!templateBuilders.TryGetValue(path, out var build)) return null;
        runtime.BuildingTemplates++;
        try
        {
            t = build();
            t.isTemplate = true;
        }
        catch (Exception ex)
        {
            Debug.LogException(new InvalidOperationException($"Building template '{path}' failed: {ex.Message}", ex));
            return null;
        }
        finally
        {
            runtime.BuildingTemplates--;
        }
        templates[path] = t;
        return t;
    }

    /// <summary>Readers of media files (sounds, fonts, pictures) by asset type, given the path without its extension.</summary>
    internal static readonly Dictionary<Type, Func<string, object?>> FileLoaders = MediaFileLoaders.Create();

    internal object? Load(string path, Type type)
    {
        path = Normalize(path);
        if (typeof(GameObject) == type || typeof(Component).IsAssignableFrom(type))
        {
            var t = GetTemplate(path);
            if (t is null) return null;
            return type == typeof(GameObject) ? t : t.GetComponent(type);
        }
        if (type == typeof(object) && GetTemplate(path) is { } any) return any;
        if (!assets.TryGetValue(path, out var asset) && assetFactories.TryGetValue(path, out var factory))
        {
            try { asset = factory(); assets[path] = asset; }
            catch (Exception ex) { Debug.LogException(new InvalidOperationException($"Building asset '{path}' failed: {ex.Message}", ex)); }
        }
        if (asset is not null && type.IsInstanceOfType(asset)) return asset;
        return LoadFile(path, type);
    }

    private object? LoadFile(string path, Type type)
    {
        if (fileCache.TryGetValue((path, type), out var cached)) return cached;
        object? result = null;
        var basePath = FileBase(path);
        if (basePath is not null)
        {
            if (type == typeof(TextAsset) || type == typeof(object))
            {
                foreach (var ext in TextExtensions)
                {
                    var f = basePath + ext;
                    if (!File.Exists(f)) continue;
                    var bytes = File.ReadAllBytes(f);
                    result = new TextAsset(System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'), bytes) { name = Path.GetFileName(path) };
                    break;
                }
            }
            else if (FileLoaders.TryGetValue(type, out var loader))
            {
                try { result = loader(basePath); }
                catch (Exception ex) { Debug.LogError($"Resource '{path}' could not be read as {type.Name}: {ex.Message}"); }
                if (result is EngineObject eo && string.IsNullOrEmpty(eo.name)) eo.name = Path.GetFileName(path);
            }
            else if (typeof(DataAsset).IsAssignableFrom(type) && File.Exists(basePath + ".json"))
            {
                try
                {
                    var text = File.ReadAllText(basePath + ".json");
                    var data = (DataAsset?)Json.FromJson(text, type);
                    if (data is not null)
                    {
                        data.name = Path.GetFileName(path);
                        data.OnLoaded();
                    }
                    result = data;
                }
                catch (Exception ex)
                {
                    Debug.LogError($"Data asset '{path}' could not be read as {type.Name}: {ex.Message}");
                }
            }
        }
        fileCache[(path, type)] = result;
        return result;
    }

    /// <summary>Every path under <paramref name="folder"/> (registered or on disk), ordinal order.</summary>
    internal IEnumerable<string> PathsUnder(string folder)
    {
        folder = Normalize(folder).TrimEnd('/');
        string prefix = folder.Length == 0 ? "" : folder + "/";
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var k in templateBuilders.Keys.Concat(assetFactories.Keys).Concat(assets.Keys))
            if (k.StartsWith(prefix, StringComparison.Ordinal)) set.Add(k);
        var dir = folder.Length == 0 ? Root : FileBase(folder);
        if (dir is not null && Directory.Exists(dir))
        {
            foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                var rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
                set.Add(rel[..^Path.GetExtension(rel).Length]);
            }
        }
        return set;
    }
}
