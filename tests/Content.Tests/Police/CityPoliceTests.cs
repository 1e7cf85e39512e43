using Content.Kit;
using Content.Scenes.CityRace;
using Content.Tests.Levels;
using Engine;
using Engine.DI;
using Game.Enemy;
using Game.Ui.WinPanel;
using Infrastructure.Signals;
using Infrastructure.StaticData;
using Kavra;
using Tarvo;
using Testing;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Police;

public sealed class CityPoliceTests
{
    /// <summary>The last race, with patrols ahead and behind.</summary>
    private const int PoliceRace = 6;

    private static Game.Police.TriggerArrest Trigger => EngineObject.FindObjectOfType<Game.Police.TriggerArrest>()!;

    private static List<EnemyCarController> Police() => EngineObject.FindObjectsOfType<EnemyCarController>().Where(e => e && !e.ThisCarDie).ToList();

    /// <summary>Drives off the start fast enough for the patrols to come, then brakes to a stand and holds the hand brake.</summary>
    private static void DriveOffAndStop(LevelRun run)
    {
        run.Host.Press(KeyCode.W);
        Assert.True(run.Host.RunUntil(() => run.Car.CurrentSpeed > 9f, TimeSpan.FromSeconds(10)), "the car did not get going");
        Assert.True(run.Host.RunUntil(() => Police().Count >= 2, TimeSpan.FromSeconds(6)), "no patrol came");
        run.Host.Release(KeyCode.W);
        run.Host.Press(KeyCode.S);
        Assert.True(run.Host.RunUntil(() => run.Car.CurrentSpeed < 0.5f, TimeSpan.FromSeconds(10)));
        run.Host.Release(KeyCode.S);
        run.Host.Press(KeyCode.Space);
    }

    [Fact]
    public void Standing_beside_a_patrol_car_for_the_countdown_is_an_arrest_that_ends_the_race_with_busted()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.CityRace, PoliceRace);
        var trigger = Trigger;
        Assert.Same(run.Car.transform, trigger.transform.parent);
        var signals = ProjectContext.Instance.Container.Resolve<SignalBus>();
        int arrests = 0, losses = 0;
        signals.Subscribe<ArrestSignal>(() => arrests++);
        signals.Subscribe<LoseSignal>(s => { if (!s.IsRestart) losses++; });
        var counter = EngineObject.FindObjectOfType<Game.Police.ArrestCounter>()!;
        Assert.Same(trigger, counter.Trigger);

        DriveOffAndStop(run);
        // Half a second in, the player's car was fitted with the marker the patrols' rays look for.
        Assert.NotNull(run.Car.GetComponentInChildren<Target>());
        Assert.True(run.Host.RunUntil(() => trigger.IsCounting, TimeSpan.FromSeconds(40)), "no patrol car came up to the standing player");
        run.Host.RunFor(TimeSpan.FromSeconds(0.6));
        Assert.True(counter.transform.localScale.X > 0.9f, "the counter did not pop up");
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(20)), "no arrest");
        var panel = LevelRun.ShownPanel()!;
        Assert.Equal(LocalizationManager.GetString("Car_Arrest"), panel.header!.text);
        int reward = run.Resolve<IStaticDataProvider>().GetCityRaceRewarded()!.GetRewardedForIndex(PoliceRace);
        Assert.Equal((reward / 10).ToString(), panel.rewarded!.reward!.text);
        Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart, WinPanelButtonsEnum.Continue], CityRaceFlowTests.Buttons(panel));
        Assert.Equal(1, arrests);
        Assert.Equal(1, losses);
        Assert.True(trigger.IsFrozen, "the lost run freezes the countdown");
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_patrol_car_removed_while_inside_the_trigger_does_not_arrest()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.CityRace, PoliceRace);
        var trigger = Trigger;
        int arrests = 0;
        ProjectContext.Instance.Container.Resolve<SignalBus>().Subscribe<ArrestSignal>(() => arrests++);
        DriveOffAndStop(run);
        Assert.True(run.Host.RunUntil(() => trigger.IsCounting && trigger.CurrentCountdown < 5f, TimeSpan.FromSeconds(40)), "no patrol car came up");
        // Every patrol car is removed where it stands (as its wait limit or the finish would do); the standing player
        // gets no replacement.
        foreach (var cop in Police()) cop.DeSpawnCar();
        run.Host.RunFrames(2);
        Assert.Empty(trigger.enemyCarInRange);
        Assert.True(run.Host.RunUntil(() => !trigger.IsCounting, TimeSpan.FromSeconds(5)), "the countdown did not refill");
        run.Host.RunFor(TimeSpan.FromSeconds(8));
        Assert.Equal(0, arrests);
        Assert.Null(LevelRun.ShownPanel());
        Assert.Equal(trigger.ArrestTimerDuration, trigger.CurrentCountdown);
    }

    // The town as the scene bakes it, for the patrols' spawn search and paths: its streets are one surface, and
    // ground far off it is found only by a look-up that reaches that far.
    [Fact]
    public void The_town_is_one_surface_a_path_across_it_keeps_clear_of_buildings_and_points_off_it_are_found_only_from_near_enough()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.CityRace, 1);
        var map = CityRaceScene.Map;
        var plan = map.Plan;
        var from = map.Centre(new CityNode(0, 0));
        var to = map.Centre(new CityNode(plan.Columns, plan.Rows));
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        Assert.True(corners.Length >= 3, $"{corners.Length} corners: the way across the town turns");
        Assert.True(Vector3.Distance(corners[0], from) < 2f && Vector3.Distance(corners[^1], to) < 2f);
        // The way runs on the surface (streets, junctions, the paved yards between a block's buildings, parks) and
        // never through a building, and it is no longer than along the town's edge.
        for (int i = 1; i < corners.Length; i++)
        {
            var a = corners[i - 1] + Vector3.UnitY;
            var b = corners[i] + Vector3.UnitY;
            Assert.False(Physics.Raycast(a, b - a, out var wall, Vector3.Distance(a, b), 1 << LevelBuilder.ObstacleLayer), $"{a} to {b} runs into {wall.collider?.name}");
            Assert.True(NavMesh.SamplePosition((corners[i - 1] + corners[i]) / 2f, out _, 1f, NavMesh.AllAreas), $"{a} to {b} leaves the surface");
        }
        float length = 0f;
        for (int i = 1; i < corners.Length; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
        Assert.True(length <= (plan.Columns + plan.Rows) * plan.Pitch + 1f, $"{length:0} m");

        // 50 m south of the southern street's edge: found when the look-up reaches 100 m, not when it reaches 40 m.
        var off = map.Centre(new CityNode(2, 0)) - new Vector3(0f, 0f, plan.Street.HalfWidth + 50f);
        Assert.True(NavMesh.SamplePosition(off, out var hit, 100f, NavMesh.AllAreas));
        Assert.InRange(hit.distance, 40f, 60f);
        Assert.False(NavMesh.SamplePosition(off, out _, 40f, NavMesh.AllAreas));
    }

    // A short run of the police soak (five minutes of it in the benchmarks): patrols ahead and behind a player driven
    // round the last race's streets. The spawners bring none while the player is slower than their patrol speed, so
    // a shortfall counts only while the player keeps that speed, and it lasts no longer than a retry or two.
    [Fact]
    public void Patrols_are_kept_at_their_cap_round_a_driven_player_with_finite_values_and_no_error()
    {
        using var soak = PoliceSoak.Start(seed: 3);
        var r = soak.Run(90);
        Assert.Equal(3, r.Cap);
        Assert.Equal(r.Cap, r.MostAlive);
        Assert.True(r.UnderCapAtSpeedLongest < 6f, $"below the cap for {r.UnderCapAtSpeedLongest:0.0} s with the player at patrol speed");
        Assert.True(r.Spawned >= r.Cap);
        Assert.True(r.BadValues == 0, r.FirstBad);
        Assert.True(r.Errors == 0, r.FirstError);
    }
}
