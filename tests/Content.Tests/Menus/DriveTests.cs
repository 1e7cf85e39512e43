/*
 * Checks the drive configurations offered for the shown car, from the click to the saved choice
 * and the stat bars. The first test opens the settings, compares the buttons with the loaded
 * configurations, picks another and goes through a level and back to see it restored. The second
 * measures the car's upward speed to count its hops, and the last calls the gearbox score
 * directly, without a menu.
 */
using Additions;
using Game.MainMenu;
using Game.MainMenu.CarStats;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Tests.Menus;

/// <summary>The drive screen: a button per configuration of the shown car, the choice kept per car type, and the stat bars.</summary>
public sealed class DriveTests
{
    [Fact]
    public void Race_is_chosen_and_green_when_nothing_is_saved_and_another_choice_comes_back_after_a_level()
    {
        using var run = new MenuRun();
        var settings = MenuRun.Find<CarSettingsMenu>();
        run.Click(settings.openCloseButton!);
        Assert.True(settings.IsOpen);
        var drive = MenuRun.Find<CarDriveConfig>();
        var type = run.Switcher.CarType;
        // The comparison is ordered: the buttons must stand in the order in which the
        // configurations are loaded.
        Assert.Equal(ConfigLoader.LoadConfigs(type).Select(c => ConfigLoader.GetConfigType(c.name)), drive.Buttons.Select(b => b.name));
        var race = drive.Buttons.Single(b => b.name == "Race");
        Assert.Equal(DriveConfigButton.SelectedTint, race.image!.color);
        Assert.All(drive.Buttons.Where(b => b != race), b => Assert.Equal(DriveConfigButton.NormalTint, b.image!.color));
        // The default is saved and handed on as well as tinted, although nobody has clicked yet.
        Assert.Equal("Race", run.Game.Resolve<IMenuSelectionSaverService>().LoadCarConfig(type));
        Assert.Same(race.Config, run.Game.Resolve<ICarSpecificationService>().LoadConfig());
        run.Frames(8);
        var stats = MenuRun.Find<StatVisualizer>();
        Assert.All(new[] { stats.engine, stats.control, stats.transmission, stats.wheel }, s => Assert.True(s!.slider!.value > 0f));

        var other = drive.Buttons.First(b => b.name != "Race");
        run.Click(other);
        Assert.Equal(DriveConfigButton.SelectedTint, other.image!.color);
        run.Game.Enter(Kavra.Scenes.PrototypeScene, 1);
        run.Game.Resolve<ISceneLoaderService>().SwitchToScene(Kavra.Scenes.MainMenu);
        Assert.True(run.Game.Host.RunUntil(() => run.Game.Idle("MainMenu"), TimeSpan.FromSeconds(10)));
        run.Frames(2);
        // The menu scene was left and loaded again, so the buttons are looked up anew and compared
        // by name. Single also proves that only one is tinted as selected.
        var again = MenuRun.Find<CarDriveConfig>();
        Assert.Equal(other.name, again.Buttons.Single(b => b.image!.color == DriveConfigButton.SelectedTint).name);
    }

    [Fact]
    public void Two_choices_within_half_a_second_make_the_car_hop_once()
    {
        using var run = new MenuRun();
        run.Frames(60);
        var drive = MenuRun.Find<CarDriveConfig>();
        var body = run.Switcher.ShownCar!.GetComponent<Engine.Rigidbody>()!;
        // The car must have come to rest first, or its own settling would show up in the speeds
        // measured below.
        run.Game.Host.RunFor(TimeSpan.FromSeconds(1));
        drive.ConfigSelected(drive.Buttons[0]);
        run.Frames(2);
        float first = body.velocity.Y;
        drive.ConfigSelected(drive.Buttons[1]);
        run.Frames(2);
        Assert.True(first > 1f, $"the car did not hop ({first:0.00} m/s up)");
        // Between the readings gravity slows the rise, so the second speed is lower after one hop;
        // another hop would have pushed it up again.
        Assert.True(body.velocity.Y < first, "a second choice within half a second hopped again");
    }

    /// <summary>
    /// Only the length of the ratio array is set, so the ratios themselves are all zero and cannot
    /// favour either row. Scores are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(12, 0f, 0f, 1f)]
    [InlineData(6, 1f, 1f, 0.2121f)]
    public void The_gearbox_score_grows_with_gears_and_quick_shifts(int gears, float up, float down, float score)
        => Assert.Equal(score, StatVisualizer.CalculateGearboxScore(new GearboxConfig { GearsRatio = new float[gears], ChangeUpGearTime = up, ChangeDownGearTime = down }), 3);
}
