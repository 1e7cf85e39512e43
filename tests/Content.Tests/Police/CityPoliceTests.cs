using Content.Tests.Levels;
using Engine;
using Engine.DI;
using Game.Enemy;
using Game.Ui.WinPanel;
using Infrastructure.Signals;
using Infrastructure.StaticData;
using Kavra;
using Tarvo;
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
}
