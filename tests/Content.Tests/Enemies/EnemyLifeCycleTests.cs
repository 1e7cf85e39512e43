/*
 * Follows enemy cars from waiting to their end: removal after a wait limit, death by damage or
 * fire, and removal at the finish signal. Brain settings are changed on the shared template, so
 * rig.Brain must run before rig.Enemy. Small aggro radii keep cars waiting where a test needs them
 * undisturbed. Outcomes are read from events, from counts in the host and from whether the car
 * object still exists.
 */
using Engine;
using Game.Enemy;
using Infrastructure.Signals;

namespace Content.Tests.Enemies;

public sealed class EnemyLifeCycleTests
{
    [Theory]
    [InlineData(3, true)]
    [InlineData(0, false)]
    public void A_car_that_never_reaches_its_target_is_removed_after_its_wait_limit_unless_the_limit_is_zero(int limit, bool removed)
    {
        using var rig = new EnemyRig();
        // The aggro radius of 30 m is shorter than the 40 m to the player, so the car stays in its
        // wait.
        rig.Brain(b => { b.destroyAfterSecondsWait = limit; b.aggroRadius = 30f; });
        var enemy = rig.Enemy(new Vector3(0, 0.2f, 40));
        // The car object is kept in a local because the test asks after the removal whether it
        // still exists; a destroyed object converts to false.
        var car = enemy.Parent!.gameObject;
        int despawns = 0;
        enemy.OnCarDeSpawn += _ => despawns++;
        rig.Host.RunPhysics(2.9);
        Assert.True(car);
        Assert.Equal(EnemyState.Wait, enemy.enemyState);
        // Total time is now 6.4 s, well past the 3 s limit, while the row with limit 0 must still
        // have its car and no despawn event.
        rig.Host.RunPhysics(3.5);
        Assert.Equal(removed, !car);
        Assert.Equal(removed ? 1 : 0, despawns);
        Assert.Equal(removed ? 1 : 0, rig.Host.Count("Enemy Despawn"));
    }

    [Fact]
    public void Leaving_the_wait_cancels_the_removal_and_the_next_wait_counts_in_full()
    {
        using var rig = new EnemyRig();
        rig.Brain(b => { b.destroyAfterSecondsWait = 3; b.aggroRadius = 30f; });
        var enemy = rig.Enemy(new Vector3(0, 0.2f, 40));
        var car = enemy.Parent!.gameObject;
        rig.Host.RunPhysics(2);
        // The player comes into reach and sight: the car attacks, then the player is out of reach again.
        rig.MovePlayer(new Vector3(0, 0, 25));
        rig.Host.RunPhysics(0.5);
        Assert.Equal(EnemyState.Attack, enemy.enemyState);
        rig.MovePlayer(new Vector3(0, 0, -60));
        rig.Host.RunPhysics(0.2);
        Assert.Equal(EnemyState.Wait, enemy.enemyState);
        // The new wait is about 2.8 s old here, though over 5 s have passed since the first began;
        // a timer left over from that one would have removed the car. The next 0.6 s takes the new
        // wait past 3 s.
        rig.Host.RunPhysics(2.6);
        Assert.True(car, "a new wait counts its 3 s from its own start");
        rig.Host.RunPhysics(0.6);
        Assert.False(car);
    }

    [Fact]
    public void A_car_dying_on_its_path_stops_its_mod_announces_the_death_once_and_decides_no_more()
    {
        using var rig = new EnemyRig(walls: [(new Vector3(-30, 0, 20), new Vector3(30, 0, 20))]);
        var enemy = rig.Enemy(new Vector3(0, 0.2f, 45));
        var car = EnemyRig.CarOf(enemy);
        var order = new List<string>();
        void Any() => order.Add("any");
        // This event is static and outlives the rig, so the handler is a named local function that
        // can be removed again at the end; otherwise it would also hear deaths in later tests.
        EnemyCarHealthManager.OnAnyCarDie += Any;
        enemy.enemyCarHealthManager!.OnCarDie += () => order.Add("own");
        enemy.OnCarExplosion += _ => order.Add("explosion");
        rig.Host.RunPhysics(1);
        var path = enemy.GetComponent<PathAIMod>()!;
        Assert.Equal(EnemyState.MoveToPath, enemy.enemyState);
        Assert.True(path.enabled && path.IsInitialized);

        EnemyRig.Wreck(car);
        // Every listener of any death first; then the car's own death, which its brain (listening first) turns into the explosion event.
        Assert.Equal(["any", "explosion", "own"], order);
        Assert.True(enemy.ThisCarDie);
        Assert.IsType<NoneState>(enemy.enemyLifeCycleController!.CurrentState);
        Assert.False(path.enabled);
        Assert.False(path.IsInitialized);
        Assert.Equal(0f, path.Acceleration);
        Assert.Equal(0f, path.Horizontal);
        // Dead is dead: the player in plain sight next to it changes nothing.
        rig.MovePlayer(new Vector3(0, 0, 38));
        rig.Host.RunPhysics(1);
        // enemyState keeps the last decision made alive, while CurrentState has moved to
        // NoneState, so the two are checked separately.
        Assert.Equal(EnemyState.MoveToPath, enemy.enemyState);
        Assert.IsType<NoneState>(enemy.enemyLifeCycleController.CurrentState);
        Assert.Equal(["any", "explosion", "own"], order);
        EnemyCarHealthManager.OnAnyCarDie -= Any;
    }

    [Fact]
    public void At_half_health_a_car_burns_once_until_it_dies()
    {
        using var rig = new EnemyRig();
        // At 60 m with a 10 m radius the car never gives chase, so no crash adds to the damage.
        rig.Brain(b => b.aggroRadius = 10f);
        var enemy = rig.Enemy(new Vector3(0, 0.2f, 60));
        var car = EnemyRig.CarOf(enemy);
        rig.Host.RunPhysics(0.5);
        EnemyRig.HalfWreck(car);
        Assert.True(enemy.enemyCarHealthManager!.burningHealth);
        // Repaired and brought to half health again: no second fire.
        car.RestoreVehicle();
        rig.Host.RunPhysics(1);
        EnemyRig.HalfWreck(car);
        // Health is read after the second drop to half, so the loss over the next 1.1 s comes from
        // the fire lit the first time, which the repair did not put out.
        float start = car.CarHeals!.carHealth;
        rig.Host.RunPhysics(1.1);
        Assert.True(car.CarHeals.carHealth < start, "burning takes health without any hit");
        Assert.True(rig.Until(() => car.CarHeals.IsDestroyed, 30f), $"the fire never finished the car ({car.CarHeals.carHealth})");
        Assert.True(enemy.ThisCarDie);
        // Counted only after the death, so the single entry covers both drops to half health.
        Assert.Equal(1, rig.Host.Count("CarHalfHealth"));
        Assert.Equal(1, rig.Host.Count("CarDie"));
    }

    [Fact]
    public void The_finish_removes_living_and_dead_cars_and_only_the_living_one_announces_it()
    {
        using var rig = new EnemyRig();
        rig.Brain(b => b.aggroRadius = 10f);
        var living = rig.Enemy(new Vector3(-20, 0.2f, 60));
        var dead = rig.Enemy(new Vector3(20, 0.2f, 60));
        rig.Host.RunPhysics(0.5);
        EnemyRig.Wreck(EnemyRig.CarOf(dead));
        // Both cars report into one list, so the final comparison shows at once that the living
        // car announced itself once and the dead one stayed silent.
        var despawned = new List<EnemyCarController>();
        living.OnCarDeSpawn += despawned.Add;
        dead.OnCarDeSpawn += despawned.Add;
        // Both objects are taken before the signal, while the parents can still be reached.
        var a = living.Parent!.gameObject;
        var b = dead.Parent!.gameObject;
        rig.Signals.Fire(new FinishTriggerSignal());
        rig.Host.RunFrames(1);
        Assert.False(a);
        Assert.False(b);
        Assert.Equal([living], despawned);
    }
}
