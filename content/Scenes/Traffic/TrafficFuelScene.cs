using Content.Kit;
using Content.Levels;
using Engine;
using Engine.Scenes;
using TrafficMod.RushTime;

namespace Content.Scenes.Traffic;

/// <summary>
/// The fuel mode: the endless road on a 100-litre tank that the engine drains, about 2 litres a second at idle
/// and 8 near the limiter, refilled by fuel cans on the road.
/// </summary>
public static class TrafficFuelScene
{
    public const string Name = "Traffic_Fuel";

    /// <summary>The consumption factor over the engine speed (idle 0, limiter 1): 1 at idle, rising steeply at high revs.</summary>
    public static AnimationCurve Consumption() => new(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.6f), new Keyframe(1f, 4f));

    public static void Build(Scene scene)
    {
        var world = new LevelBuilder("World");
        world.Sky(SkyPreset.Evening);
        world.Finish();
        LevelScene.Basics(EndlessRoad.Spawn, EndlessRoad.SpawnYaw);
        var road = EndlessRoad.Build(fuel: true);

        var go = new GameObject("FuelSystem");
        var manager = go.AddComponent<FuelSystem>();
        manager._gasBarUI = TrafficHud.FuelGauge();
        manager._arrestCounter = road.Arrest;
        manager.fuelConsumptionCurve = Consumption();
        var controller = go.AddComponent<RushTimeController>();
        controller.fuelSystem = manager;
        controller.gameController = Tarvo.GameControllerBase.Instance;
    }
}
