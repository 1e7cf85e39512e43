using Additions;
using Content.Cars;
using Engine;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Race;

/// <summary>
/// AI cars for a level: a car of the catalogue with one of its shipped drive configurations ("Race" or "Drift")
/// and a race or drift driver on a route, placed under a level object (so it shows and hides with it).
/// </summary>
public static class AIFleet
{
    /// <summary>A race-driven car of <paramref name="type"/> at <paramref name="position"/> heading <paramref name="yaw"/> degrees.</summary>
    public static RaceAIControl Race(CarType type, Vector3 position, float yaw, AIPath route, Transform? parent = null)
        => Car<RaceAIControl>(type, "Race", position, yaw, route, AIConfigs.Race(), parent);

    /// <summary>A drift-driven car of <paramref name="type"/> at <paramref name="position"/> heading <paramref name="yaw"/> degrees.</summary>
    public static DriftAIControl Drift(CarType type, Vector3 position, float yaw, AIPath route, Transform? parent = null)
        => Car<DriftAIControl>(type, "Drift", position, yaw, route, AIConfigs.Drift(), parent);

    private static T Car<T>(CarType type, string kind, Vector3 position, float yaw, AIPath route, BaseAIConfigAsset? config, Transform? parent) where T : PositioningAIControl, new()
    {
        var template = Resources.Load<GameObject>(CarModels.TemplatePath(type.ToString()))
            ?? throw new InvalidOperationException($"No car template for {type}.");
        var go = EngineObject.Instantiate(template, position, Mathf.Euler(0f, yaw, 0f));
        go.name = $"AI {type}";
        if (parent is not null) go.transform.SetParent(parent, true);
        var car = go.GetComponent<CarController>()!;
        var drive = ConfigLoader.LoadConfigs(type).FirstOrDefault(c => ConfigLoader.GetConfigType(c.name) == kind);
        if (drive is not null) CarConfigApplier.Apply(car, drive);
        else Debug.LogWarning($"AI car {type}: no \"{kind}\" drive configuration; it keeps the template's");
        var driver = go.AddComponent<T>();
        driver.AIPath = route;
        driver.AIConfigAsset = config;
        return driver;
    }
}
