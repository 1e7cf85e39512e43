/*
 * Drives the hidden developer menu with simulated taps and clicks in a headless game, and checks
 * scene names, labels, log lines and stored keys. Most tests start with InTheGame, which loads the
 * main menu and sets a known access code, then pass the gate with OpenGate and Enter, or with
 * OpenMenu, which joins both and waits for the rows. The order matters, because each step looks up
 * objects that the step before it put on screen. Lock times are read from a ManualClock, so tests
 * move them without waiting. The private methods at the end are sample extensions that the
 * registration tests pass as delegates.
 */
using System.Text;
using Engine;
using Engine.DI;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Kavra;
using Kavra.Utility;
using static Framework.Tests.DevMenu.DevMenuSteps;

namespace Framework.Tests.DevMenu;

/// <summary>The hidden developer menu: its tap gesture, its access gate and the rows it builds.</summary>
public class DeveloperMenuTests
{
    [Fact]
    public void Six_taps_within_8_s_and_the_right_code_open_the_menu_and_closing_it_goes_back()
    {
        using var h = InTheGame();
        Time.timeScale = 0f; // the 8 s run in real time: a paused game starts the series over too
        // Five taps are one short of the six that open the gate, so the series is left unfinished
        // when the 8.5 s pass.
        Tap(h, 5);
        h.RunFor(8.5);
        Tap(h, 1); // the series started over: this is its first tap
        Assert.Equal("MainMenu", h.ActiveScene);
        Time.timeScale = 1f;
        // Together with the single tap after the pause these make six. Had the old series still
        // counted, that single tap would already have opened the gate.
        Tap(h, 5);
        Assert.Equal(HiddenInformation.MenuSceneName, h.ActiveScene);
        h.Step();
        // Both names are looked up, and the result is null only when neither object is left.
        Assert.Null(GameObject.Find("Marker MainMenu") ?? GameObject.Find("RateMeLoader")); // the scene that was left is gone

        Enter(h, "11112222");
        Assert.Equal("Wrong code: 4 tries left", Status);
        Assert.NotNull(GameObject.Find("AccessGate"));
        Enter(h, Code);
        Assert.Null(GameObject.Find("AccessGate"));
        WaitForMenu(h);

        var info = InfoText;
        Assert.StartsWith(Application.identifier + ": <b>" + Application.version + "</b>", info);
        Assert.Contains("Prototype: <b>7.11.0</b>", info);
        Assert.Contains("Rate Me is <b>disabled!</b>", info);
        // The returned controls are dropped on purpose: the lookup uses Single, so a missing or
        // doubled label throws and fails the test.
        foreach (var label in new[] { "Rate app", "Clear data", "Close" }) ButtonLabelled(label);
        foreach (var label in new[] { "Test Helper", "Debug Kavra", "Unlock progress", "Enable Music" }) ToggleLabelled(label);

        h.ClickOn(ButtonLabelled("Close"));
        Assert.True(h.RunUntil(() => h.ActiveScene == "MainMenu", 30));
        Assert.NotNull(EngineObject.FindObjectOfType<HiddenInformation>());
    }

    [Fact]
    public void Five_wrong_codes_lock_the_gate_for_a_minute_even_across_a_restart_then_the_right_code_opens_it()
    {
        // The clock and the data folder outlive both hosts. They are all that links the two runs,
        // so the lock has to come back from the stored data.
        var clock = new ManualClock();
        using var dir = new TempFolder("devmenu");
        using (var h = InTheGame(clock, dir.Path))
        {
            OpenGate(h);
            // Types 12345670 to 12345674, none of which is the right code.
            for (int i = 0; i < AccessGateWindow.MaxWrongCodes; i++) Enter(h, "1234567" + i);
            Assert.Equal("Too many wrong codes: locked for 60 s", Status);
            Enter(h, Code);
            Assert.NotNull(GameObject.Find("AccessGate")); // locked: not even the right code is checked
            h.Step();
        }
        // 30 of the 60 s pass while no host is running, which leaves the 30 s that the second gate
        // shows. The later 31 s bring the total to 61, just past the end.
        clock.Advance(30);
        using (var h = InTheGame(clock, dir.Path))
        {
            OpenGate(h);
            Assert.Equal("Too many wrong codes: locked for 30 s", Status);
            clock.Advance(31);
            Enter(h, Code);
            Assert.Null(GameObject.Find("AccessGate"));
        }
    }

    [Fact]
    public void A_second_lock_lasts_twice_as_long_and_cancelling_the_gate_loads_the_scene_again()
    {
        var clock = new ManualClock();
        using var h = InTheGame(clock);
        OpenGate(h);
        for (int i = 0; i < 2 * AccessGateWindow.MaxWrongCodes; i++)
        {
            // Codes 0 to 4 cause the first lock of 60 s. Before code 5 the clock moves 61 s, since
            // a locked gate would not count the next tries; codes 5 to 9 then cause the second
            // lock, 2 * 60 = 120 s.
            if (i == AccessGateWindow.MaxWrongCodes) clock.Advance(61);
            Enter(h, "9999999" + i % 10);
        }
        Assert.Equal("Too many wrong codes: locked for 120 s", Status);
        h.ClickOn(ButtonLabelled("Cancel"));
        Assert.True(h.RunUntil(() => h.ActiveScene == "MainMenu", 10));
    }

    [Fact]
    public void Clear_data_asks_first_and_only_accepting_deletes_the_stored_settings_and_the_progress()
    {
        using var h = InTheGame();
        var currency = ProjectContext.Instance.Container.Resolve<ICurrencyService>();
        // Read before the increase, so the last check compares with the real starting amount
        // instead of a fixed number.
        int fresh = currency.GetCurrencyByType(Infrastructure.Data.CurrencyType.Dollar).Count;
        currency.IncreaseCurrency(Infrastructure.Data.CurrencyType.Dollar, 500);
        // Makes sure there is stored progress to lose; without it the later check that the key is
        // gone would prove nothing.
        Assert.True(KeyValueStore.HasKey(SaveLoadService.ProgressKey));
        OpenMenu(h);

        h.ClickOn(ButtonLabelled("Clear data"));
        Assert.True(WarningPanel.IsShown);
        Assert.Equal(HiddenInformation.HiddenWindow.ClearDataQuestion, WarningPanel.Current!.warning_text!.text);
        h.ClickOn(WarningPanel.Current.cancel_button!);
        Assert.True(KeyValueStore.HasKey(SaveLoadService.ProgressKey));

        // Cancelling ended the first question, so the button is pressed again and the panel is
        // read anew from WarningPanel.Current.
        h.ClickOn(ButtonLabelled("Clear data"));
        h.ClickOn(WarningPanel.Current!.accept_button!);
        Assert.False(KeyValueStore.HasKey(SaveLoadService.ProgressKey));
        Assert.False(KeyValueStore.HasKey("CurrentLanguage"));
        // The progress in use starts fresh, so nothing old is written back at the next save.
        Assert.Equal(fresh, currency.GetCurrencyByType(Infrastructure.Data.CurrencyType.Dollar).Count);
    }

    [Fact]
    public void A_failing_extension_is_logged_by_name_and_the_menu_still_opens_with_the_others()
    {
        using var h = InTheGame();
        // The failing extension is registered first, and both before the menu is built, so the
        // test shows that the exception does not stop the other one from running.
        HiddenMenuExtensions.Register((Action<Engine.RectTransform>)Throws);
        HiddenMenuExtensions.Register((Action<StringBuilder>)AddsALine);
        OpenMenu(h);
        // The log line holds the full type name and the method name, so renaming this class or
        // Throws means changing this text too.
        Assert.True(h.Logged("Hidden menu attach Utility extension failed. Target: Framework.Tests.DevMenu.DeveloperMenuTests.Throws"));
        Assert.Contains("A line of the test", InfoText);
        ToggleLabelled("Enable Music");
    }

    [Fact]
    public void Only_marked_static_operations_of_the_right_shape_can_be_registered()
    {
        using var h = SoundHostless();
        // NotMarked has a fitting signature but no attribute. WrongKind has the attribute, but its
        // GUIBlock kind does not go with a RectTransform parameter. Each is refused with an
        // exception.
        Assert.Throws<ArgumentException>(() => HiddenMenuExtensions.Register((Action<StringBuilder>)NotMarked));
        Assert.Throws<ArgumentException>(() => HiddenMenuExtensions.Register((Action<Engine.RectTransform>)WrongKind));
        // Other extensions are already in the list, so the test compares with the count before.
        // Registering the same method twice through two delegates adds one entry.
        int before = HiddenMenuExtensions.All.Count;
        HiddenMenuExtensions.Register((Action<StringBuilder>)AddsALine);
        HiddenMenuExtensions.Register((Action<StringBuilder>)AddsALine);
        Assert.Equal(before + 1, HiddenMenuExtensions.All.Count);
        // AddsALine has priority -5 and so does not displace the entry with 100 from the front.
        Assert.Equal(100, HiddenMenuExtensions.All[0].priority); // "Debug Kavra" comes first
    }

    private static HostFixture SoundHostless() => HostFixture.Framework().WithStandardScenes().Start("MainMenu");

    [HiddenMenuExtension(HiddenMenuExtension.Utility)]
    private static void Throws(Engine.RectTransform row) => throw new InvalidOperationException("broken on purpose");

    [HiddenMenuExtension(HiddenMenuExtension.BuildInfo, priority = -5)]
    private static void AddsALine(StringBuilder info) => info.Append("A line of the test\n");

    /// <summary>
    /// The body stays empty because registration has to refuse the method before anything could
    /// call it.
    /// </summary>
    [HiddenMenuExtension(HiddenMenuExtension.GUIBlock)]
    private static void WrongKind(Engine.RectTransform row) { }

    private static void NotMarked(StringBuilder info) { }
}
