/*
 * Turns a ground type into its friction and effect settings, and a scene object into its ground
 * component. Waking indexes the configured list by type and then picks the default; the static
 * lookups read those tables through the singleton instance. Without an instance, the two lookup
 * methods log an error and return a blank config or null, while the default-config getter first
 * tries to create one.
 */
using Engine;

namespace Tarvo;

/// <summary>
/// The scene's ground kinds and a cache from scene object to the component that describes its ground.
/// Wheels ask it every physics step.
/// </summary>
public sealed class GroundDetection : Singleton<GroundDetection>
{
    public GroundType DefaultGroundType = GroundType.Asphalt;
    public List<GroundConfig> Configs = new();
    [NonSerialized] public Dictionary<GameObject, IGroundEntity?> GroundsDictionary = new();
    [NonSerialized] public Dictionary<GroundType, GroundConfig> ConfigsDict = new();
    [NonSerialized] public GroundConfig? DefaultGroundConfig;

    protected override void AwakeSingleton()
    {
        ConfigsDict = new Dictionary<GroundType, GroundConfig>();
        foreach (var c in Configs)
        {
            // The first config of a type wins; a later duplicate is logged and ignored.
            if (!ConfigsDict.TryAdd(c.GroundType, c)) Debug.LogError("Has duplicate type configs");
        }
        // Must follow the loop, since the lookup reads the filled dictionary.
        DefaultGroundConfig = GetGroundConfig(DefaultGroundType);
    }

    /// <summary>The default ground; creates the scene's detection from the settings' template when there is none.</summary>
    public static GroundConfig? GetDefaultGroundConfig
    {
        get
        {
            if (Instance is null)
            {
                var template = B.ResourcesSettings.DefaultGroundDetection;
                if (template is not null) Instantiate(template);
                Debug.Log("GroundDetection has been created");
            }
            // Read again because instantiating the template may have set the instance; still null
            // without a template.
            return Instance?.DefaultGroundConfig;
        }
    }

    public static GroundConfig GetGroundConfig(GroundType type)
    {
        var inst = Instance;
        if (inst is null)
        {
            Debug.LogError("Scene without GroundDetection");
            return new GroundConfig();
        }
        if (inst.ConfigsDict.TryGetValue(type, out var c)) return c;
        // While waking, the default is still null, so an unlisted default type yields a blank
        // config with stiffness 0.
        return inst.DefaultGroundConfig ?? new GroundConfig();
    }

    public static IGroundEntity? GetGroundEntity(GameObject obj)
    {
        var inst = Instance;
        if (inst is null)
        {
            Debug.LogError("Scene without GroundDetection");
            return null;
        }
        if (inst.GroundsDictionary.TryGetValue(obj, out var e)) return e;
        e = obj.GetComponent<IGroundEntity>();
        // A null result is cached too, so objects without a ground component are searched only
        // once; one added later goes unseen while the entry stays.
        inst.GroundsDictionary[obj] = e;
        return e;
    }
}
