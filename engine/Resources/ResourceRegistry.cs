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
                    byte[] bytes;
                    try { bytes = File.ReadAllBytes(f); }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        Debug.LogError($"Resource '{path}' cannot be read ({ex.Message}); it is not loaded.");
                        break;
                    }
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
                result = LoadDataAsset(path, type, basePath + ".json");
            }
        }
        fileCache[(path, type)] = result;
        return result;
    }

    /// <summary>
    /// Reads a resource file (its path with the extension, "Data/Cars/CarsData.json") as the game shipped it, or
    /// gives null when the game shipped no such file. A data asset whose file in the resources folder cannot be read
    /// or is refused by its checks is taken from here instead.
    /// </summary>
    public Func<string, byte[]?>? ShippedCopies { get; set; }

    /// <summary>
    /// The data asset of <paramref name="file"/>, checked; when it cannot be read or is refused, one error naming
    /// the asset and the field, and the shipped copy in its place (null when there is no good one).
    /// </summary>
    private DataAsset? LoadDataAsset(string path, Type type, string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Refused(path, type, $"its file cannot be read ({ex.Message})");
        }
        var data = ReadDataAsset(path, type, bytes, out var problem);
        return problem is null ? data : Refused(path, type, problem);
    }

    private DataAsset? Refused(string path, Type type, string problem)
    {
        var shipped = ShippedCopies?.Invoke(path + ".json");
        var fallback = shipped is null ? null : ReadDataAsset(path, type, shipped, out var shippedProblem) is { } d && shippedProblem is null ? d : null;
        Debug.LogError($"Data asset '{path}' is refused: {problem}. "
            + (fallback is not null ? "The copy the game shipped with is used instead." : "The game shipped no good copy of it, so it is not loaded."));
        return fallback;
    }

    /// <summary>Reads and checks one data asset; <paramref name="problem"/> says why it is refused (null when it is not).</summary>
    private static DataAsset? ReadDataAsset(string path, Type type, byte[] bytes, out string? problem)
    {
        DataAsset? data;
        try
        {
            data = (DataAsset?)Json.FromJson(System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'), type);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problem = $"it is not a valid {type.Name} ({ex.Message})";
            return null;
        }
        if (data is null)
        {
            problem = "its file holds null";
            return null;
        }
        var check = new DataCheck();
        check.AllFinite(data);
        try { data.Validate(check); }
        catch (Exception ex) when (ex is NullReferenceException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            check.Fail("(the asset)", $"could not be checked ({ex.Message})");
        }
        if (!check.IsValid)
        {
            var p = check.Problems;
            problem = p[0] + (p.Count > 1 ? $" (and {p.Count - 1} more: {string.Join("; ", p.Skip(1).Take(5))}{(p.Count > 6 ? "; …" : "")})" : "");
            return null;
        }
        data.name = Path.GetFileName(path);
        data.OnLoaded();
        problem = null;
        return data;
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
