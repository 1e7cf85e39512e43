/*
 * Follows an enemy's brain from its first decision to the result on the road, with the player at
 * the origin. With a clear view it must attack using the pursuit mod; with a wall between them it
 * must drive along a path using the path mod. The selected mod must also be the car's CarControl,
 * since that is what ties the decision to the driving.
 */
using Engine;
using Game.Enemy;
using Tarvo;

namespace Content.Tests.Enemies;

public sealed class EnemyBrainTests
{
    /// <summary>
    /// Compares the centre distance with half of both lengths plus 0.5 m: two cars 4 m long count
    /// as touching below 4.5 m.
    /// </summary>
    private static bool Touching(CarController a, CarController b)
        => Vector3.Distance(a.transform.position, b.transform.position) < (a.Bounds.size.Z + b.Bounds.size.Z) * 0.5f + 0.5f;

    [Fact]
    public void A_player_in_plain_sight_is_attacked_and_rammed()
    {
        using var rig = new EnemyRig();
        var enemy = rig.Enemy(new Vector3(0, 0.2f, 50));
        var car = EnemyRig.CarOf(enemy);
        bool hit = false;
        // The flag latches, and only a contact with this enemy's own body sets it, so touching the
        // ground or a wall does not count.
        rig.Player.CollisionAction += (_, c) => hit |= c.rigidbody is { } rb && ReferenceEquals(rb, car.RB);
        rig.Host.RunFrames(2);
        Assert.Equal(EnemyState.Attack, enemy.enemyState);
        Assert.IsType<AttackState>(enemy.enemyLifeCycleController!.CurrentState);
        var pursuit = enemy.GetComponent<PursuitAIMod>()!;
        Assert.True(pursuit.enabled && pursuit.IsInitialized);
        Assert.False(enemy.GetComponent<PathAIMod>()!.enabled);
        Assert.Same(pursuit, car.CarControl);
        Assert.True(rig.Until(() => hit, 20f), $"no hit; the enemy is at {car.transform.position}");
    }

    [Fact]
    public void A_player_hidden_behind_a_wall_is_reached_along_a_path_round_it()
    {
        using var rig = new EnemyRig(walls: [(new Vector3(-30, 0, 20), new Vector3(30, 0, 20))]);
        var enemy = rig.Enemy(new Vector3(0, 0.2f, 45));
        var car = EnemyRig.CarOf(enemy);
        rig.Host.RunFrames(2);
        Assert.Equal(EnemyState.MoveToPath, enemy.enemyState);
        Assert.True(enemy.NavMeshPathFinder!.Corners.Count >= 3, "the path turns round the wall");
        Assert.Same(enemy.GetComponent<PathAIMod>(), car.CarControl);
        // Either contact or a renewed attack ends the run, but the attack counts only once the car
        // is past the wall at z = 20.
        Assert.True(rig.Until(() => Touching(car, rig.Player) || enemy.enemyState == EnemyState.Attack && car.transform.position.Z < 20f, 40f),
            $"the enemy did not come round the wall; it is at {car.transform.position}");
        Assert.True(car.transform.position.Z < 20f);
    }
}
