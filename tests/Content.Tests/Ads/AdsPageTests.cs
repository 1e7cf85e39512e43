/*
 * Operates the developer menu's ads page through its own buttons and toggle, with test ads that
 * fill. OpenMenu builds the menu and scrolls to the page, ButtonLabelled finds what to click, and
 * HiddenMenuAdsExtension.instance gives the page's state while the menu is open. Several checks
 * concern what closing the menu restores: the interstitial interval at once, the banner's place
 * after a delay.
 */
using Engine;
using Engine.UI;
using Kavra;
using Kavra.ADS;
using Kavra.Utility;
using Platform.Ads;

namespace Content.Tests.Ads;

/// <summary>The developer menu's ads page as a tester uses it: showing ads on demand, the banner's place, and the interval while it is open.</summary>
public class AdsPageTests
{
    /// <summary>
    /// Single throws when no active button, or more than one, has the label, so a label must be
    /// unique among the visible buttons. Only the first text label under a button is compared.
    /// </summary>
    private static Button ButtonLabelled(string label)
        => EngineObject.FindObjectsOfType<Button>().Single(b => b.gameObject.activeInHierarchy && b.GetComponentInChildren<TextLabel>()?.text == label);

    private static HiddenInformation.HiddenWindow OpenMenu(HostFixture h)
    {
        var menu = new HiddenInformation.HiddenWindow(nameof(Kavra.Scenes.PrototypeScene));
        // Content is used right after this, so the menu must have finished building first.
        Assert.True(h.RunUntil(() => menu.IsBuilt, 60));
        // The page sits below the menu's other rows: scroll down to it.
        menu.Content!.GetComponentInParent<ScrollRect>()!.verticalNormalizedPosition = 0f;
        h.Frames(1);
        return menu;
    }

    [Fact]
    public void Rewarded_from_the_page_hides_it_until_the_ad_closes_and_shows_whether_the_reward_came()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        // Read before the menu opens, because the open page holds the interval at 0; closing has
        // to bring this value back.
        int interval = MediationSettings.interstitialInterval;
        var menu = OpenMenu(h);
        var page = HiddenMenuAdsExtension.instance!;
        var rewarded = page.adFormats[(int)AdKind.Rewarded]!;
        Assert.Equal(0, MediationSettings.interstitialInterval);
        Assert.Equal("Ready", rewarded.ReadyInfo);
        Assert.Equal("Last Rewarded information not found", rewarded.LastNetwork);

        // The first round stays past the rewarded length and earns the reward; the second closes
        // after 1 s and does not. Running both on one page also shows that the status is replaced
        // and the page can be used again.
        foreach (var (watch, status) in new[] { (true, "Reward received"), (false, "Reward failed") })
        {
            h.ClickOn(ButtonLabelled("Rewarded"));
            Assert.False(page.baseObject.activeSelf);
            h.RunFor(watch ? MediationSettings.RewardedSeconds + 0.5 : 1);
            h.ClickOn(AdsSteps.Screen.CloseButton!);
            h.Frames(3);
            Assert.True(page.baseObject.activeSelf); // back for the next try
            Assert.Equal(status, rewarded.Status);
            Assert.StartsWith("Last Rewarded: " + MediationManager.TestNetwork + "(test-", rewarded.LastNetwork);
        }

        menu.CloseWindow();
        Assert.Equal(interval, MediationSettings.interstitialInterval);
        Assert.Null(HiddenMenuAdsExtension.instance);
    }

    [Fact]
    public void Moving_the_banner_to_the_bottom_frames_the_menu_above_it_and_a_second_after_closing_the_scene_rules_are_back()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        var menu = OpenMenu(h);
        var page = HiddenMenuAdsExtension.instance!;
        // Starts from the top so that the move to the bottom is a real change of both the banner
        // and the menu's frame.
        AdsManager.SetBannerPosition(BannerPosition.TopLeft);
        page.RefreshParentViewForBannerPosition(false);
        var toggle = EngineObject.FindObjectsOfType<Toggle>().Single(t => t.GetComponentInChildren<TextLabel>()?.text == "Ad Bot|Top");
        // Switched off without raising the event, so that setting it on in the next line is a
        // change the page hears.
        toggle.SetIsOnWithoutNotify(false); // as the page shows a banner at the top
        toggle.isOn = true;
        Assert.Equal(BannerPosition.BottomLeft, AdsManager.GetAdPos());
        var frame = (RectTransform)page.contentRect.parent!;
        // The frame starts at 0.17 of the parent's height, which leaves the lowest 17% to the
        // banner.
        Assert.Equal((0.17f, 1f), (frame.anchorMin.Y, frame.anchorMax.Y));
        h.ClickOn(ButtonLabelled("Ad Right"));
        Assert.Equal(BannerPosition.BottomRight, AdsManager.GetAdPos());

        menu.CloseWindow();
        h.RunFor(0.5);
        Assert.Equal(BannerPosition.BottomRight, AdsManager.GetAdPos()); // the page's choice holds for a second
        // Now 1.5 s after closing, past the second during which the page's choice holds.
        h.RunFor(1);
        Assert.Equal(BannerPosition.BottomCenter, AdsManager.GetAdPos());
    }

    [Fact]
    public void The_build_information_has_the_ads_line_and_the_fill_buttons_change_how_the_test_ads_answer()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        OpenMenu(h);
        var info = GameObject.Find("HiddenMenu")!.GetComponentsInChildren<TextLabel>().First(l => l.text.Contains("Medrix:", StringComparison.Ordinal)).text;
        // The delay reads 45 here, although the live interval is 0 while the page is open, as the
        // first test checks.
        Assert.Contains($"Medrix: <b>{MediationSettings.Version}</b>|Audience:<b>Mixed</b>|Inter delay:<b>{45}</b>|Banner refresh:<b>30</b>|Consent:<b>Undefined</b>", info);
        h.ClickOn(ButtonLabelled("Silent"));
        Assert.Equal(TestAdFill.Silent, MediationSettings.Fill);
        Assert.Equal("Test ads answer: Silent", HiddenMenuAdsExtension.instance!.fillLabel!.text);
    }
}
