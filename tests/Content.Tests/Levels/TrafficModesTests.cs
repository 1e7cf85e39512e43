/*
 * Plays the countdown and fuel modes in simulated time, with LevelRun stepping the host. Each test
 * enters a mode, clears the road with EmptyRoad, then lets the clock or tank run, or pushes a
 * Probe through a trigger in place of the car, and reads the timer, the fuel or the panel.
 * Simulated time also passes inside EmptyRoad, so it matters on which side of that call a starting
 * value is read. The two tests that run to the end count LoseSignal and wreck the car afterwards,
 * to check that a run is lost once.
 */
using Content.Levels;
using Content.Scenes.Traffic;
using Engine;
using Game.Environment.Boosters;
using Game.Race;
using Game.Ui.WinPanel;
using Infrastructure.SaveLoad;
using Infrastructure.Signals;
using Ostrel;
using TrafficMod.RushTime;
using UI.TrafficMod;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Levels;

/// <summary>The two endless-road modes entered from the menu: the countdown and its gates, the fuel tank and its cans, and the one run end they share.</summary>
public sealed class TrafficModesTests
{
    /// <summary>A thing of the player's (tagged "Player", on a kinematic body) put through a trigger at <paramref name="at"/>.</summary>
    private static GameObject Probe(Vector3 at)
    {
        var probe = new GameObject("Probe") { tag = "Player" };
        probe.AddComponent<BoxCollider>().size = new Vector3(2f, 1.5f, 4f);
        probe.AddComponent<Rigidbody>().isKinematic = true;
        probe.transform.position = at;
        return probe;
    }

    /// <summary>The road's traffic and police taken away, for tests of a mode's rules that need no cars round the player (and run faster without them).</summary>
    private static void EmptyRoad(LevelRun run)
    {
        // The sources go first, then half a second passes, then the vehicles left are cleared;
        // cleared first, the road could fill again. That half second also runs the mode's clock or
        // tank down.
        foreach (var spawner in EngineObject.FindObjectsOfType<Game.Enemy.EnemySpawner>()) spawner.gameObject.SetActive(false);
        foreach (var piece in EngineObject.FindObjectsOfType<LoopedRaceElement>()) piece._trafficSystem = null;
        run.Host.RunFor(TimeSpan.FromSeconds(0.5));
        foreach (var system in EngineObject.FindObjectsOfType<TrafficSystem>()) system.ClearVehicles();
    }

    [Fact]
    public void With_no_input_the_countdown_ends_the_run_at_120_s_with_the_distance_and_reward_and_Menu_pays_it()
    {
        using var folder = new TempFolder("traffic-time");
        using var run = new LevelRun(folder.Path);
        run.Enter(GameScenes.Traffic_Time, 1);
        var timer = EngineObject.FindObjectOfType<ReverseTimer>()!;
        var manager = EngineObject.FindObjectOfType<TimerSystem>()!;
        Assert.True(run.Host.RunUntil(() => timer.IsRunning, TimeSpan.FromSeconds(2)), "the countdown did not start");
        Assert.InRange(timer.TimeRemaining, 119.5f, 120f);
        // Seconds are cut down, not rounded: 119.8 s left reads 01:59.
        Assert.Equal("01:59", timer.timerText!.text);
        // Taken before EmptyRoad so that its half second counts towards the 120.
        double started = Time.timeAsDouble;
        EmptyRoad(run);
        int losses = 0;
        // Signals with IsRestart set are not counted as losses.
        run.Resolve<Engine.DI.SignalBus>().Subscribe<LoseSignal>(s => { if (!s.IsRestart) losses++; });

        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(125)), $"no panel; {timer.TimeRemaining} s left");
        double took = Time.timeAsDouble - started;
        Assert.InRange(took, 119.5, 121.5);
        var panel = LevelRun.ShownPanel()!;
        Assert.Equal("Time's up!", panel.header!.text);
        Assert.Equal("Distance:", panel.result!.resultName!.text);
        // Read after the panel shows: the car is held kinematic by then, so its position still
        // gives the distance the panel printed.
        float x = run.Car.transform.position.X;
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:F1}m", TrafficModeManager.DistanceAt(x)), panel.result.resultCount!.text);
        Assert.Equal(LevelManagerBase.BASE_REWARD.ToString(), panel.rewarded!.reward!.text);
        Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart, WinPanelButtonsEnum.Reward], CityRaceFlowTests.Buttons(panel));
        Assert.True(run.Car.RB.isKinematic);
        Assert.Equal(1, losses);
        Assert.Equal(1, run.Host.Count(">> StopGame :: Time_end"));

        // A wreck of the frozen car afterwards changes nothing.
        CityRaceFlowTests.Wreck(run, run.Car.GetComponentInChildren<Game.Cars.CarHeals>()!);
        run.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.Equal(1, losses);
        Assert.Equal("Time's up!", panel.header!.text);

        int before = run.Coins;
        run.Click(panel.buttons!.winPanelButtons.First(b => b.ButtonsType == WinPanelButtonsEnum.Menu));
        Assert.True(run.Host.RunUntil(() => run.Idle("MainMenu"), TimeSpan.FromSeconds(10)));
        Assert.Equal(before + LevelManagerBase.BASE_REWARD, run.Coins);
        // The stored progress must hold the new total too, not just the running game.
        Assert.Contains($"\"Count\":{before + LevelManagerBase.BASE_REWARD}", KeyValueStore.GetString(SaveLoadService.ProgressKey));
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_time_gate_adds_20_s_once_per_pass_after_0_4_s_moves_ahead_and_turns_the_clock_white_again()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.Traffic_Time, 1);
        var timer = EngineObject.FindObjectOfType<ReverseTimer>()!;
        Assert.True(run.Host.RunUntil(() => timer.IsRunning, TimeSpan.FromSeconds(2)));
        EmptyRoad(run);
        // From 120 s down to 25 s takes about 95 s, within the limit of 100. At 25 s the clock is
        // in its warning colour and pulsing, which the end of the test needs to see undone.
        Assert.True(run.Host.RunUntil(() => timer.TimeRemaining <= 25f, TimeSpan.FromSeconds(100)));
        Assert.Equal(ReverseTimer.Warning, timer.timerText!.color);
        Assert.True(timer.IsPulsing);

        var gate = EngineObject.FindObjectOfType<TimeBonusPoint>()!;
        var at = gate.transform.position;
        float left = timer.TimeRemaining;
        // Two colliders of the player's pass through it one after the other.
        var first = Probe(at + new Vector3(0f, 1f, -2f));
        // Each probe is 4 long in z, so centred 2 to either side the pair reaches from 4 before
        // the gate's centre to 4 behind it.
        var second = Probe(at + new Vector3(0f, 1f, 2f));
        run.Host.RunFrames(3);
        Assert.Equal(at.X + TrafficTimeScene.GateSpacing, gate.transform.position.X, 3);
        run.Host.RunFor(TimeSpan.FromSeconds(0.3));
        Assert.InRange(timer.TimeRemaining, left - 0.5f, left);
        run.Host.RunFor(TimeSpan.FromSeconds(0.3));
        // A little over 0.6 s has run off and 20 s come on: left − 0.6 + 20 is about left + 19.4.
        // A bonus for each probe would give about left + 39.4.
        Assert.InRange(timer.TimeRemaining, left + 19f, left + 20f);
        run.Host.RunFor(TimeSpan.FromSeconds(2));
        // Two seconds more take it to about left + 17.4, with no late second bonus.
        Assert.InRange(timer.TimeRemaining, left + 17f, left + 18f);
        Assert.Equal(ReverseTimer.Normal, timer.timerText.color);
        Assert.False(timer.IsPulsing);
        Assert.Equal(Vector3.One, timer.timerText.transform.localScale);
        EngineObject.Destroy(first);
        EngineObject.Destroy(second);
    }

    [Fact]
    public void The_tank_drains_faster_at_high_revs_a_can_refills_it_and_an_empty_tank_ends_the_run_once()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.Traffic_Fuel, 1);
        var fuel = EngineObject.FindObjectOfType<FuelSystem>()!;
        var bar = EngineObject.FindObjectOfType<GasBar>()!;
        EmptyRoad(run);
        Assert.True(fuel.Consuming);
        Assert.InRange(fuel.FuelAmount, 95f, fuel.MaxFuelAmount);
        int losses = 0;
        run.Resolve<Engine.DI.SignalBus>().Subscribe<LoseSignal>(s => { if (!s.IsRestart) losses++; });

        // Idle: the curve's value at idle, times 2, per second.
        float before = fuel.FuelAmount;
        run.Host.RunFor(TimeSpan.FromSeconds(2));
        float idle = (before - fuel.FuelAmount) / 2f;
        Assert.InRange(idle, 1.8f, 2.6f);

        // Full throttle from a standstill: the engine revs up and drains the tank faster.
        run.Host.Press(KeyCode.W);
        run.Host.RunFor(TimeSpan.FromSeconds(4));
        Assert.True(run.Car.EngineRPM > 0.6f * run.Car.MaxRPM, $"the engine turns {run.Car.EngineRPM} rpm");
        before = fuel.FuelAmount;
        // The four seconds before let the engine rev up; this one second is measured alone, so the
        // difference is already a rate per second like idle.
        run.Host.RunFor(TimeSpan.FromSeconds(1));
        float high = before - fuel.FuelAmount;
        run.Host.Release(KeyCode.W);
        Assert.True(high > 1.8f * idle, $"{high} a second at high revs against {idle} at idle");

        // A fuel can driven through: 10 at once, never above the tank.
        fuel.AddGasoline(-fuel.FuelAmount + 50f);
        float level = fuel.FuelAmount;
        var can = BoosterTemplates.Place<GasBoosters>(BoosterTemplates.GasPath, run.Car.transform.position + run.Car.transform.forward * 6f);
        // The can is placed by the test, so its dependencies are injected here, before a probe can
        // touch it.
        run.Resolve<Engine.DI.DiContainer>().Inject(can);
        var probe = Probe(can.transform.position + new Vector3(0f, 1f, 0f));
        run.Host.RunFrames(2);
        Assert.True(can.Used);
        // Up to 1 below the full 10 is allowed for what the engine burns in the two frames.
        Assert.InRange(fuel.FuelAmount, level + 9f, level + 10f);
        EngineObject.Destroy(probe);
        fuel.AddGasoline(1000f);
        Assert.Equal(fuel.MaxFuelAmount, fuel.FuelAmount);
        fuel.AddGasoline(-1000f);
        // Clamped at the empty end as well. No frame runs before 0.5 is put back, so the tank then
        // empties by draining, in about a quarter of a second at 2 a second.
        Assert.Equal(0f, fuel.FuelAmount);

        fuel.AddGasoline(0.5f);
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(3)));
        var panel = LevelRun.ShownPanel()!;
        Assert.Equal("The tank is empty!", panel.header!.text);
        Assert.Equal(0f, fuel.FuelAmount);
        Assert.False(bar.gameObject.activeSelf);
        run.Host.RunFrames(2);
        Assert.False(fuel.Consuming);
        // The frozen car wrecked and a can picked up afterwards change nothing.
        CityRaceFlowTests.Wreck(run, run.Car.GetComponentInChildren<Game.Cars.CarHeals>()!);
        fuel.AddGasoline(10f);
        run.Host.RunFor(TimeSpan.FromSeconds(2));
        Assert.Equal(1, losses);
        Assert.Equal("The tank is empty!", panel.header.text);
        // The 10 added after the end does not start the tank draining again.
        Assert.False(fuel.Consuming);
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }
}
