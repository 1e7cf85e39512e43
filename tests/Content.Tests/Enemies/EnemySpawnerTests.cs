/*
 * Checks when, where and how often enemy cars are spawned, and that the player's car is fitted
 * with its marker after a delay. Each test builds its own EnemyRig, advances its host by a set
 * time, then reads the scene, the spawners' car lists and the host's log. The Spawner helper
 * supplies configured spawners, and Living counts cars across the whole scene, whichever spawner
 * made them. Log counts catch spawns and failed attempts that the final scene no longer shows.
 */
using Content.Enemies;
using Engine;
using Engine.Scenes;
using Game.Enemy;
using Infrastructure.Signals;

namespace Content.Tests.Enemies;

public sealed class EnemySpawnerTests
{
    /// <summary>
    /// The object stays inactive until its fields are set and its dependencies injected, so the
    /// spawner starts with both in place. The callback runs after the speed minimum is zeroed, so a
    /// test can set its own.
    /// </summary>
    private static EnemySpawner Spawner(EnemyRig rig, Action<EnemySpawner>? set = null)
    {
        var go = new GameObject("EnemySpawner");
        go.SetActive(false);
        var spawner = go.AddComponent<EnemySpawner>();
        spawner.minPlayerSpeed = 0f;
        set?.Invoke(spawner);
        rig.Container.Inject(spawner);
        go.SetActive(true);
        return spawner;
    }

    /// <summary>
    /// The bare e drops destroyed cars, and ThisCarDie drops wrecks that are still in the scene.
    /// </summary>
    private static List<EnemyCarController> Living()
        => EngineObject.FindObjectsOfType<EnemyCarController>().Where(e => e && !e.ThisCarDie).ToList();

    [Fact]
    public void Cars_spawn_one_a_second_on_the_surface_ahead_with_the_damage_factor_and_each_spawner_replaces_only_its_own()
    {
        using var rig = new EnemyRig();
        // With a reach of 5 m and cars placed about 60 m away, the cars do not set off for the
        // player, so the positions checked below are still close to the spawn points.
        rig.Brain(b => b.aggroRadius = 5f);
        var first = Spawner(rig, s => { s.enemyCount = 2; s.spawnDistance = 60f; s.damageFactor = 0.7f; });
        var second = Spawner(rig, s => { s.enemyCount = 1; s.spawnDistance = 60f; s.backStepSpawn = true; });
        rig.Host.RunPhysics(0.9);
        Assert.Empty(Living());
        rig.Host.RunPhysics(0.2);
        // At 1.1 s each spawner has placed one car. At 2.1 s only the first adds another, as the
        // second is already at its limit of one.
        Assert.Equal(2, Living().Count);
        rig.Host.RunPhysics(1.0);
        Assert.Equal(3, Living().Count);
        Assert.Equal(2, first.Cars.Count);
        Assert.Single(second.Cars);
        foreach (var e in first.Cars)
        {
            var car = EnemyRig.CarOf(e);
            Assert.True(car.transform.position.Z > 10f, $"ahead of the player: {car.transform.position}");
            Assert.Equal(0.7f, car.GetComponent<Tarvo.VehicleDamageController>()!.DamageFactor);
            Assert.True(NavMesh.SamplePosition(car.transform.position, out _, 2f, NavMesh.AllAreas));
        }
        Assert.True(Vector3.Distance(EnemyRig.CarOf(first.Cars[0]).transform.position, EnemyRig.CarOf(first.Cars[1]).transform.position) > first.minSpawnDistance);
        Assert.True(EnemyRig.CarOf(second.Cars[0]).transform.position.Z < -10f, "behind the player");

        // One of the first spawner's cars dies: one replacement, from the first spawner only.
        EnemyRig.Wreck(EnemyRig.CarOf(first.Cars[0]));
        // The test runs no host time after the wreck, so the replacement must exist by the time
        // Wreck returns.
        Assert.Equal(3, Living().Count);
        Assert.Equal(2, first.Cars.Count);
        Assert.Single(second.Cars);
        // Three first cars and one replacement.
        Assert.Equal(4, rig.Host.Count("Enemy Spawn"));
        Assert.DoesNotContain(rig.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_slow_player_gets_no_car_and_the_attempt_retries_until_the_finish_stops_every_attempt()
    {
        using var rig = new EnemyRig();
        var spawner = Spawner(rig, s => { s.enemyCount = 1; s.minPlayerSpeed = 15f; });
        rig.Host.RunPhysics(12);
        Assert.Empty(Living());
        int fails = rig.Host.Count("Enemy Fail Spawn");
        // The bounds are loose on purpose: over 12 s they admit a retry every 1 to 4 s.
        Assert.InRange(fails, 3, 12);
        rig.Signals.Fire(new FinishTriggerSignal());
        // With the minimum at zero the standing player no longer blocks a spawn, so only the stop
        // can keep cars away.
        spawner.minPlayerSpeed = 0f;
        rig.Host.RunPhysics(10);
        Assert.True(spawner.IsStopped);
        Assert.Empty(Living());
        // An unchanged count shows that the attempts have ended, not that they go on failing.
        Assert.Equal(fails, rig.Host.Count("Enemy Fail Spawn"));
    }

    [Fact]
    public void A_living_car_removed_by_the_finish_is_not_replaced()
    {
        using var rig = new EnemyRig();
        rig.Brain(b => b.aggroRadius = 5f);
        var spawner = Spawner(rig, s => s.enemyCount = 1);
        rig.Host.RunPhysics(1.2);
        var enemy = Assert.Single(spawner.Cars);
        // The brains answer the finish before the spawner does here: the spawner subscribed first.
        rig.Signals.Fire(new FinishTriggerSignal());
        rig.Host.RunPhysics(6);
        Assert.False(enemy);
        Assert.Empty(Living());
        // The log would also reveal a replacement that appeared and vanished during the 6 s.
        Assert.Equal(1, rig.Host.Count("Enemy Spawn"));
    }

    [Fact]
    public void Without_a_surface_every_pass_fails_the_arc_closes_in_and_widens_and_a_later_success_restores_it()
    {
        using var rig = new EnemyRig();
        var surface = EngineObject.FindObjectsOfType<NavMeshSurface>().Single();
        surface.enabled = false;
        // With a limit of zero cars the spawner has none to place itself, so the direct calls
        // below account for the three failures counted.
        var spawner = Spawner(rig, s => s.enemyCount = 0);
        rig.Host.RunFrames(1);
        // Five passes a search: 90 × 0.8⁵ and 120 × 1.2⁵ after the first; the limits after the next.
        (float distance, float angle)[] after = [(29.49f, 298.6f), (20f, 360f), (20f, 360f)];
        // The second search passes both limits on its second pass: 29.49 × 0.8² = 18.9 is held at
        // 20, and 298.6 × 1.2² = 430 at 360.
        foreach (var (distance, angle) in after)
        {
            Assert.Equal(Vector3.Zero, spawner.FindSpawnPoint());
            Assert.Equal(distance, spawner.SpawnDistance, 1);
            Assert.Equal(angle, spawner.SpawnAngle, 1);
        }
        Assert.True(rig.Host.Logged("Игрок находится вне NavMesh"));
        // This message comes once a search, not once a pass: 3 times, not 15.
        Assert.Equal(3, rig.Host.Count("Не удалось найти ближайшую точку на навмеш за максимальное число попыток."));
        surface.enabled = true;
        Assert.NotEqual(Vector3.Zero, spawner.FindSpawnPoint());
        Assert.Equal(90f, spawner.SpawnDistance);
        Assert.Equal(120f, spawner.SpawnAngle);
    }

    // The injector fits the player's car with the marker half a second in; a level left before then fits nothing
    // and touches nothing of it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_injector_fits_the_player_half_a_second_in_unless_the_level_was_left_first(bool leave)
    {
        using var rig = new EnemyRig();
        rig.Host.Scenes.Register("Elsewhere", _ => { });
        // Taken before the level can be left, so the old reference can be tested for destruction
        // afterwards.
        var player = rig.Player;
        var injector = new GameObject("ComponentInjector").AddComponent<ComponentInjector>();
        injector.target = Resources.Load<GameObject>(EnemyContent.TargetPath)!.GetComponent<Target>();
        rig.Host.RunFor(TimeSpan.FromSeconds(0.3));
        Assert.Null(injector.Target);
        if (leave) SceneManager.LoadScene("Elsewhere");
        // Brings the total to 0.9 s, well past the half-second delay.
        rig.Host.RunFor(TimeSpan.FromSeconds(0.6));
        if (leave)
        {
            Assert.False(player);
            Assert.Empty(EngineObject.FindObjectsOfType<Target>());
            // The delay went with the level: the injection never ran to look for the car.
            Assert.False(rig.Host.Logged("no player car to fit"));
        }
        else
        {
            Assert.NotNull(injector.Target);
            Assert.Same(player.transform, injector.Target!.transform.parent);
        }
        Assert.DoesNotContain(rig.Host.Log, l => l.IsError || l.Type == LogType.Exception);
    }
}
