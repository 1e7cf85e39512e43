using Additions.Extensions;
using Content.Kit;
using Content.Scenes.CityRace;
using Engine;
using Game.Cars;
using Game.Race;
using Game.Ui.WinPanel;
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Kavra;
using Tarvo;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Levels;

public sealed class CityRaceFlowTests
{
    private static CheckPointController Race => EngineObject.FindObjectOfType<CheckPointController>()!;
    private static CityRaceLevelManager Manager => EngineObject.FindObjectOfType<CityRaceLevelManager>()!;

    /// <summary>The kinds of the buttons the panel shows, in the order of their values (the row keeps the template's order).</summary>
    internal static List<WinPanelButtonsEnum> Buttons(WinPanel panel)
        => panel.buttons!.winPanelButtons.Where(b => b.gameObject.activeSelf).Select(b => b.ButtonsType).Order().ToList();

    /// <summary>Hands the player's car to a race driver on the lanes of race <paramref name="index"/> (the test's scripted drive).</summary>
    private static RaceAIControl DriveRace(LevelRun run, int index)
    {
        var race = CityRaceScene.Races.First(r => r.Index == index);
        var route = CityRaceScene.Map.Route(race.Loop, looped: true);
        var path = AIRoute.Build("Scripted drive", AIRoute.Line(route, looped: true, top: 16f, room: 0f));
        var driver = run.Car.gameObject.AddComponent<RaceAIControl>();
        driver.AIPath = path;
        driver.AIConfigAsset = new RaceAIConfigAsset { name = "Scripted drive" };
        return driver;
    }

    /// <summary>Hits the car's parts until it is wrecked (a part takes at most its largest hit at once).</summary>
    internal static void Wreck(LevelRun run, CarHeals heals)
    {
        for (int i = 0; i < 100 && !heals.IsDestroyed; i++)
        {
            heals.AddDamage(1e6f);
            run.Host.Step();
        }
        Assert.True(heals.IsDestroyed, $"health {heals.carHealth}");
    }

    [Fact]
    public void Race_one_driven_through_its_gates_in_order_is_won_its_record_kept_and_race_two_unlocked()
    {
        using var folder = new TempFolder("cityrace");
        int reward;
        using (var run = new LevelRun(folder.Path))
        {
            run.Enter(GameScenes.CityRace, 1);
            Assert.True(GameObject.Find("Race 1")!.activeInHierarchy);
            Assert.False(GameObject.Find("Race 2") is { activeInHierarchy: true });
            Assert.True(Vector3.Distance(run.Car.transform.position, CityRaceScene.StartOf(1)) < 1f, $"the car starts at {run.Car.transform.position}");
            var race = Race;
            Assert.Equal(CityRaceScene.Laps, race.Loops);
            Assert.Equal(4, race.CheckPoints.Count);

            DriveRace(run, 1);
            Assert.True(run.Host.RunUntil(() => race.CounterPoint == 1, TimeSpan.FromSeconds(20)), "the first gate was not passed");
            Assert.True(race.audioSource!.isPlaying, "no sound for the gate passed");
            // Something of the player's driving back into the first gate, now passed, changes no count.
            var first = race.CheckPoints[0];
            var probe = new GameObject("Probe") { tag = "Player" };
            probe.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4f);
            probe.AddComponent<Rigidbody>().isKinematic = true;
            probe.transform.position = first.transform.position;
            run.Host.RunFrames(5);
            Assert.Equal(1, race.CounterPoint);
            EngineObject.Destroy(probe);

            Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(150)),
                $"the race was not completed (lap {race.CounterLoops}, gate {race.CounterPoint})");
            Assert.True(race.Completed);
            var panel = LevelRun.ShownPanel()!;
            Assert.Equal(LocalizationManager.GetString("Race_Completed"), panel.header!.text);
            reward = run.Resolve<IStaticDataProvider>().GetCityRaceRewarded()!.GetRewardedForIndex(1);
            Assert.Equal(200, reward);
            Assert.Equal(reward.ToString(), panel.rewarded!.reward!.text);
            var time = run.Resolve<IRecordsService>().GetTimeRecord(GameScenes.CityRace, 1);
            Assert.InRange(time.TotalSeconds, 20, 150);
            Assert.Equal(time.ToFormattedString(), panel.record!.recordText!.text);
            Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Next, WinPanelButtonsEnum.Reward], Buttons(panel));

            run.Click(panel.buttons!.winPanelButtons.First(b => b.ButtonsType == WinPanelButtonsEnum.Menu));
            Assert.True(run.Host.RunUntil(() => run.Idle("MainMenu"), TimeSpan.FromSeconds(10)));
            Assert.Equal(reward, run.Coins);
            Assert.Contains($"\"Count\":{reward}", KeyValueStore.GetString(SaveLoadService.ProgressKey));
            Assert.DoesNotContain(run.Host.Log, l => l.IsError);
        }

        using var again = new LevelRun(folder.Path);
        Assert.Equal(reward, again.Coins);
        var selection = again.Resolve<ISceneLevelSelectionService>();
        Assert.True(selection.CheckUnlockLevel(GameScenes.CityRace, 2));
        Assert.False(selection.CheckUnlockLevel(GameScenes.CityRace, 3));
        Assert.NotEqual(TimeSpan.MaxValue, again.Resolve<IRecordsService>().GetTimeRecord(GameScenes.CityRace, 1));
    }

    [Fact]
    public void A_wrecked_car_loses_with_a_tenth_of_the_reward_and_continue_once_and_a_restored_run_keeps_its_gates_and_time()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.CityRace, 3);
        var race = Race;
        // The race's clock on the game's unscaled time, so that the seconds the test runs are the seconds it counts.
        var watch = Manager.stopwatch!;
        watch.Clock = () => Time.unscaledTimeAsDouble;
        watch.StartTimer();
        DriveRace(run, 3);
        Assert.True(run.Host.RunUntil(() => race.CounterPoint == 1, TimeSpan.FromSeconds(30)), "the first gate was not passed");
        var heals = run.Car.GetComponentInChildren<CarHeals>()!;
        var currency = run.Resolve<ICurrencyService>();
        int reward = run.Resolve<IStaticDataProvider>().GetCityRaceRewarded()!.GetRewardedForIndex(3);

        Wreck(run, heals);
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(3)));
        var panel = LevelRun.ShownPanel()!;
        Assert.Equal(LocalizationManager.GetString("Car_destroy"), panel.header!.text);
        Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart, WinPanelButtonsEnum.Continue], Buttons(panel));
        Assert.Equal((reward / 10).ToString(), panel.rewarded!.reward!.text);
        Assert.Equal(reward / 10, currency.CurrentRewarded!.Count);
        Assert.False(panel.record!.gameObject.activeSelf);
        var stopped = watch.GetElapsedTime();

        // The panel standing 4 s, then the car repaired as the Continue button's ad reward does it: the race's time
        // goes on from where it stopped, leaving out the 4 s.
        run.Host.RunFor(TimeSpan.FromSeconds(4));
        Assert.Equal(stopped, watch.GetElapsedTime());
        run.Car.GetComponent<VehicleDamageController>()!.RestoreCar();
        run.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.False(panel.IsShown);
        Assert.True(Manager.IsLastLife);
        Assert.Equal(1, race.CounterPoint);
        Assert.True(watch.IsRunning);
        // (The repair itself takes a moment before the car counts as restored.)
        Assert.InRange((watch.GetElapsedTime() - stopped).TotalSeconds, 0.1, 1.05);

        // Wrecked again once the restore's guard has passed: Reward instead of Continue.
        Assert.True(run.Host.RunUntil(() => !heals.IsDestroyed, TimeSpan.FromSeconds(10)), "the restore's guard never ended");
        Wreck(run, heals);
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(3)));
        Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart, WinPanelButtonsEnum.Reward], Buttons(LevelRun.ShownPanel()!));
        Assert.Equal(TimeSpan.MaxValue, run.Resolve<IRecordsService>().GetTimeRecord(GameScenes.CityRace, 3));
    }

    // Full throttle from the start of race one, straight up its street and on past the town's last junction: the
    // barrier round the town stops the car before the open grass beyond.
    [Fact]
    public void A_car_driven_straight_out_of_the_town_is_stopped_at_its_edge()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.CityRace, 1);
        var car = run.Car;
        run.Host.Press(KeyCode.W);
        run.Host.RunFor(TimeSpan.FromSeconds(30));
        run.Host.Release(KeyCode.W);
        var p = car.transform.position;
        var plan = CityRaceScene.Plan;
        float north = plan.Origin.Z + plan.Rows * plan.Pitch + CityRaceScene.EdgeDistance;
        Assert.True(p.Z < north && p.Y > -1f, $"the car is at {p}, the town's north edge at z = {north}");
    }

    // The last race: its win offers Restart in Next's place and unlocks nothing; and once the run has ended, a wreck
    // or an arrest after the finish changes neither the panel nor the pending reward.
    [Fact]
    public void The_last_race_offers_restart_unlocks_nothing_and_ends_once()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.CityRace, 6);
        var manager = Manager;
        var lost = new List<bool>();
        run.Resolve<Engine.DI.SignalBus>().Subscribe<Infrastructure.Signals.LoseSignal>(s => lost.Add(s.IsRestart));
        manager.Finish();
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(3)));
        var panel = LevelRun.ShownPanel()!;
        Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart, WinPanelButtonsEnum.Reward], Buttons(panel));
        var selection = run.Resolve<ISceneLevelSelectionService>();
        Assert.False(selection.CheckUnlockLevel(GameScenes.CityRace, 7));
        int reward = run.Resolve<IStaticDataProvider>().GetCityRaceRewarded()!.GetRewardedForIndex(6);
        Assert.Equal(reward, run.Resolve<ICurrencyService>().CurrentRewarded!.Count);

        Wreck(run, run.Car.GetComponentInChildren<CarHeals>()!);
        manager.CarArrest();
        manager.Finish();
        run.Host.RunFrames(30);
        Assert.Equal(LocalizationManager.GetString("Race_Completed"), panel.header!.text);
        Assert.Equal(reward, run.Resolve<ICurrencyService>().CurrentRewarded!.Count);
        Assert.Empty(lost);
    }

    // The HUD's pointer against the player's car held at a place and heading near the first gate of race one:
    // the gate's bearing from the car's heading as the arrow's turn (ahead 180, right 90, behind 0, left 270).
    [Theory]
    [InlineData(0f, 0f, -30f, 180f)]
    [InlineData(0f, -30f, 0f, 90f)]
    [InlineData(0f, 30f, 0f, 270f)]
    [InlineData(0f, 0f, 30f, 0f)]
    [InlineData(90f, -30f, 0f, 180f)]
    [InlineData(90f, 0f, 30f, 90f)]
    public void The_pointer_shows_the_bearing_of_the_gate_to_drive_through_next(float yaw, float dx, float dz, float turn)
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.CityRace, 1);
        var gate = Race.CurrentPoint!.transform.position;
        var car = run.Car;
        car.RB.isKinematic = true;
        car.transform.SetPositionAndRotation(gate + new Vector3(dx, 0f, dz), Mathf.Euler(0f, yaw, 0f));
        run.Host.RunFrames(3);
        var pointer = EngineObject.FindObjectOfType<CheckPointPointer>()!;
        Assert.True(MathF.Abs(Mathf.DeltaAngle(pointer.Angle, turn)) < 1f, $"the arrow is turned {pointer.Angle:0.0}°");
        // Within 10 m of the gate it keeps its turn.
        car.transform.position = gate + new Vector3(-6f, 0f, -6f);
        run.Host.RunFrames(3);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(pointer.Angle, turn)) < 1f, $"the arrow turned to {pointer.Angle:0.0}° within 10 m");
    }
}
