/*
 * Builds the win panel through IUiFactory in the prototype level and checks it apart from any real
 * finish. Tests that click first set the buttons, call Show and wait for the body to grow in. The
 * reward amount lives in ICurrencyService.CurrentRewarded, apart from the text that SetRewarded
 * puts on the panel, so the tests of the reward button set the amount by hand. Ad flags and
 * network state are given when the LevelRun is made and decide which way a click on an ad button
 * goes.
 */
using Engine;
using Engine.Hosting;
using Game.MainMenu;
using Game.Ui.WinPanel;
using Infrastructure.Data;
using Infrastructure.Factories.Ui;
using Infrastructure.Services;
using Kavra;
using Tarvo;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Levels;

/// <summary>The win panel made by the UI factory from its template, in a level.</summary>
public sealed class WinPanelTests
{
    private static WinPanel Panel(LevelRun run) => run.Resolve<IUiFactory>().CreateWinPanel(null, false);

    /// <summary>
    /// Looks through hidden buttons too and throws unless the panel has exactly one of type T.
    /// </summary>
    private static T Button<T>(WinPanel panel) where T : WinPanelButton => panel.buttons!.winPanelButtons.OfType<T>().Single();

    /// <summary>
    /// None is an empty slot and is not counted: Menu, Restart, None gives two buttons at 1.5, and
    /// Menu, Reward, Next gives three at 1.
    /// </summary>
    [Theory]
    [InlineData(WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart, WinPanelButtonsEnum.None, 2, 1.5f)]
    [InlineData(WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Reward, WinPanelButtonsEnum.Next, 3, 1f)]
    [InlineData(WinPanelButtonsEnum.Continue, WinPanelButtonsEnum.None, WinPanelButtonsEnum.None, 1, 1.5f)]
    public void The_button_row_shows_the_buttons_asked_for_larger_when_at_most_two(WinPanelButtonsEnum a, WinPanelButtonsEnum b, WinPanelButtonsEnum c, int shown, float scale)
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.PrototypeScene, 1);
        var panel = Panel(run);
        Assert.All(panel.buttons!.winPanelButtons, x => Assert.False(x.gameObject.activeSelf));
        panel.SetButtons(a, b, c);
        var on = panel.buttons.winPanelButtons.Where(x => x.gameObject.activeSelf).ToList();
        Assert.Equal(shown, on.Count);
        // The shown buttons must come in the order asked for, with the None slots taken out.
        Assert.Equal(new[] { a, b, c }.Where(k => k != WinPanelButtonsEnum.None), on.Select(x => x.ButtonsType));
        Assert.All(panel.buttons.winPanelButtons, x => Assert.Equal(scale, x.transform.localScale.X));
    }

    [Fact]
    public void Shown_the_panel_fades_the_level_grows_its_body_clear_of_the_banner_and_hidden_it_clears_every_line()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.PrototypeScene, 1);
        var panel = Panel(run);
        Assert.False(panel.panel!.gameObject.activeSelf);
        Assert.False(panel.fade!.gameObject.activeSelf);
        // Kept before Show moves the body. The second Show is measured from this same place, so an
        // offset added twice would fail.
        var home = panel.panel.anchoredPosition;
        panel.SetHeader(AliasNames.CAR_DESTROYED);
        panel.SetRewarded(75);
        panel.SetResult("Distance:", "12.5m");
        panel.SetButtons(WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Restart, WinPanelButtonsEnum.None);
        Assert.False(panel.panel.gameObject.activeSelf);
        panel.Show();
        // The banner sits at the bottom (the stand-in's place): the body moves up, clear of it.
        Assert.Equal(home.Y + panel.bannerIntersectionOffset, panel.panel.anchoredPosition.Y);
        // The fade reaches its alpha within 0.25 s, and the body has until 1.15 s to reach full
        // scale; the tests that click wait 1.2 s, past that point.
        run.Host.RunFor(TimeSpan.FromSeconds(0.25));
        Assert.Equal(WinPanel.FadeAlpha, panel.fade.color.a, 3);
        Assert.True(panel.panel.gameObject.activeSelf);
        run.Host.RunFor(TimeSpan.FromSeconds(0.9));
        Assert.Equal(1f, panel.panel.localScale.X, 3);
        Assert.Equal(LocalizationManager.GetString("CAR_DESTROYED"), panel.header!.text);
        Assert.False(panel.header.GetComponent<LanguageGlyphon>()!.enabled);
        Assert.Equal("75", panel.rewarded!.reward!.text);
        Assert.Equal(("Distance:", "12.5m"), (panel.result!.resultName!.text, panel.result.resultCount!.text));

        panel.Hide();
        // The body and its lines go at once, without a frame between, while the fade gets 0.9 s to
        // go out.
        Assert.False(panel.panel.gameObject.activeSelf);
        Assert.False(panel.rewarded.gameObject.activeSelf);
        Assert.False(panel.result.gameObject.activeSelf);
        Assert.All(panel.buttons!.winPanelButtons, x => Assert.False(x.gameObject.activeSelf));
        run.Host.RunFor(TimeSpan.FromSeconds(0.9));
        Assert.False(panel.fade.gameObject.activeSelf);
        // Shown again it lands where it did the first time.
        panel.Show();
        Assert.Equal(home.Y + panel.bannerIntersectionOffset, panel.panel.anchoredPosition.Y);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkReachability.NotReachable)]
    public void Without_an_ad_to_watch_the_reward_stays_as_it_was_and_the_no_connection_panel_says_so(NetworkReachability network)
    {
        using var run = new LevelRun(reachability: network);
        run.Enter(GameScenes.PrototypeScene, 1);
        var panel = Panel(run);
        var currency = run.Resolve<ICurrencyService>();
        // No course was finished here, so the pending reward is put in by hand.
        currency.CurrentRewarded = new Currency(50, CurrencyType.Dollar);
        panel.SetButtons(WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Reward, WinPanelButtonsEnum.None);
        panel.Show();
        run.Host.RunFor(TimeSpan.FromSeconds(1.2));
        var reward = Button<WinPanelRewardedButton>(panel);
        run.Click(reward);
        var noConnection = reward.internetConnectionErrorPanel!;
        Assert.True(noConnection.IsShown);
        Assert.False(string.IsNullOrWhiteSpace(noConnection.message!.text));
        // The retry button shows within a second while online; offline it stays hidden.
        run.Host.RunFor(TimeSpan.FromSeconds(1.2));
        bool online = network != NetworkReachability.NotReachable;
        Assert.Equal(online, noConnection.m_confirmButton!.gameObject.activeInHierarchy);
        // Called directly, because offline the button is hidden and there is nothing to click.
        noConnection.OnComfirmClicked();
        run.Host.RunFor(TimeSpan.FromSeconds(0.2));
        // Online the retry asked for the ad (which the stand-in never has); offline it checked again and reopened.
        Assert.Equal(!online, noConnection.IsShown);
        Assert.Equal(50, currency.CurrentRewarded!.Count);
        Assert.True(reward.gameObject.activeSelf);
        // Offline the retry left the panel open, so it is closed by its own button; online it has
        // closed already.
        if (!online) run.Click(noConnection._closebuttons[0]);
        Assert.False(noConnection.IsShown);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_its_end_doubles_the_reward_and_the_panel_shows_the_doubled_amount()
    {
        using var run = new LevelRun(configure: o => o.Flags.Add("ads=fill"));
        run.Enter(GameScenes.PrototypeScene, 1);
        var panel = Panel(run);
        var currency = run.Resolve<ICurrencyService>();
        currency.CurrentRewarded = new Currency(50, CurrencyType.Dollar);
        panel.SetRewarded(50);
        panel.SetButtons(WinPanelButtonsEnum.Menu, WinPanelButtonsEnum.Reward, WinPanelButtonsEnum.None);
        panel.Show();
        // The ad needs simulated time to load; the click has to come after it is ready, or there
        // is nothing to watch.
        Assert.True(run.Host.RunUntil(() => AdsManager.IsAdReady(Kavra.ADS.AdKind.Rewarded), TimeSpan.FromSeconds(8)), "no rewarded ad loaded");
        run.Host.RunFor(TimeSpan.FromSeconds(1.2));
        var reward = Button<WinPanelRewardedButton>(panel);
        run.Click(reward);
        // Half a second past the ad's length, so that closing it counts as watched to the end.
        run.Host.RunFor(TimeSpan.FromSeconds(Platform.Ads.MediationSettings.RewardedSeconds + 0.5));
        run.Click(Platform.Ads.TestAdScreen.Get().CloseButton!);
        run.Host.RunFrames(2);
        // The amount in the service and the text on the panel are checked apart: both go from 50
        // to 100.
        Assert.Equal(100, currency.CurrentRewarded!.Count);
        Assert.Equal("100", panel.rewarded!.reward!.text);
        // The button goes away, so the reward is not offered for doubling again.
        Assert.False(reward.gameObject.activeSelf);
    }

    [Fact]
    public void Without_an_ad_the_continue_button_restores_nothing()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.PrototypeScene, 1);
        var car = run.Car;
        // A point in the car's own space, 2 ahead and 0.5 up, turned into world space so the hit
        // lands on the nose wherever the car stands.
        var nose = car.transform.TransformPoint(new Vector3(0f, 0.5f, 2f));
        var damage = car.GetComponent<VehicleDamageController>()!;
        damage.SetDamage(new DamageData(nose, -car.transform.forward * 40f, -car.transform.forward, 1f));
        // Taken after the hit, so the check at the end compares with the damaged state and a
        // repair would show.
        float dented = damage.BodyHealth;
        var panel = Panel(run);
        panel.SetButtons(WinPanelButtonsEnum.Continue, WinPanelButtonsEnum.None, WinPanelButtonsEnum.None);
        panel.Show();
        run.Host.RunFor(TimeSpan.FromSeconds(1.2));
        run.Click(Button<WinPanelContinueButton>(panel));
        run.Host.RunFor(TimeSpan.FromSeconds(2));
        Assert.Equal(dented, damage.BodyHealth);
        Assert.DoesNotContain(run.Host.Log, l => l.Message == "RestoreCar");
        Assert.True(Button<WinPanelContinueButton>(panel).gameObject.activeSelf);
    }
}
