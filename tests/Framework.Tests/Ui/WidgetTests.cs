/*
 * Checks small interface parts against a running host: the quality menu, the click handler, the
 * wait for a usable network and the plug shown while offline. Host and Menu prepare the quality
 * tests with a chosen number of levels and a menu whose parts are wired before it wakes. The
 * network wait is an enumerator that the tests step by hand, where MoveNext returns false once
 * loading may begin. The Wi-Fi choice is static, so the tests of the wait set it before they
 * create one.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kavra;

namespace Framework.Tests.Ui;

public class WidgetTests
{
    /// <summary>
    /// Builds levels named L0, L1 and so on, with the highest one current. The extra options are
    /// applied last, so they can override both settings.
    /// </summary>
    private static HostFixture Host(int levels, Action<HostOptions>? more = null)
    {
        var h = HostFixture.Framework(configure: o =>
        {
            o.QualityLevels = Enumerable.Range(0, levels).Select(i => new QualityLevel("L" + i)).ToList();
            o.QualityLevel = levels - 1;
            more?.Invoke(o);
        });
        return h.WithStandardScenes().Start("MainMenu");
    }

    /// <summary>A menu built asleep, so it wakes with its parts.</summary>
    private static QualitySettingsMenu Menu()
    {
        var ui = new UiBuilder();
        var canvas = ui.Screen("Quality");
        var root = UiBuilder.Fill("Menu", canvas.transform);
        // Switched off before the component is added, so its wake-up code does not run while its
        // fields are still empty. Switching the object on at the end runs that code with all parts
        // in place.
        root.gameObject.SetActive(false);
        var fill = UiBuilder.Fill("Fill", root);
        var menu = root.gameObject.AddComponent<QualitySettingsMenu>();
        menu.fillProgress = fill;
        menu.levelName = ui.Label(root, "");
        menu.increaseLevel = UiBuilder.Fill("Up", root).gameObject.AddComponent<PointerClickHandler>();
        menu.decreaseLevel = UiBuilder.Fill("Down", root).gameObject.AddComponent<PointerClickHandler>();
        root.gameObject.SetActive(true);
        return menu;
    }

    [Fact]
    public void The_quality_menu_stores_the_pick_at_once_and_applies_it_when_it_closes()
    {
        using var h = Host(6);
        var menu = Menu();
        Assert.Equal(5, menu.targetLevel);
        Assert.Equal("L5", menu.levelName!.text);
        // Already at the highest level, so the pick stays at 5. The handlers are called directly
        // and need no event data.
        menu.IncreaseLevel(null);
        Assert.Equal(5, menu.targetLevel);
        menu.DecreseLevel(null);
        Assert.Equal(4, KeyValueStore.GetInt(QualitySettingsMenu.LevelKey));
        // The fill is the level divided by the highest index: 4 of 5 gives 0.8.
        Assert.Equal(0.8f, menu.fillProgress!.anchorMax.X, 4);
        // The pick is stored but not yet in force; switching the menu off is what applies it.
        Assert.Equal(5, QualitySettings.GetQualityLevel());
        menu.gameObject.SetActive(false);
        Assert.Equal(4, QualitySettings.GetQualityLevel());

        // The next menu starts from the stored level; a stored level that is not one of the levels is ignored.
        QualitySettings.SetQualityLevel(2);
        Assert.Equal(4, Menu().targetLevel);
        // Outside 0 to 5. The menu still starts at 4, so the value is not clamped to 5 either.
        KeyValueStore.SetInt(QualitySettingsMenu.LevelKey, 17);
        Assert.Equal(4, Menu().targetLevel);
        Assert.True(h.Logged("The stored quality level 17 is not one of the levels 0 to 5"));
    }

    [Fact]
    public void With_a_single_quality_level_the_fill_is_full_and_nothing_moves()
    {
        using var h = Host(1);
        var menu = Menu();
        // Holds the highest index, not the number of levels, so a single level gives 0. Level 0 of
        // 0 has no quotient, and the fill is expected to be full.
        Assert.Equal(0, menu.levelCount);
        Assert.Equal(1f, menu.fillProgress!.anchorMax.X);
        menu.IncreaseLevel(null);
        menu.DecreseLevel(null);
        Assert.Equal(0, menu.targetLevel);
    }

    [Fact]
    public void A_tap_on_a_control_that_is_not_interactable_is_ignored()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var canvas = UiPieces.Canvas();
        var button = UiPieces.Button(canvas.transform, "B", 100, 100, 200, 80);
        int taps = 0;
        button.gameObject.AddComponent<PointerClickHandler>().OnClick(_ => taps++);
        // The centre of the button, at 100 + 200 / 2 and 100 + 80 / 2. Both taps use the same
        // point, so only the interactable flag can explain the difference.
        h.Click(200, 140);
        button.interactable = false;
        h.Click(200, 140);
        Assert.Equal(1, taps);
    }

    /// <summary>
    /// Each row holds the connection, the Wi-Fi only choice, the step on which the wait ends and
    /// the text it shows. A null step means that it is still waiting after three steps; a null text
    /// means that no dialog is checked.
    /// </summary>
    [Theory]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false, 1, null)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, 1, null)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true, null, "Recommended to use WiFi only")]
    [InlineData(NetworkReachability.NotReachable, false, null, "Waiting for network connection")]
    public void The_network_wait_ends_when_a_connection_may_be_used_and_asks_otherwise(NetworkReachability net, bool wifiOnly, int? endsOnStep, string? asks)
    {
        using var h = HostFixture.Framework(configure: o => o.Reachability = net).WithStandardScenes().Start("MainMenu");
        NetworkReachabilityHandler.isUseWiFiOnly = wifiOnly;
        var wait = NetworkReachabilityHandler.WaitAllowLoading();
        int? ended = null;
        // Limited to three steps, because a wait that needs an answer from the player would never
        // end here.
        for (int step = 1; step <= 3 && ended is null; step++)
            if (!wait.MoveNext()) ended = step;
        Assert.Equal(endsOnStep, ended);
        if (asks is null) return;
        Assert.True(wait.dialogVisible);
        Assert.Equal(asks, WarningPanel.Current!.warning_text!.text);
    }

    [Fact]
    public void Cancelling_the_wifi_question_ends_the_wait_and_a_network_change_asks_anew()
    {
        using var h = HostFixture.Framework(configure: o => o.Reachability = NetworkReachability.NotReachable).WithStandardScenes().Start("MainMenu");
        NetworkReachabilityHandler.isUseWiFiOnly = true;
        var wait = NetworkReachabilityHandler.WaitAllowLoading();
        Assert.True(wait.MoveNext());
        Assert.True(wait.MoveNext());
        var waiting = WarningPanel.Current!;
        Assert.True(waiting.endless_process_enabled);

        // The change takes two steps: the first closes the panel that waited for a connection, the
        // second opens the question about mobile data.
        h.Host.Options.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.True(wait.MoveNext());
        Assert.True(waiting.disposed);
        Assert.False(wait.dialogVisible);
        Assert.True(wait.MoveNext());
        var question = WarningPanel.Current!;
        // The toggle shows the choice in force, which is Wi-Fi only.
        Assert.True(question.toggle!.gameObject.activeSelf && question.toggle.isOn);
        h.Step();
        // Cancelling drops the Wi-Fi only choice. Mobile data then counts as usable, so the next
        // step ends the wait.
        h.ClickOn(question.cancel_button!);
        Assert.False(NetworkReachabilityHandler.isUseWiFiOnly);
        Assert.False(wait.MoveNext());
    }

    [Fact]
    public void The_offline_plug_follows_the_network_every_second_also_while_paused()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        var root = new GameObject("Plug holder");
        root.SetActive(false);
        // A separate object, not a child of the holder, and handed over before the holder wakes.
        var plug = new GameObject("Plug");
        var component = root.AddComponent<NoInternetPlug>();
        component.plug = plug;
        root.SetActive(true);
        Assert.False(plug.activeSelf);
        // Stops game time, so the check made every second has to run on real time to notice the
        // lost connection.
        PauseManager.SetPause(true);
        h.Host.Options.Reachability = NetworkReachability.NotReachable;
        h.RunFor(1.1);
        Assert.True(plug.activeSelf);
    }
}
