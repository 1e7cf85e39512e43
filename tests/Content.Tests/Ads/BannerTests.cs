/*
 * Starts real game scenes through a fixture and checks when the small banner is on screen and
 * where it sits. A typical test changes something through the static AdsManager, AdsInterop or
 * OrderedViewsManager and reads the outcome from AdsSteps.Screen. Registering a view and forcing a
 * show are checked in the same frame, while fullscreen ads, layout and scene changes first need
 * some frames to run. The scene rules themselves are also asked directly by scene name, without
 * loading those scenes.
 */
using Engine;
using Kavra;
using Kavra.ADS;
using Kavra.ADS.Core;
using Kavra.SceneManagement;
using Platform.Ads;

namespace Content.Tests.Ads;

/// <summary>The banner strip follows the scene's rules, yields to every framework view and to fullscreen ads, and hides during fades.</summary>
public class BannerTests
{
    [Fact]
    public void On_the_test_track_the_strip_is_at_the_bottom_a_dialog_or_a_fullscreen_ad_hides_it_and_it_comes_back()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        h.Frames(2);
        Assert.True(AdsSteps.Screen.BannerVisible);
        Assert.Equal(BannerPosition.BottomCenter, AdsManager.GetAdPos());
        var size = AdsManager.GetBannerSizeInPX();
        Assert.True(size.X > 300 && size.Y > 40, $"banner size {size}");
        var rect = AdsManager.current!.GetBannerView(AdsManager.bannerSize).rectInPixels;
        // With y counted down, y is the strip's top edge, so y plus height is its bottom: on a
        // screen 720 high, a strip of 50 would have to start at 670. One pixel of rounding is
        // allowed.
        Assert.Equal(Screen.height, rect.y + rect.height, 1f); // on the bottom edge (y down)

        var dialog = new ViewStandIn();
        OrderedViewsManager.AddView(dialog, 0);
        // No frame runs between adding the view and this check, so the banner has to hide inside
        // the AddView call itself, and come back inside RemoveView.
        Assert.False(AdsSteps.Screen.BannerVisible);
        OrderedViewsManager.RemoveView(dialog);
        Assert.True(AdsSteps.Screen.BannerVisible);

        Assert.True(AdsManager.ShowRewardedVideoAd());
        // Unlike a view, a fullscreen ad is given a frame to take effect, and two frames after its
        // close before the banner is expected back.
        h.Frames(1);
        Assert.False(AdsSteps.Screen.BannerVisible);
        h.ClickOn(AdsSteps.Screen.CloseButton!);
        h.Frames(2);
        Assert.True(AdsSteps.Screen.BannerVisible);
    }

    [Fact]
    public void On_the_test_track_the_speed_gauges_stand_above_the_strip_and_go_back_down_when_it_hides()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        h.Frames(2);
        Assert.True(AdsSteps.Screen.BannerVisible);
        var gauges = (RectTransform)GameObject.Find("Gauges")!.transform;
        var corners = new Vector3[4];
        (float left, float right, float bottom) Gauges()
        {
            // The layout is brought up to date before the corners are read, or they could still
            // describe the position from before the banner changed. Corner 0 gives left and
            // bottom, corner 2 gives right.
            Engine.UI.UiSystem.Current?.UpdateLayout();
            gauges.GetWorldCorners(corners);
            return (corners[0].X, corners[2].X, corners[0].Y);
        }
        // The strip's rectangle counts down from the top; the canvas counts up from the bottom.
        var strip = AdsManager.current!.GetBannerView(AdsManager.bannerSize).rectInPixels;
        // Turns the strip's top edge into canvas direction: on a screen 720 high, a strip starting
        // at 670 from the top ends 50 above the bottom.
        float stripTop = Screen.height - strip.y;
        var (l, r, b) = Gauges();
        // Two spans overlap when each begins before the other ends. Without this overlap the
        // height comparison below would prove nothing, as gauges beside the strip need not rise at
        // all.
        Assert.True(l < strip.x + strip.width && r > strip.x, "the gauges and the strip are not one above the other");
        Assert.True(b >= stripTop, $"the gauges' bottom edge at {b} is below the strip's top edge at {stripTop}");

        AdsManager.HideSmallBanner();
        h.Frames(2);
        Assert.False(AdsSteps.Screen.BannerVisible);
        // stripTop still holds the value from when the strip was visible. The margin of 30 demands
        // a real move down, not a rounding difference.
        Assert.True(Gauges().bottom < stripTop - 30f, $"the gauges stayed up at {Gauges().bottom} without the strip");
    }

    [Fact]
    public void The_menu_shows_none_a_forced_show_lasts_until_the_next_change_begins_and_a_hide_during_a_fade_holds_for_the_next_scene()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.RateMeScene));
        Assert.False(AdsSteps.Screen.BannerVisible);
        // The scene's own rule keeps the banner hidden here, as the line above shows, so only the
        // forced show can make it visible.
        AdsManager.ShowSmallBanner();
        Assert.True(AdsSteps.Screen.BannerVisible);
        SceneLoaderBase.SwitchToScene(nameof(Kavra.Scenes.PrototypeScene));
        Assert.True(h.RunUntil(() => ServiceFade.CurrentAlpha > 0.5f, 120));
        Assert.False(AdsSteps.Screen.BannerVisible); // hidden as the fade began
        AdsManager.HideSmallBanner(); // asked while dark: holds for the scene being loaded
        // Waits for the fade to be fully gone as well as for the scene, so that a banner returning
        // at the end of the fade would be caught by the next check.
        Assert.True(h.RunUntil(() => AdsSteps.Idle(h, nameof(Kavra.Scenes.PrototypeScene)) && ServiceFade.CurrentAlpha == 0, 600));
        h.Frames(3);
        Assert.False(AdsSteps.Screen.BannerVisible);
        // The refresh drops the earlier hide and applies the scene's rule again. The banner
        // appearing now proves that the hide, and not the scene, kept it away.
        AdsManager.RefreshSmallBannerForCurrentScene();
        Assert.True(AdsSteps.Screen.BannerVisible);
    }

    /// <summary>
    /// Position and visibility are separate answers: the menu scenes still report BottomCenter
    /// although nothing is shown there.
    /// </summary>
    [Theory]
    [InlineData("WAR", BannerPosition.TopCenter, true)]
    [InlineData("SkillTest", BannerPosition.TopCenter, true)]
    [InlineData("Down", BannerPosition.BottomCenter, true)]
    [InlineData("MainMenu", BannerPosition.BottomCenter, false)]
    [InlineData("RateMeScene", BannerPosition.BottomCenter, false)]
    [InlineData("InitScene", BannerPosition.BottomCenter, false)]
    public void The_games_rules_put_the_banner_at_the_top_in_scenes_with_the_hud_below_and_nowhere_in_the_menu(string scene, BannerPosition at, bool visible)
    {
        using var h = HostFixture.WithContent().Start(nameof(Kavra.Scenes.RateMeScene));
        var rules = AdsManager.bannerLifecycle;
        Assert.IsType<SmallBannerLifecycle>(rules);
        Assert.Equal((at, visible), (rules.GetPosition(scene), rules.IsVisible(scene)));
    }

    [Fact]
    public void Without_the_small_format_the_banner_never_shows_and_the_refusal_is_logged_and_undefined_clears_a_forced_position()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        Kavra.Utility.KavraDebugExtensions.SetEnabled(Kavra.Utility.KavraDebug.ADS, true);
        AdsManager.SetBannerPosition(BannerPosition.TopLeft);
        Assert.Equal(BannerPosition.TopLeft, AdsManager.GetAdPos());
        // Undefined is not kept as a position. It removes the forced TopLeft, and the scene's own
        // BottomCenter is reported again.
        AdsManager.SetBannerPosition(BannerPosition.Undefined);
        Assert.Equal(BannerPosition.BottomCenter, AdsManager.GetAdPos());

        // The small format is missing from these flags, so the refresh, which would otherwise show
        // the banner in this scene, has to leave it hidden.
        AdsInterop.enabledAds = AdTypeFlags.Interstitial | AdTypeFlags.Rewarded;
        AdsManager.RefreshSmallBannerForCurrentScene();
        Assert.False(AdsSteps.Screen.BannerVisible);
        Assert.True(h.Logged("Banner not visible: Medrix manager is disabled!"));
    }

    /// <summary>
    /// A view with no behaviour is enough, because being registered in OrderedViewsManager is what
    /// hides the banner.
    /// </summary>
    private sealed class ViewStandIn : IOrderedView
    {
        public void OnVisibilityChanged(bool visible) { }
    }
}
