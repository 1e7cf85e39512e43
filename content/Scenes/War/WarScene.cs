using Content.Enemies;
using Content.Kit;
using Content.Levels;
using Engine;
using Engine.Scenes;
using Game.Enemy;
using Game.War;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Scenes.War;

/// <summary>
/// The arena: a walled square of asphalt with a dirt rim, concrete blocks and two ramps to crash over, stands and
/// trees beyond the walls. The player starts at the south end; the arena's seven enemy cars wait round the walls,
/// five come in at the start and one more for every wreck, each chasing the player with the pursuit driver.
/// </summary>
public static class WarScene
{
    public const string Name = "WAR";
    public const float Half = 85f;
    public static readonly Vector3 Spawn = new(0f, 0.15f, -55f);

    /// <summary>The enemy cars, where they wait and which way they face (towards the middle).</summary>
    public static readonly (CarType type, Vector3 at)[] Enemies =
    [
        (CarType.ClassicSedan, new(0f, 0.2f, 70f)),
        (CarType.FieldJeep, new(-65f, 0.2f, 45f)),
        (CarType.CargoVan, new(65f, 0.2f, 45f)),
        (CarType.BudgetSedan, new(-70f, 0.2f, -10f)),
        (CarType.CityHatch, new(70f, 0.2f, -10f)),
        (CarType.ModernSedan, new(-55f, 0.2f, -65f)),
        (CarType.MiniOffroad, new(55f, 0.2f, -65f)),
    ];

    public static void Build(Scene scene)
    {
        var arena = new LevelBuilder("Arena");
        arena.Sky(SkyPreset.Evening);
        LevelScene.Basics(Spawn, 0f);
        arena.Ground(Surface.Grass);
        arena.Slab("Floor", Vector3.Zero, new Vector2(Half * 2f, Half * 2f), Surface.Dirt);
        arena.Slab("Pit", new Vector3(0f, 0.03f, 0f), new Vector2(Half * 2f - 30f, Half * 2f - 30f), Surface.Asphalt);
        arena.Line(new Vector3(-30f, 0f, 0f), new Vector3(30f, 0f, 0f), 0.4f);
        arena.Line(new Vector3(0f, 0f, -30f), new Vector3(0f, 0f, 30f), 0.4f);

        // The walls, with striped crash barriers in the corners.
        arena.Wall("WallNorth", new Vector3(-Half, 0f, Half), new Vector3(Half, 0f, Half), 3f, 1.2f);
        arena.Wall("WallSouth", new Vector3(-Half, 0f, -Half), new Vector3(Half, 0f, -Half), 3f, 1.2f);
        arena.Wall("WallEast", new Vector3(Half, 0f, -Half), new Vector3(Half, 0f, Half), 3f, 1.2f);
        arena.Wall("WallWest", new Vector3(-Half, 0f, -Half), new Vector3(-Half, 0f, Half), 3f, 1.2f);
        foreach (var (x, z) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
            arena.Wall(null, new Vector3(x * (Half - 16f), 0f, z * (Half - 2f)), new Vector3(x * (Half - 2f), 0f, z * (Half - 16f)), 1.4f, 1f, Surface.Warning);

        // Cover and jumps in the middle.
        arena.Box("BlockWest", new Vector3(-28f, 1f, 12f), new Vector3(4f, 2f, 10f), Surface.Concrete, yaw: 20f);
        arena.Box("BlockEast", new Vector3(28f, 1f, 12f), new Vector3(4f, 2f, 10f), Surface.Concrete, yaw: -20f);
        arena.Box("BlockNorth", new Vector3(0f, 1f, 38f), new Vector3(12f, 2f, 4f), Surface.Concrete);
        arena.Ramp("RampWest", new Vector3(-42f, 0f, -25f), 90f, 8f, 12f, 1.6f);
        arena.Ramp("RampEast", new Vector3(42f, 0f, -25f), -90f, 8f, 12f, 1.6f);

        // Stands and trees beyond the walls.
        for (int i = -2; i <= 2; i++)
        {
            arena.Building(null, new Vector3(i * 34f, 0f, Half + 14f), new Vector2(30f, 14f), 9f + 3f * (i & 1), 0f, BuildingStyle.Plaster);
            arena.Building(null, new Vector3(i * 34f, 0f, -Half - 14f), new Vector2(30f, 14f), 9f + 3f * ((i + 1) & 1), 0f, BuildingStyle.Brick);
        }
        arena.TreeRow(new Vector3(Half + 12f, 0f, -Half), new Vector3(Half + 12f, 0f, Half), 11f, 8f);
        arena.TreeRow(new Vector3(-Half - 12f, 0f, -Half), new Vector3(-Half - 12f, 0f, Half), 11f, 8f);
        arena.Finish();

        var manager = new GameObject("WarLevelManager").AddComponent<WarLevelManager>();
        var levelRoot = new GameObject("War 1");
        levelRoot.SetActive(false);
        var level = levelRoot.AddComponent<WarLevel>();
        level.index = 1;
        manager.warLevels.Add(level);
        var spawner = levelRoot.AddComponent<TempEnemySpawner>();
        spawner.startSpawnCar = 4;
        spawner.gameController = GameObject.Find("GameController")?.GetComponent<GameControllerBase>();
        foreach (var (type, at) in Enemies)
        {
            float yaw = Mathf.Atan2(-at.X, -at.Z) * Mathf.Rad2Deg;
            spawner.cars.Add(ArenaCars.Build(type, at, yaw, levelRoot.transform));
        }
    }
}
