using Content.Tests.Enemies;
using Content.Tests.Levels;
using Engine;
using Engine.DI;
using Game.Enemy;
using Game.War;
using Game.Ui.WinPanel;
using Infrastructure.Signals;
using Kavra;
using Tarvo;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.War;

public sealed class WarFlowTests
{
    [Fact]
    public void The_arena_cars_come_in_with_their_bars_hit_an_idle_player_are_replaced_until_the_pool_is_used_and_the_wreck_ends_the_run_once()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.WAR, 1);
        var spawner = EngineObject.FindObjectsOfType<TempEnemySpawner>().Single();
        var enemies = spawner.activeCars.Where(c => !ReferenceEquals(c, run.Car)).ToList();
        Assert.Equal(5, enemies.Count);
        Assert.Equal(2, spawner.lastCars.Count);
        Assert.All(spawner.lastCars, c => Assert.False(c.gameObject.activeSelf));
        foreach (var car in enemies)
        {
            var init = car.GetComponent<EnemyInitializer>()!;
            Assert.NotNull(init.carConfig);
            // The car drives a copy of its configuration's records, not the shared asset's.
            Assert.NotSame(init.carConfig!.EngineConfig, car.Engine);
            Assert.Same(run.Car.RB, car.GetComponent<PursuitAIControl>()!.TargetRB);
            Assert.Same(car, car.CarHeals!.Car);
        }
        run.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.All(enemies, c => Assert.Equal(1f, c.GetComponentInChildren<EnemyCarHeals>()!.canvasGroup!.alpha, 2));

        // The player stands still: the pursuers find and ram it.
        CarController? rammer = null;
        run.Car.CollisionAction += (_, c) => rammer ??= enemies.FirstOrDefault(e => ReferenceEquals(e.RB, c.rigidbody));
        Assert.True(run.Host.PhysicsUntil(() => rammer is not null, 30f) >= 0f, "no enemy hit the player within 30 s");
        // Cars brought in from sleep feel their crashes: the rammer is dented.
        run.Host.RunPhysics(1);
        Assert.True(rammer!.GetComponent<VehicleDamageController>()!.BodyHealth < 1f);

        // Two wrecks use up the pool; the third is not replaced.
        EnemyRig.Wreck(enemies[1]);
        Assert.Equal(6, spawner.activeCars.Count);
        Assert.Single(spawner.lastCars);
        EnemyRig.Wreck(enemies[2]);
        EnemyRig.Wreck(enemies[3]);
        Assert.Empty(spawner.lastCars);
        Assert.Equal(5, spawner.activeCars.Count);

        // The player's wreck ends the run: "car destroyed", Menu and Restart, once.
        int losses = 0;
        ProjectContext.Instance.Container.Resolve<SignalBus>().Subscribe<LoseSignal>(s => { if (!s.IsRestart) losses++; });
        EnemyRig.Wreck(run.Car);
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(3)));
        var panel = LevelRun.ShownPanel()!;
        Assert.Equal(LocalizationManager.GetString("CAR_DESTROYED"), panel.header!.text);
        var shown = panel.buttons!.winPanelButtons.Where(b => b.gameObject.activeSelf).Select(b => b.ButtonsType).ToList();
        Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart], shown);
        Assert.Equal(1, losses);
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }
    [Fact]
    public void With_the_car_backed_against_the_arena_wall_the_camera_looks_down_at_it_from_above_and_never_from_inside()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.WAR, 1);
        var car = run.Car;
        // The rear bumper 0.3 m off the south wall's face, nose to the middle: the chase camera's place lies behind the wall.
        var info = car.GetComponent<Content.Cars.CarModelInfo>()!;
        car.transform.SetPositionAndRotation(new Vector3(0f, 0.15f, -Content.Scenes.War.WarScene.Half + 0.6f + 0.3f + info.Length * 0.5f), Quaternion.Identity);
        car.RB.velocity = Vector3.Zero;
        run.Host.RunFor(TimeSpan.FromSeconds(2));
        // The car's box, grown by a margin for the near plane: the camera stays out of it.
        var box = car.Bounds;
        var (min, max) = (box.min - new Vector3(0.25f), box.max + new Vector3(0.25f));
        for (int frame = 0; frame < 60; frame++)
        {
            run.Host.RunFrames(1);
            var cam = Camera.main!;
            var local = car.transform.InverseTransformPoint(cam.transform.position);
            bool inside = local.X > min.X && local.X < max.X && local.Y > min.Y && local.Y < max.Y && local.Z > min.Z && local.Z < max.Z;
            Assert.False(inside, $"frame {frame}: the camera is in the car, at {local} in the car's frame (its box {box.min}..{box.max})");
            Assert.True(local.Y > box.max.Y, $"frame {frame}: the camera at {local} is not above the roof");
            var seen = cam.WorldToScreenPoint(car.transform.TransformPoint(box.center));
            Assert.True(seen.Z > 0f && seen.X > 0f && seen.X < Screen.width && seen.Y > 0f && seen.Y < Screen.height, $"frame {frame}: the car is out of view ({seen})");
        }
    }
}
