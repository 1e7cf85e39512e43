/*
 * Checks how the scene loader consults its registered offers while it changes from one scene to
 * another. A test builds a host standing in MainMenu, registers offers, starts a change and then
 * pumps frames until Idle reports the loader free, because a change runs over many frames.
 * Scripted offers write their priority into a shared list when asked, which lets a test compare
 * the order of a pass and the point where it stopped. The loader and the ad flags are reached
 * through static members, so the fixture is created first and the offers and flags are set after
 * it.
 */
using Engine;
using Kavra;
using Kavra.ADS.Core;
using Kavra.SceneManagement;

namespace Framework.Tests.Scenes;

public class OfferTests
{
    /// <summary>
    /// Scripted offer: the reply is fixed, and onShow adds a side effect such as a redirect, an
    /// exception or an ad becoming visible. Fakes in one test share the asked list, so it shows
    /// their order relative to each other. Both scene methods return null, and such an offer is
    /// still asked on the way from MainMenu to Level.
    /// </summary>
    private sealed class Fake(int priority, bool advert, OfferReply reply, List<int> asked, bool canBeShown = true) : ISceneOffer
    {
        public bool valid = true;
        public Action? onShow;
        public bool IsEmpty() => false;
        public bool IsValid() => valid;
        public int priority { get; } = priority;
        public bool type { get; } = advert;
        public OfferReply TryShow(string current_scene, string target_scene)
        {
            // Recorded before onShow runs, so an offer that throws still shows up in the list as
            // asked.
            asked.Add(priority);
            onShow?.Invoke();
            return reply;
        }
        public bool CanBeShown(string current_scene, string? target_scene = null) => canBeShown;
        public IEnumerable<string>? ScenesList() => null;
        public string? OfferScene() => null;
    }

    /// <summary>
    /// Offer with its own scene: showing it means sending the player to RateMe instead of the
    /// requested target.
    /// </summary>
    private sealed class RateOffer : SceneOfferBase
    {
        public override int priority => 10;
        public override bool type => false;
        public override string? OfferScene() => "RateMe";
        public override ISet<string>? ScenesList() => new HashSet<string> { "MainMenu" };
    }

    private sealed class Sleepless : SleeplessSceneBaseOffer
    {
        public override ISet<string>? ScenesList() => new HashSet<string> { "MainMenu" };
    }

    private static bool Idle() => !SceneLoaderBase.IsLoadingLevel();

    /// <summary>
    /// Offers are added as -300, 80, 40. The stored list is kept ascending (-300, 40, 80), while
    /// the pass asks from the highest priority down, the reverse of the list. Since they reply
    /// Skipped, the pass reaches the last one and the change still arrives at Level.
    /// </summary>
    [Fact]
    public void Offers_are_asked_80_40_then_minus_300_until_one_acts()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        var asked = new List<int>();
        SceneLoaderBase.AddOffer(new Fake(-300, true, OfferReply.Skipped, asked));
        SceneLoaderBase.AddOffer(new Fake(80, false, OfferReply.Skipped, asked));
        SceneLoaderBase.AddOffer(new Fake(40, false, OfferReply.Skipped, asked));
        SceneLoaderBase.SwitchToScene("Level", 0.1f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal([80, 40, -300], asked);
        Assert.Equal([-300, 40, 80], SceneLoaderBase.OffersList!.Select(o => o.priority));
        Assert.Equal("MainMenu", SceneLoaderBase.GetPreviousSceneName());
    }

    /// <summary>
    /// Priority 50 is an advert whose CanBeShown is false, so its TryShow is not called. Priority
    /// 40 replies ShownNoAds, which ends the pass before -300 is reached, hence asked holds only
    /// 40.
    /// </summary>
    [Fact]
    public void The_pass_stops_at_the_first_acting_offer_and_adverts_that_cannot_show_are_passed_over()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level", "Elsewhere");
        var asked = new List<int>();
        SceneLoaderBase.AddOffer(new Fake(-300, true, OfferReply.ShowWithAds, asked));
        SceneLoaderBase.AddOffer(new Fake(50, true, OfferReply.ShowWithAds, asked, canBeShown: false));
        var redirect = new Fake(40, false, OfferReply.ShownNoAds, asked) { onShow = () => SceneLoaderBase.SetTargetScene("Elsewhere") };
        SceneLoaderBase.AddOffer(redirect);
        // Adding the same instance twice stores it once: four calls leave three offers.
        SceneLoaderBase.AddOffer(redirect);
        Assert.Equal(3, SceneLoaderBase.OffersList!.Count);
        SceneLoaderBase.SwitchToScene("Level", 0.1f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal([40], asked);
        Assert.Equal("Elsewhere", h.ActiveScene);
        // The redirect replaced the target during the pass, and the scene first requested is
        // remembered as suspended.
        Assert.Equal("Level", SceneLoaderBase.GetSuspendedSceneName());
    }

    /// <summary>
    /// Priority 90 reports itself invalid, so it is removed from the list without being asked.
    /// Priority 70 throws after recording itself; the exception is logged and the pass goes on to
    /// 10.
    /// </summary>
    [Fact]
    public void Invalid_and_throwing_offers_are_dropped_or_skipped()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        var asked = new List<int>();
        var invalid = new Fake(90, false, OfferReply.Skipped, asked) { valid = false };
        var throwing = new Fake(70, false, OfferReply.Skipped, asked) { onShow = () => throw new InvalidOperationException("x") };
        SceneLoaderBase.AddOffer(invalid);
        SceneLoaderBase.AddOffer(throwing);
        SceneLoaderBase.AddOffer(new Fake(10, false, OfferReply.Skipped, asked));
        SceneLoaderBase.SwitchToScene("Level", 0.1f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal([70, 10], asked);
        Assert.DoesNotContain(invalid, SceneLoaderBase.OffersList!);
        Assert.Contains(h.Host.Log, l => l.Type == LogType.Exception && l.Message.Contains("offer"));
    }

    /// <summary>
    /// MainMenu to Level is diverted to RateMe with Level put aside, and OnComplete resumes the way
    /// to Level. The second trip from MainMenu then arrives at Level directly, which shows that the
    /// offer does not divert again straight after being shown.
    /// </summary>
    [Fact]
    public void A_redirecting_offer_continues_to_the_requested_target_and_then_rests()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level", "RateMe");
        var offer = new RateOffer();
        SceneLoaderBase.AddOffer(offer);
        SceneLoaderBase.SwitchToScene("Level", 0.1f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal("RateMe", h.ActiveScene);
        Assert.Equal("Level", SceneLoaderBase.GetSuspendedSceneName());
        h.Frames(60);
        offer.OnComplete();
        Assert.True(h.RunUntil(() => Idle() && h.ActiveScene == "Level"));
        // Leaving the offer's own scene does not count as the previous scene.
        Assert.Equal("MainMenu", SceneLoaderBase.GetPreviousSceneName());

        SceneLoaderBase.SwitchToScene("MainMenu", 0.1f);
        Assert.True(h.RunUntil(Idle));
        SceneLoaderBase.SwitchToScene("Level", 0.1f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal("Level", h.ActiveScene);
    }

    /// <summary>
    /// RateMe is entered directly here, so nothing is suspended. CompleteOffer must then choose the
    /// first scene itself; handing the missing name to SwitchToScene would log the null scene
    /// message that is checked for below. The offer need not be registered for this.
    /// </summary>
    [Fact]
    public void A_completed_offer_without_a_scene_put_aside_goes_to_the_first_scene()
    {
        using var h = HostFixture.FrameworkInMainMenu("RateMe");
        SceneLoaderBase.SwitchToScene("RateMe", 0f);
        Assert.True(h.RunUntil(Idle));
        Assert.Null(SceneLoaderBase.GetSuspendedSceneName());
        new RateOffer().CompleteOffer();
        Assert.DoesNotContain(h.Host.Log, l => l.Message.Contains("Switch to Null scene is impossible!"));
        Assert.True(h.RunUntil(() => Idle() && h.ActiveScene == "MainMenu"));
    }

    /// <summary>
    /// The offer promises an ad, but isFullscreenAdVisible is never set. The change is still
    /// waiting after 60 frames and must give up within 240 more, at about 60 frames a second.
    /// </summary>
    [Fact]
    public void A_fullscreen_ad_that_never_appears_does_not_hold_the_change()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        SceneLoaderBase.AddOffer(new Fake(-300, true, OfferReply.ShowWithAds, new List<int>()));
        SceneLoaderBase.SwitchToScene("Level", 0.1f);
        h.Frames(60);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.True(h.RunUntil(Idle, 240));
        Assert.Equal("Level", h.ActiveScene);
        Assert.True(h.Logged("did not appear"));
    }

    /// <summary>
    /// The 600 frames exceed the 300 in which an ad that never appears is given up, so that time
    /// limit must not apply once an ad is visible. MainMenu stays active until the flag is cleared.
    /// </summary>
    [Fact]
    public void A_visible_fullscreen_ad_holds_the_change_until_it_closes()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        var offer = new Fake(-300, true, OfferReply.ShowWithAds, new List<int>()) { onShow = () => AdsInterop.isFullscreenAdVisible = true };
        SceneLoaderBase.AddOffer(offer);
        SceneLoaderBase.SwitchToScene("Level", 0.1f);
        h.Frames(600);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.Equal("MainMenu", h.ActiveScene);
        AdsInterop.isFullscreenAdVisible = false;
        Assert.True(h.RunUntil(Idle, 60));
        Assert.Equal("Level", h.ActiveScene);
    }

    /// <summary>
    /// The second callback stands where an ad would be shown. It shows none, so the transition must
    /// continue by itself and reach the first callback, with both called once.
    /// </summary>
    [Fact]
    public void A_simulated_transition_whose_ad_shows_nothing_goes_on()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        int shown = 0, changed = 0;
        SceneLoaderBase.SimulateTransition(() => changed++, () => shown++, 0.1f);
        Assert.True(h.RunUntil(Idle, 300));
        Assert.Equal((1, 1), (shown, changed));
    }

    /// <summary>
    /// With a children's audience the overlay's first child, the filled image, is switched on, so
    /// the screen is covered by the wipe rather than the plain alpha fade. The -100 advert cannot
    /// be shown and is left out of the pass.
    /// </summary>
    [Fact]
    public void Children_audience_wipes_before_an_interstitial_and_asks_only_that_offer()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        AdsInterop.isChildrenAudience = true;
        var asked = new List<int>();
        SceneLoaderBase.AddOffer(new Fake(-300, true, OfferReply.Skipped, asked));
        SceneLoaderBase.AddOffer(new Fake(-100, true, OfferReply.Skipped, asked, canBeShown: false));
        SceneLoaderBase.SwitchToScene("Level", 0.2f);
        // SwitchToScene only schedules the change; the overlay appears on the next frame.
        h.Step();
        Assert.True(ServiceFade.IsOverlayActive);
        var fill = ServiceContainer.canvas.GetChild(0).GetChild(0);
        Assert.True(fill.gameObject.activeSelf);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal([-300], asked);
    }

    /// <summary>
    /// Level is not in the offer's scene list, so arriving there gives a timeout of 60, and
    /// returning to the listed MainMenu gives NeverSleep.
    /// </summary>
    [Fact]
    public void The_screen_sleep_offer_keeps_the_main_menu_awake()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        SceneLoaderBase.AddOffer(new Sleepless());
        SceneLoaderBase.SwitchToScene("Level", 0f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal(60, Screen.sleepTimeout);
        SceneLoaderBase.SwitchToScene("MainMenu", 0f);
        Assert.True(h.RunUntil(Idle));
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    /// <summary>
    /// With no offer registered the pass reports that none were found and still writes its closing
    /// line, so both messages are expected from one change.
    /// </summary>
    [Fact]
    public void An_empty_pass_logs_both_lines()
    {
        using var h = HostFixture.FrameworkInMainMenu("Level");
        KavraDebug.SceneLoader.SetEnabled(true);
        SceneLoaderBase.SwitchToScene("Level", 0f);
        Assert.True(h.RunUntil(Idle));
        Assert.True(h.Logged("Check Scene Offers skipped, offers not found"));
        Assert.True(h.Logged("All Offers are checked and skipped"));
    }

    /// <summary>
    /// Scanning this assembly creates the classes marked with InitializeSceneOffer, found at the
    /// end of the file. Unmarked offers declared in the tests play no part, and a marked class that
    /// is not an ISceneOffer is logged by its full name instead of stopping the scan.
    /// </summary>
    [Fact]
    public void Marked_offer_classes_are_created_once_and_wrong_ones_reported()
    {
        using var h = HostFixture.FrameworkInMainMenu();
        SceneLoaderBase.AddOfferAssembly(typeof(OfferTests).Assembly);
        Assert.NotNull(SceneLoaderBase.FindOffer<MarkedOffer>());
        Assert.Single(SceneLoaderBase.OffersList!, o => o is MarkedOffer);
        Assert.True(h.Logged("Offer " + typeof(NotAnOffer).FullName + " are not ISceneOffer"));
        SceneLoaderBase.RemoveOffers<MarkedOffer>();
        Assert.Null(SceneLoaderBase.FindOffer<MarkedOffer>());
    }
}

[InitializeSceneOffer]
public sealed class MarkedOffer : SleeplessSceneBaseOffer
{
    public override ISet<string>? ScenesList() => new HashSet<string> { "MainMenu" };
}

/// <summary>
/// Deliberately carries the attribute without implementing ISceneOffer, to trigger the logged
/// message.
/// </summary>
[InitializeSceneOffer]
public sealed class NotAnOffer { }
