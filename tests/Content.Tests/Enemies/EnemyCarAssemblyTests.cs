/*
 * Pins down what the car factory delivers for an enemy: which parts hang under the car, in which
 * order, and how they refer to each other. The first test reads the car straight after creation
 * and then runs one frame for the signal subscription. The second drives the health bar by hand
 * through its fades and ends with a wreck.
 */
using Engine;
using Engine.UI;
using Game.Cars;
using Game.Enemy;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Tests.Enemies;

public sealed class EnemyCarAssemblyTests
{
    [Fact]
    public void An_enemy_car_is_a_catalogue_car_with_health_explosion_bar_and_brain_in_that_order_waiting_at_its_pose()
    {
        using var rig = new EnemyRig();
        var pose = new Vector3(30, 0.2f, 40);
        var enemy = rig.Enemy(pose, yaw: 90f);
        var car = EnemyRig.CarOf(enemy);

        Assert.Same(car.transform, enemy.Parent);
        Assert.Null(car.transform.parent);
        Assert.Equal(pose, car.transform.position);
        Assert.Equal(90f, Mathf.ToEuler(car.transform.rotation).Y, 2);
        // Walks the direct children in sibling order and gives each one that carries a known
        // component a short label; the catalogue car's own children are dropped. The resulting
        // list therefore shows both that each part exists once and the order in which they were
        // attached.
        var added = Enumerable.Range(0, car.transform.childCount).Select(i => car.transform.GetChild(i).gameObject)
            .Where(g => g.GetComponent<CarHeals>() is not null || g.GetComponent<CarExplosion>() is not null
                        || g.GetComponent<EnemyCarHeals>() is not null || g.GetComponent<EnemyCarController>() is not null)
            .Select(g => g.GetComponent<CarHeals>() is not null ? "health" : g.GetComponent<CarExplosion>() is not null ? "explosion"
                : g.GetComponent<EnemyCarHeals>() is not null ? "bar" : "brain").ToList();
        Assert.Equal(["health", "explosion", "bar", "brain"], added);

        var heals = car.GetComponentInChildren<CarHeals>()!;
        // Health, explosion, bar and brain must share one CarHeals instance; with a second one,
        // damage would reach some of them and not the others.
        Assert.Same(heals, car.CarHeals);
        Assert.Same(car, heals.Car);
        Assert.Same(heals, car.GetComponentInChildren<CarExplosion>()!.carHeals);
        Assert.Same(heals, car.GetComponentInChildren<EnemyCarHeals>()!.carHeals);
        Assert.Same(heals, enemy.enemyCarHealthManager!.carHeals);
        Assert.Same(rig.Player.transform, enemy.Target);
        Assert.Same(rig.Player.transform, enemy.NavMeshPathFinder!.target);
        // No frame has run since creation, so the life cycle is already in WaitState while
        // enemyState still holds None.
        Assert.IsType<WaitState>(enemy.enemyLifeCycleController!.CurrentState);
        Assert.Equal(EnemyState.None, enemy.enemyState);
        // The brain came through the container: it has the signal bus and answers the finish.
        rig.Host.RunFrames(1);
        Assert.Equal(1, rig.Signals.GetSubscriberCount<Infrastructure.Signals.FinishTriggerSignal>());
        Assert.DoesNotContain(rig.Host.Log, l => l.IsError);
    }

    [Fact]
    public void The_health_bar_floats_over_the_car_fades_out_at_zero_keeping_its_last_value_and_goes_with_the_death()
    {
        using var rig = new EnemyRig();
        var enemy = rig.Enemy(new Vector3(0, 0.2f, 60));
        var car = EnemyRig.CarOf(enemy);
        var bar = car.GetComponentInChildren<EnemyCarHeals>()!;
        var group = bar.canvasGroup!;
        Assert.Equal(RenderMode.WorldSpace, bar.GetComponent<Canvas>()!.renderMode);
        Assert.True(bar.transform.localPosition.Y > car.Bounds.center.Y + car.Bounds.extents.Y, "above the roof");
        // It fades in once bound.
        rig.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.Equal(1f, group.alpha, 3);
        Assert.Equal(1f, bar.slider!.value, 3);

        bar.UpdateHealBar(0.4f);
        Assert.Equal(0.4f, bar.slider.value, 3);
        // Zero only fades the group out: the slider stays at 0.4, so the bar does not visibly
        // empty while it disappears. A later value above zero fades it in again.
        bar.UpdateHealBar(0f);
        rig.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.Equal(0f, group.alpha, 3);
        Assert.Equal(0.4f, bar.slider.value, 3);
        bar.UpdateHealBar(0.3f);
        rig.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.Equal(1f, group.alpha, 3);

        // The bar is visible again at this point, so it is the death, not an earlier fade, that
        // switches its object off.
        EnemyRig.Wreck(car);
        rig.Host.RunFrames(1);
        Assert.False(bar.gameObject.activeSelf);
    }
}
