/*
 * Checks the settings panel and the game state behind it: quality level, mixer volumes, control
 * type, HUD and banner. Tests of saved settings change them in one MenuRun, dispose it and start a
 * second one on the same TempFolder, so the second can only know them from the store. The others
 * watch one run react, through the signal bus, the log or the objects on screen.
 */
using Content.Audio;
using Engine;
using Engine.DI;
using Engine.Hosting;
using Game.MainMenu;
using Game.Ui.PauseMenu;
using Infrastructure.Signals;
using Tarvo.UI;

namespace Content.Tests.Menus;

/// <summary>The settings panel, in the main menu and in a level: quality by memory, volumes, control type, opening and closing.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Passed as the configure step of a MenuRun, so the list and the memory size are in place
    /// before the game starts and picks a level. Six names give the indexes 0 to 5, which the
    /// expected levels and the modulo 6 below rely on.
    /// </summary>
    private static void SixLevels(HostOptions o, int memoryMb)
    {
        string[] names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
        o.QualityLevels = names.Select(n => new QualityLevel(n)).ToList();
        o.Device.SystemMemorySize = memoryMb;
    }

    /// <summary>
    /// 3000 MB gives level 0, 4000 and 6000 MB give 3, and 8192 MB gives 5. The rows show that the
    /// steps lie between 3000 and 4000 and between 6000 and 8192, not exactly where.
    /// </summary>
    [Theory]
    [InlineData(6000, 3)]
    [InlineData(8192, 5)]
    [InlineData(3000, 0)]
    [InlineData(4000, 3)]
    public void The_first_start_picks_the_quality_by_the_machine_s_memory_and_saves_it(int memoryMb, int level)
    {
        using var data = new TempFolder("settings");
        using (var run = new MenuRun(data.Path, o => SixLevels(o, memoryMb)))
        {
            Assert.Equal(level, QualitySettings.GetQualityLevel());
            // The defaults -1 and 0 differ from the expected values, so a key that was never
            // written fails the check, even for level 0.
            Assert.Equal((level, 1), (KeyValueStore.GetInt(QualitySwitch.QualityKey, -1), KeyValueStore.GetInt(QualitySwitch.FirstLaunchKey, 0)));
            Assert.Equal(QualitySettings.names[level], MenuRun.Find<QualitySwitch>().toggleSwitcher!.headerText!.text);
            // A choice with the arrow is applied and saved; the next start keeps it whatever the memory.
            run.Click(MenuRun.Find<GameSettingsButton>().setting!);
            run.Click(MenuRun.Find<QualitySwitch>().toggleSwitcher!.buttonLeft!);
            // One step to the left, wrapping at the low end: 3 becomes 8 % 6 = 2, 5 becomes 4, and
            // 0 becomes 5.
            Assert.Equal((level + 5) % 6, QualitySettings.GetQualityLevel());
        }
        // Starts again with 1000 MB, a size no row uses, and must still come up with the saved 2,
        // 4 or 5.
        using var again = new MenuRun(data.Path, o => SixLevels(o, 1000));
        Assert.Equal((level + 5) % 6, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_car_volume_slider_at_0_is_silence_of_minus_80_dB_and_a_saved_half_is_loaded_as_minus_18_dB()
    {
        using var data = new TempFolder("settings");
        using (var run = new MenuRun(data.Path))
        {
            Assert.True(GameMixers.CarMixer!.GetFloat("CarSFX", out var db));
            // The level before the slider is touched. On the curve 60 × log10(value), used for the
            // music below, it belongs to a value of 0.7.
            Assert.Equal(-9.294118f, db, 4);
            run.Click(MenuRun.Find<GameSettingsButton>().setting!);
            var audio = MenuRun.Find<AudioMixerController>();
            // Drag the handle to the slider's left end.
            var slider = audio.carVolumeSlider!;
            var p = Testing.UiPieces.WindowPoint(slider.handleRect!);
            var left = Testing.UiPieces.WindowPoint(slider);
            // Keeps the handle's height and pulls far to the left, so the slider has to stop at
            // exactly 0.
            run.Game.Host.Drag(p, new Vector2(left.X - 400, p.Y));
            Assert.Equal(0f, slider.value);
            Assert.True(GameMixers.CarMixer.GetFloat("CarSFX", out db));
            // The logarithm of 0 is minus infinity, so 0 needs a fixed floor, here -80 dB.
            Assert.Equal(-80f, db);
            // The default of 1 keeps a missing key from passing as a saved 0.
            Assert.Equal(0f, KeyValueStore.GetFloat(AudioMixerController.CarVolumePrefKey, 1f));
            // Replaces the 0 just saved; these two values are what the second run has to load.
            slider.value = 0.5f;
            audio.musicVolumeSlider!.value = 0.25f;
        }
        using var again = new MenuRun(data.Path);
        Assert.True(GameMixers.CarMixer!.GetFloat("CarSFX", out var half));
        // 60 × log10(0.5) = 60 × -0.30103 = -18.0618.
        Assert.Equal(-18.0618f, half, 3);
        Assert.True(GameMixers.MusicMixer!.GetFloat("Music", out var music));
        Assert.Equal(60f * MathF.Log10(0.25f), music, 3);
        // The menu music plays through the group the music slider sets.
        Assert.Contains(GameMixers.MusicMixer.Groups, g => g.name == "MUSIC" && g.parent?.volumeParameter == "Music");
    }

    /// <summary>
    /// The last two rows hold texts that differ from the name of the type shown: both come up as
    /// Buttons.
    /// </summary>
    [Theory]
    [InlineData("SteerWheel", InputType.SteerWheel, false)]
    [InlineData("Accelerometer", InputType.Accelerometer, true)]
    [InlineData("Joystick", InputType.Buttons, false)]
    [InlineData("2", InputType.Buttons, false)]
    public void The_saved_control_type_is_outlined_and_only_tilt_shows_its_sensitivity(string saved, InputType shown, bool sensitivity)
    {
        using var data = new TempFolder("settings");
        // This run is there only to have the store open on the folder. The type is written and
        // saved before it ends, because the next run reads it while starting.
        using (var first = new MenuRun(data.Path)) { KeyValueStore.SetString(InputButtonController.InputKey, saved); KeyValueStore.Save(); }
        using var run = new MenuRun(data.Path);
        var controller = MenuRun.Find<InputButtonController>();
        // Comparing with a list of one demands exactly one outlined button, not merely that the
        // right one is among them.
        Assert.Equal([shown], controller.inputButtons.Where(b => b.outline!.activeSelf).Select(b => b.inputType));
        Assert.Equal(sensitivity, controller.accelerometerSensitivityManager!.accelerometer!.activeSelf);
        // The stored text is rewritten to the type's name, so "Joystick" and "2" both end as the
        // name of Buttons.
        Assert.Equal(shown.ToString(), KeyValueStore.GetString(InputButtonController.InputKey));
    }

    [Fact]
    public void Escape_in_a_level_opens_the_panel_while_time_runs_on_and_close_tells_the_hud_once()
    {
        // Test ads that fill: closing the panel in a level brings the small banner back.
        using var run = new MenuRun(configure: o => o.Flags.Add("ads=fill"));
        // In the main menu closing tells the HUD too.
        var inMenu = MenuRun.Find<PauseMenu>();
        run.Click(MenuRun.Find<GameSettingsButton>().setting!);
        Assert.True(inMenu.IsOpen);
        run.Click(inMenu.closeButton!);
        Assert.False(inMenu.IsOpen);

        // Entering the level changes the scene, so the panel has to be looked up again; the one
        // found before belonged to the menu.
        run.Game.Enter(Kavra.Scenes.PrototypeScene, 1);
        var panel = MenuRun.Find<PauseMenu>();
        Assert.False(panel.IsOpen);
        var bus = ProjectContext.Instance.Container.Resolve<SignalBus>();
        var heard = new List<bool>();
        // Subscribed only now, so the close in the main menu is not counted. Opening must send
        // nothing, and closing exactly one false.
        bus.Subscribe<PauseMenuSignal>(s => heard.Add(s.IsOpen));
        run.Game.Host.Tap(KeyCode.Escape);
        run.Frames(1);
        Assert.True(panel.IsOpen);
        Assert.Empty(heard);
        float t = Time.time;
        run.Frames(30);
        Assert.True(Time.time > t + 0.4f, "time stopped under the panel");
        Assert.Equal(1f, Time.timeScale);

        // Hidden by hand, so that an alpha of 1 after closing can only come from the panel's
        // close.
        run.Game.Hud.alpha = 0f;
        // A banner must be loaded before it is hidden, otherwise there would be none to come back
        // and the last check would mean nothing.
        Assert.True(run.Game.Host.RunUntil(() => Kavra.AdsManager.IsAdReady(Kavra.ADS.AdKind.Banner), TimeSpan.FromSeconds(8)), "no banner loaded");
        Kavra.AdsManager.HideSmallBanner();
        run.Frames(1);
        Assert.False(Kavra.AdsManager.GetBannerVisible());
        run.Click(panel.closeButton!);
        Assert.False(panel.IsOpen);
        Assert.Equal([false], heard);
        Assert.Equal(1f, run.Game.Hud.alpha);
        run.Frames(2);
        Assert.True(Kavra.AdsManager.GetBannerVisible(), "the banner did not come back after the panel closed");
    }

    [Fact]
    public void A_saved_type_without_its_button_outlines_nothing_and_a_quality_activator_follows_each_change()
    {
        using var run = new MenuRun();
        var controller = MenuRun.Find<InputButtonController>();
        // Takes the button out of the controller's list and then selects its type: the old outline
        // must go, no other may appear, and the case is logged without an exception.
        controller.inputButtons.RemoveAll(b => b.inputType == InputType.SteerWheel);
        controller.HandleButtonClick(InputType.SteerWheel);
        Assert.DoesNotContain(controller.inputButtons, b => b.outline!.activeSelf);
        Assert.True(run.Game.Host.Logged("has no button for SteerWheel"));

        // Shown below quality 2 only; it stays subscribed while hidden.
        var go = new GameObject("Low Quality Prop");
        var activator = go.AddComponent<Scripts.Helpers.QualityLevelActivator>();
        activator.activateIfQualityIsLower = true;
        activator.minLevelToActivate = 2;
        // The object is made in code, so the test hands it the bus itself, after setting the two
        // fields that its decision depends on.
        activator.Construct(ProjectContext.Instance.Container.Resolve<SignalBus>());
        var quality = MenuRun.Find<QualitySwitch>();
        quality.SetQuality(2);
        run.Frames(1);
        Assert.False(go.activeSelf);
        // 1 is below the limit of 2, while 2 itself was not. No frame passes before the check, so
        // the object must switch within this call.
        quality.SetQuality(1);
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void The_option_dots_of_graphics_and_frame_rate_sit_side_by_side_under_their_header()
    {
        using var run = new MenuRun();
        run.Click(MenuRun.Find<GameSettingsButton>().setting!);
        foreach (var switcher in new[] { MenuRun.Find<QualitySwitch>().toggleSwitcher!, MenuRun.Find<FPSSwitch>().toggleSwitcher! })
        {
            var container = switcher.optionIndicatorsContainer!;
            // Hidden children are left out, so the count must match the options exactly.
            var dots = Enumerable.Range(0, container.childCount).Select(container.GetChild).Where(d => d.gameObject.activeInHierarchy).ToList();
            Assert.Equal(switcher.options.Length, dots.Count);
            var xs = dots.Select(d => Testing.UiPieces.WindowPoint(d).X).ToList();
            var header = Testing.UiPieces.WindowPoint(switcher.headerText!);
            // 12-unit dots, 8 apart, centred under the header: every step is the same, and the row's middle is the header's.
            var gaps = xs.Zip(xs.Skip(1), (a, b) => b - a).ToList();
            // 12 wide plus 8 between makes a step of 20, give or take 1.
            Assert.All(gaps, g => Assert.InRange(g, 19f, 21f));
            // The mean of the first and last dot is the middle of the row for odd and even counts:
            // dots at 100, 120 and 140 give 120.
            Assert.InRange((xs[0] + xs[^1]) / 2, header.X - 1f, header.X + 1f);
        }
    }
}
