using Content.Cars;
using Content.Kit;
using Content.Vehicles;
using Engine;
using Engine.Scenes;
using Tarvo;

namespace Content.Tests.Props;

/// <summary>
/// A small test level for the kit's props and traps: an asphalt pad in open grass with the pieces a test lays on
/// it, the shipped player car at a start pose, and the game controller with the player rig.
/// </summary>
internal static class StuntArena
{
    public const string Name = "StuntArena";

    public static PlayerFixture Start(Action<LevelBuilder> pieces, Vector3? car = null, float yaw = 0f, string carType = PrototypeScene.DefaultCar)
        => new(Name, _ => Build(pieces, car ?? new Vector3(0, 0.15f, -40f), yaw, carType));

    /// <summary>Gives the car an engine part of 100 health (the shipped cars are built without one).</summary>
    public static DamageableObject GiveEngine(CarController car)
    {
        var go = new GameObject("Engine");
        go.transform.SetParent(car.transform, false);
        var engine = go.AddComponent<DamageableObject>();
        car.EngineDamageableObject = engine;
        return engine;
    }

    private static void Build(Action<LevelBuilder> pieces, Vector3 car, float yaw, string carType)
    {
        var level = new LevelBuilder();
        level.Sky(SkyPreset.Afternoon);
        EngineObject.Instantiate(Resources.Load<GameObject>(VehicleContent.GroundDetectionPath)!).name = "GroundDetection";
        level.Ground(Surface.Grass);
        level.Slab("Pad", Vector3.Zero, new Vector2(300, 300), Surface.Asphalt);
        pieces(level);
        level.Spawn(car, yaw);
        level.Finish();
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(CarModels.TemplatePath(carType))!, car, Mathf.Euler(0, yaw, 0));
        go.name = carType;
        new GameObject("GameController").AddComponent<GameController>();
    }
}
