using System.Runtime.CompilerServices;
using Engine;
using Infrastructure.StaticData;

namespace Additions;

/// <summary>
/// Finds the drive configurations of a car type: the <see cref="CarConfig"/> assets under "Data/Cars/Configs/"
/// whose names start with the type's name. Each type is looked up once per run and the list (empty or not) kept.
/// </summary>
public static class ConfigLoader
{
    public const string ConfigsFolder = "Data/Cars/Configs/";

    // One cache per running game, so that hosts started one after another in a process do not share it.
    private static readonly ConditionalWeakTable<EngineRuntime, Dictionary<CarType, List<CarConfig>>> caches = new();

    private static Dictionary<CarType, List<CarConfig>> _cachedConfigs => caches.GetValue(EngineRuntime.Require(), _ => new());

    public static List<CarConfig> LoadConfigs(CarType carType)
    {
        var cache = _cachedConfigs;
        if (cache.TryGetValue(carType, out var cached)) return cached;
        var prefix = carType.ToString();
        var list = Resources.LoadAll<CarConfig>(ConfigsFolder)
            .Where(c => c.name.StartsWith(prefix, StringComparison.Ordinal))
            .ToList();
        if (list.Count == 0) Debug.Log("<color=red><b>No configs found for car type: " + prefix + "</b></color>");
        cache[carType] = list;
        return list;
    }

    /// <summary>The text after the first "_"; the whole name when there is none or it is the last character.</summary>
    public static string GetConfigType(string configName)
    {
        ArgumentNullException.ThrowIfNull(configName);
        int i = configName.IndexOf('_');
        return i < 0 || i == configName.Length - 1 ? configName : configName[(i + 1)..];
    }
}
