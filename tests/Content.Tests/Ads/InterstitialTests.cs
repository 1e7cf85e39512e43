/*
 * Checks how a scene change and an interstitial hold each other up. SwitchToScene brings up the ad
 * in the dark, the old scene stays active while it is open, and the change goes on once the ad is
 * closed or its time limit ends it. Other tests cover scene pairs that must show no ad, and the
 * desktop profile, where no ad manager is created and the ad calls must still do no harm. Ad
 * settings such as the fill and the timeout are static and are set after the game has started but
 * before the change is requested.
 */
using Engine;
using Kavra;
using Kavra.ADS;
using Kavra.ADS.Core;
using Kavra.SceneManagement;
using Platform.Ads;

namespace Content.Tests.Ads;

/// <summary>Interstitials between scenes: the scene change waits in the dark for the test ad, and never for ever.</summary>
public class InterstitialTests
{
    [Fact]
    public void Leaving_the_test_track_shows_a_test_interstitial_the_change_waits_and_closing_it_goes_on()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        AdsSteps.NoInterstitialDelay();
        Assert.True(AdsManager.IsAdReady(AdKind.Interstitial));
        SceneLoaderBase.SwitchToScene(nameof(Kavra.Scenes.MainMenu));
        Assert.True(h.RunUntil(() => AdsSteps.Screen.FullscreenVisible, 120), "no test interstitial showed");
        // Running three more seconds with the ad open tells waiting apart from slowness: the old
        // scene must still be active and the loader must still report a load.
        h.RunFor(3);
        Assert.Equal(nameof(Kavra.Scenes.PrototypeScene), h.ActiveScene);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.True(AdsInterop.isFullscreenAdVisible);
        h.ClickOn(AdsSteps.Screen.CloseButton!);
        Assert.True(h.RunUntil(() => AdsSteps.Idle(h, nameof(Kavra.Scenes.MainMenu)), 300), "the change did not go on after the close");
        Assert.False(AdsInterop.isFullscreenAdVisible);
        // The expected text is the test network's name followed directly by the ad's name in
        // brackets.
        Assert.Equal(MediationManager.TestNetwork + "(test-1)", AdsManager.GetInfoLastActiveAd(AdKind.Interstitial));
    }

    [Fact]
    public void With_a_network_that_never_answers_the_watchdog_ends_the_ad_and_the_change_completes()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        AdsSteps.NoInterstitialDelay();
        // With this fill the request gets neither an ad nor a failure, so only the timeout can end
        // the wait.
        MediationSettings.Fill = TestAdFill.Silent;
        AdsManager.fullscreenAdTimeout = 10;
        int closed = 0;
        // Counts the closes, because the timeout has to raise the same event as a real close, and
        // raise it exactly once.
        AdsManager.OnInterstitialClosed += () => closed++;
        SceneLoaderBase.SwitchToScene(nameof(Kavra.Scenes.MainMenu));
        Assert.True(h.RunUntil(() => AdsInterop.isFullscreenAdVisible, 120));
        // Six seconds stay below the limit of 10, so the change must still be waiting; the longer
        // run further down passes the limit.
        h.RunFor(6);
        Assert.Equal(nameof(Kavra.Scenes.PrototypeScene), h.ActiveScene); // still waiting: nothing answered
        Assert.False(AdsSteps.Screen.FullscreenVisible);
        Assert.True(h.RunUntil(() => AdsSteps.Idle(h, nameof(Kavra.Scenes.MainMenu)), 600), "the change never completed");
        Assert.Equal(1, closed);
        Assert.True(h.Logged("reported no end within 10 s"));
        // The next show is not refused as "already visible".
        Assert.False(AdsManager.IsDisplayedRewardedVideo());
    }

    [Fact]
    public void After_the_rate_me_scene_or_before_the_menu_asks_for_a_rating_no_interstitial_shows()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.RateMeScene));
        AdsSteps.NoInterstitialDelay();
        // The offer is asked directly with pairs of old and new scene. The last pair is the
        // counterpart that is allowed, which shows that the two refusals come from the old scene
        // and not from the menu as target.
        var offer = SceneLoaderBase.FindOffer<InterstitialAdsOffer>()!;
        Assert.False(offer.CanBeShown(nameof(Kavra.Scenes.RateMeScene), nameof(Kavra.Scenes.MainMenu)));
        Assert.False(offer.CanBeShown(SceneLoaderBase.zero_scene, nameof(Kavra.Scenes.MainMenu)));
        Assert.True(offer.CanBeShown(nameof(Kavra.Scenes.PrototypeScene), nameof(Kavra.Scenes.MainMenu)));
        SceneLoaderBase.SwitchToScene(nameof(Kavra.Scenes.MainMenu));
        Assert.True(h.RunUntil(() => AdsSteps.Idle(h, nameof(Kavra.Scenes.MainMenu)), 300));
        Assert.DoesNotContain(MediationSettings.Journal, l => l.StartsWith("Interstitial shown"));
    }

    [Fact]
    public void The_desktop_profile_shows_no_ads_and_says_so_once()
    {
        using var h = HostFixture.WithContent(profile: Engine.Hosting.PlatformProfile.Desktop).Start(nameof(Kavra.Scenes.PrototypeScene));
        // Twelve seconds is more than the seven in which other tests expect the manager to appear,
        // so a null here means that it is not coming.
        h.RunFor(12);
        Assert.Null(AdsManager.current);
        Assert.Equal(1, h.Count("The desktop profile shows no ads"));
        // With no manager, the interstitial call must simply return and the rewarded call must
        // answer false.
        AdsManager.ShowInterstitial();
        Assert.False(AdsManager.ShowRewardedVideoAd());
        h.Frames(3);
        Assert.Null(EngineObject.FindObjectOfType<TestAdScreen>());
    }

    [Fact]
    public void In_the_desktop_profile_a_reset_and_a_repair_paid_by_an_interstitial_log_no_error()
    {
        using var h = HostFixture.WithContent(profile: Engine.Hosting.PlatformProfile.Desktop).Start(nameof(Kavra.Scenes.PrototypeScene));
        h.RunFor(8);
        h.Tap(KeyCode.R);
        h.RunFor(3);
        h.Tap(KeyCode.T);
        h.RunFor(1);
        Assert.True(h.Logged("ResetVehicle"), "the car was not reset");
        Assert.True(h.Logged("RestoreCar"), "the car was not repaired");
        // Searches the whole log since the start, so an error during loading fails the test too,
        // not only one caused by the two keys.
        Assert.DoesNotContain(h.Host.Log, l => l.Type is LogType.Error or LogType.Exception);
    }
}
