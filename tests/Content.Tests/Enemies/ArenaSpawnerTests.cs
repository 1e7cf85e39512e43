/*
 * Checks how TempEnemySpawner brings pooled cars into an arena level, using a real scene inside
 * EnemyRig. Each test builds a level root while it is inactive, fills the spawner's fields and car
 * pool, then switches the root on and lets two frames pass before it reads the result. The rig
 * comes first, because it supplies the host, the player and the game controller.
 */
using Content.Enemies;
using Engine;
using Game.Enemy;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Tests.Enemies;

public sealed class ArenaSpawnerTests
{
    /// <summary>
    /// The root stays inactive until the pool and settings are complete, so the spawner starts with
    /// its final values rather than with an empty list.
    /// </summary>
    private static TempEnemySpawner Arena(EnemyRig rig, int cars, int startSpawnCar, bool randomTarget)
    {
        var root = new GameObject("Arena level");
        root.SetActive(false);
        var spawner = root.AddComponent<TempEnemySpawner>();
        spawner.startSpawnCar = startSpawnCar;
        spawner.randomTarget = randomTarget;
        spawner.gameController = GameControllerBase.Instance;
        // Cars stand 20 m apart at x = -30, -10, 10 and so on, turned 180 degrees to face the
        // player's side of the yard.
        for (int i = 0; i < cars; i++)
            spawner.cars.Add(ArenaCars.Build(CarType.BudgetSedan, new Vector3(-30 + 20 * i, 0.2f, 60), 180f, root.transform));
        root.SetActive(true);
        rig.Host.RunFrames(2);
        return spawner;
    }

    [Fact]
    public void A_pool_smaller_than_the_start_count_brings_in_every_car_it_has_and_a_lone_enemy_always_hunts_the_player()
    {
        using var rig = new EnemyRig();
        var spawner = Arena(rig, cars: 1, startSpawnCar: 4, randomTarget: true);
        var enemy = Assert.Single(spawner.cars);
        Assert.True(enemy.gameObject.activeSelf);
        Assert.Empty(spawner.lastCars);
        Assert.Equal([rig.Player, enemy], spawner.activeCars);
        // With only the player and itself in play, every choice (now and at each retarget) is the player.
        for (int i = 0; i < 3; i++)
        {
            // Each pass checks the target first and then runs one whole retarget period, so passes
            // two and three see later choices.
            Assert.Same(rig.Player.RB, enemy.GetComponent<PursuitAIControl>()!.TargetRB);
            rig.Host.RunPhysics(TempEnemySpawner.RetargetSeconds);
        }
        Assert.DoesNotContain(rig.Host.Log, l => l.IsError || l.Type == LogType.Exception);
    }

    [Fact]
    public void A_car_type_without_drive_configurations_keeps_its_own_settings_and_still_comes_in()
    {
        using var rig = new EnemyRig();
        var root = new GameObject("Arena level");
        root.SetActive(false);
        var spawner = root.AddComponent<TempEnemySpawner>();
        spawner.startSpawnCar = 0;
        var car = ArenaCars.Build(CarType.BudgetSedan, new Vector3(0, 0.2f, 60), 180f, root.transform);
        // The engine is remembered before the type becomes None and the root wakes, so the later
        // identity check shows that start-up did not replace it.
        var engine = car.Engine;
        car.GetComponent<EnemyInitializer>()!.carType = CarType.None;
        spawner.cars.Add(car);
        root.SetActive(true);
        rig.Host.RunFrames(2);
        Assert.True(car.gameObject.activeSelf);
        Assert.Null(car.GetComponent<EnemyInitializer>()!.carConfig);
        Assert.Same(engine, car.Engine);
        Assert.Same(car, car.CarHeals!.Car);
        Assert.Contains(rig.Host.Log, l => l.Type == LogType.Warning && l.Message.Contains("no drive configuration for None"));
    }
}
