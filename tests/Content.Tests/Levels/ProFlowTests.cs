/*
 * Checks the PRO levels from the start pose to the restart after a wreck. Both tests enter a level
 * through LevelRun and compare the live scene with the level's marker object or the win panel. The
 * death test shares its wrecking and button-reading helpers with the city race tests, and repairs
 * the car between deaths so that the same run can show the panel again.
 */
using Engine;
using Game.Cars;
using Game.PRO;
using Game.Ui.WinPanel;
using Kavra;
using Tarvo;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Levels;

public sealed class ProFlowTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_car_starts_at_the_selected_levels_pose(int index)
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.PRO, index);
        // Single also fails the test when two levels share an index or none has it.
        var level = EngineObject.FindObjectsOfType<ProLevel>().Single(l => l.index == index);
        var car = run.Car.transform;
        Assert.True(Vector3.Distance(car.position, level.transform.position) < 0.5f, $"the car is at {car.position}, the level's start at {level.transform.position}");
        // DeltaAngle takes the short way round the circle: headings of 359.5 and 0.5 differ by 1
        // degree, where plain subtraction would give 359.
        Assert.True(MathF.Abs(Mathf.DeltaAngle(car.eulerAngles.Y, level.transform.eulerAngles.Y)) < 2f, $"heading {car.eulerAngles.Y} for {level.transform.eulerAngles.Y}");
        // The start is on the track: the car stands on a deck and stays up there.
        run.Host.RunFor(TimeSpan.FromSeconds(2));
        Assert.True(MathF.Abs(car.position.Y - level.transform.position.Y) < 1f, $"the car fell to {car.position.Y}");
    }

    [Fact]
    public void Every_death_shows_car_destroyed_with_menu_and_restart_and_restart_starts_the_level_again()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.PRO, 1);
        var heals = run.Car.GetComponentInChildren<CarHeals>()!;
        // Two rounds of wreck, panel and repair show that the panel comes back after a repair; the
        // third wreck, below the loop, is left unrepaired and ends in the restart.
        for (int death = 0; death < 2; death++)
        {
            CityRaceFlowTests.Wreck(run, heals);
            Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(3)), $"no panel after death {death + 1}");
            var panel = LevelRun.ShownPanel()!;
            Assert.Equal(LocalizationManager.GetString("CAR_DESTROYED"), panel.header!.text);
            Assert.Equal([WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart], CityRaceFlowTests.Buttons(panel));
            Assert.False(panel.rewarded!.gameObject.activeSelf, $"reward line {panel.rewarded.reward!.text} under {panel.rewarded.transform.parent!.name}; panels {EngineObject.FindObjectsOfType<WinPanel>().Length}");
            Assert.False(panel.record!.gameObject.activeSelf);
            // Repaired (the HUD's restore button does this), and wrecked again once the restore's guard is over.
            run.Car.GetComponent<VehicleDamageController>()!.RestoreCar();
            // The next wreck needs a living car, so the loop waits until the repair has taken
            // effect.
            Assert.True(run.Host.RunUntil(() => !heals.IsDestroyed, TimeSpan.FromSeconds(10)), "the car was not repaired");
        }
        CityRaceFlowTests.Wreck(run, heals);
        Assert.True(run.Host.RunUntil(() => LevelRun.ShownPanel() is not null, TimeSpan.FromSeconds(3)));
        var last = LevelRun.ShownPanel()!;
        // Kept to recognise the restart: the scene has the same name before and after, so only a
        // different car object proves that the level was loaded again.
        var oldCar = run.Car;
        run.Click(last.buttons!.winPanelButtons.First(b => b.ButtonsType == WinPanelButtonsEnum.Restart));
        Assert.True(run.Host.RunUntil(() => run.Idle("PRO") && GameController.Instance?.PlayerCar1 is { } c && c && !ReferenceEquals(c, oldCar), TimeSpan.FromSeconds(10)));
        // The restarted level must come up without the panel of the last death.
        Assert.Null(LevelRun.ShownPanel());
        Assert.DoesNotContain(run.Host.Log, l => l.IsError);
    }
}
