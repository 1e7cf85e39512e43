/*
 * Plays the aircraft level through LevelRun in two tests. The first follows the take-off in order:
 * door, green light, boarding, departure, then the fall through the clouds, where
 * VarStatic.planeDel changes from the first aircraft to its copy. The second wrecks the car twice
 * with one paid repair between, and checks that only the second wreck brings up the win panel.
 * Most waits run until a state is reached and have a time limit, so a failure ends the test.
 */
using Content.Scenes.Plane;
using Content.Tests.Levels;
using Engine;
using Game.Cars;
using Game.Props;
using Game.Ui.WinPanel;
using Scripts.Game.Plane;
using GameScenes = Kavra.Scenes;
using Tarvo;

namespace Content.Tests.Stunts;

public sealed class PlaneFlowTests
{
    [Fact]
    public void The_aircraft_opens_turns_green_takes_off_with_the_car_and_the_clouds_make_aircraft_under_the_fall()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.Plane, 1);
        var start = EngineObject.FindObjectsOfType<StartAero>().Single();
        var aircraft = start.translate!.gameObject;
        // This static field names the current aircraft; it is read again after the clouds to find
        // the copy.
        Assert.Same(aircraft, VarStatic.planeDel);
        Assert.False(start.OpenDoor!.enabled);
        run.Host.RunFor(TimeSpan.FromSeconds(5.5));
        Assert.True(start.OpenDoor.IsOpen);
        Assert.False(start.IsGreen);
        // Adds up to 12.5 s since the level was entered; at 5.5 s the door is open but the light
        // must not be green yet.
        run.Host.RunFor(TimeSpan.FromSeconds(7));
        Assert.True(start.IsGreen);
        Assert.Equal(StartAero.Green, start.light!.color);

        // Up the ramp into the hold: the aircraft leaves with its ramp, and the car drops out of the tail.
        run.Host.Press(KeyCode.W);
        Assert.True(run.Host.RunUntil(() => start.Departed, TimeSpan.FromSeconds(15)), $"the car never got aboard: {run.Car.transform.position}");
        run.Host.Release(KeyCode.W);
        Assert.True(start.rampa!.transform.IsChildOf(aircraft.transform));
        float z0 = aircraft.transform.position.Z;
        Assert.True(run.Host.RunUntil(() => run.Car.transform.position.Y < PlaneScene.CloudY - 5f, TimeSpan.FromSeconds(40)), $"the car never fell: {run.Car.transform.position}");
        // The aircraft may already be destroyed by the time the car has fallen. If it still
        // exists, it must have flown more than 20 m along +Z.
        Assert.True(aircraft == null || !aircraft || aircraft.transform.position.Z > z0 + 20f);
        // The cloud layer made a new aircraft 200 m under the car and a new layer under that, both turned round.
        var copy = VarStatic.planeDel;
        Assert.NotNull(copy);
        Assert.NotSame(aircraft, copy);
        Assert.Equal(180f, copy!.transform.eulerAngles.Y, 1f);
        Assert.True(copy.transform.position.Y < PlaneScene.CloudY - 150f);
        // The layer made by a copied layer waits for the car too, down to 2000 m.
        Assert.True(run.Host.RunUntil(() => run.Car.transform.position.Y < PlaneScene.CloudY - 260f, TimeSpan.FromSeconds(20)));
        // Looks for an active layer below the car whose flag is not set, so there is something
        // left to fall through.
        Assert.Contains(EngineObject.FindObjectsOfType<ColliderCloud>(), c => !c.flag && c.gameObject.activeInHierarchy && c.transform.position.Y < run.Car.transform.position.Y);
    }

    /// <summary>
    /// Damages the car once a step until it counts as destroyed, for at most 100 steps. The closing
    /// assertion lets callers rely on a wrecked car.
    /// </summary>
    private static void Wreck(LevelRun run, CarHeals heals)
    {
        for (int i = 0; i < 100 && !heals.IsDestroyed; i++)
        {
            heals.AddDamage(1e6f);
            run.Host.Step();
        }
        Assert.True(heals.IsDestroyed);
    }

    [Fact]
    public void The_first_wreck_is_left_to_the_repair_button_and_the_wreck_after_one_repair_ends_the_run()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.Plane, 1);
        var controller = EngineObject.FindObjectsOfType<PlaneLevelController>().Single();
        var heals = run.Car.GetComponentInChildren<CarHeals>()!;
        Wreck(run, heals);
        // Gives a panel 3 s to appear, so that finding none means the run goes on and is not
        // merely slow to end.
        run.Host.RunFor(TimeSpan.FromSeconds(3));
        Assert.Null(LevelRun.ShownPanel());
        Assert.False(controller.WinPanel!.IsShown);

        // Paid with coins (the repair is not left to an ad).
        run.Resolve<Infrastructure.Services.ICurrencyService>().IncreaseCurrency(Infrastructure.Data.CurrencyType.Dollar, 150);
        // The coins must be there before the click, and this step gives the HUD a frame to take
        // them in.
        run.Host.Step();
        run.Click(run.InHud<Game.MainMenu.RestoreCar>());
        Assert.True(run.Host.RunUntil(() => !heals.IsDestroyed, TimeSpan.FromSeconds(5)));
        Assert.Equal(1, controller.RestoreCount);
        // Lets DestroyGuardSeconds and half a second more pass after the repair, so that the
        // second wreck falls outside that time.
        run.Host.RunFor(TimeSpan.FromSeconds(CarHeals.DestroyGuardSeconds + 0.5));
        Wreck(run, heals);
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(5)));
        var panel = LevelRun.ShownPanel()!;
        Assert.Equal("Car destroyed!", panel.header!.text);
        var shown = panel.buttons!.winPanelButtons.Where(b => b.gameObject.activeSelf).Select(b => b.ButtonsType).ToList();
        Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart], shown);
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }
}
