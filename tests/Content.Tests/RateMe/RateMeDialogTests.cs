/*
 * Drives the rate-me dialog through real clicks and reads the outcome from the stored counters,
 * the URL journal and the scene that follows. InDialog starts the host in the main menu and moves
 * on to the dialog scene; To does each such move through the scene loader and waits for it to
 * finish. The later tests register the dialog as an offer between a level and the menu, and check
 * its limits, the platforms it is for and its text. A rating, a negative rating and a closing each
 * have their own counter, so the tests can tell which way the dialog was left.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kavra;
using Kavra.Audio;
using Kavra.SceneManagement;
using Platform;
using RateMePlugin;

namespace Content.Tests.RateMe;

/// <summary>The framework's rate-me dialog in its scene "RateMe": stars, the rate and close buttons, limits and the offer.</summary>
public class RateMeDialogTests
{
    private static HostFixture InDialog(PlatformProfile profile = PlatformProfile.Phone, Action<HostOptions>? configure = null)
    {
        var h = HostFixture.WithContent(profile: profile, configure: configure).InMainMenu();
        To(h, RateMeScenes.DialogScene);
        h.RunFor(0.7); // the fade into the scene has gone: it takes the taps while it covers the screen
        return h;
    }

    /// <summary>
    /// Both conditions are waited for, because a scene can already be active while the loader is
    /// still busy.
    /// </summary>
    private static void To(HostFixture h, string scene)
    {
        SceneLoaderBase.SwitchToScene(scene);
        Assert.True(h.RunUntil(() => h.ActiveScene == scene && !SceneLoaderBase.IsLoadingLevel(), 400));
    }

    /// <summary>
    /// FindObjectsOfType promises no order, so the stars are sorted from left to right: index 0 is
    /// the first star and index 3 the fourth.
    /// </summary>
    private static StarScript[] Stars => EngineObject.FindObjectsOfType<StarScript>().OrderBy(s => s.transform.position.X).ToArray();
    private static Button Rate => EngineObject.FindObjectOfType<RateButtonScript>()!.GetComponent<Button>()!;
    private static float Alpha(Component c) => c.GetComponent<Image>()!.color.a;

    [Fact]
    public void The_dialog_fades_in_speaks_and_a_positive_star_rates_by_itself_after_a_second_then_the_scene_goes_on()
    {
        using var h = InDialog();
        h.RunFor(0.4);
        Assert.Equal(PanelScript.target_alpha, Alpha(EngineObject.FindObjectOfType<PanelScript>()!), 3);
        Assert.True(AudioControllerBase.GetGroup(AudioGroupSettings.VOICE).IsSoundPlaying("rateme_English"));
        Assert.Equal("Enjoying the game? Give it a rating!", EngineObject.FindObjectOfType<TextScript>()!.GetComponent<TextLabel>()!.text);
        Assert.False(Rate.interactable);

        h.ClickOn(Stars[3]);
        // A click on the fourth star lights it and all those to its left, and leaves only the
        // fifth dimmed.
        Assert.Equal([1f, 1f, 1f, 1f, StarScript.dimmedAlpha], Stars.Select(s => Alpha(s)), new AlphaComparer());
        Assert.True(Rate.interactable);
        // The rating waits about a second: nothing is counted after 0.5 s, and one positive rating
        // is there after 1.1 s.
        h.RunFor(0.5);
        Assert.Equal(0, KeyValueStore.GetInt(RateMeModule.prefPositiveCountKey));
        h.RunFor(0.6);
        Assert.Equal(1, KeyValueStore.GetInt(RateMeModule.prefPositiveCountKey));
        Assert.StartsWith(UrlOpener.StoreNotOpened, UrlOpener.Journal[^1]);
        Assert.False(RateMeModule.IsVisible());
        Assert.True(h.RunUntil(() => h.ActiveScene == "MainMenu", 300));
        Assert.False(RateMeModule.IsValidEvaluation()); // rated once: never asked again
    }

    [Fact]
    public void A_negative_star_within_the_second_stops_the_rating_and_the_rate_button_counts_it_negative()
    {
        using var h = InDialog();
        h.ClickOn(Stars[4]);
        h.RunFor(0.3);
        h.ClickOn(Stars[0]);
        // Long enough for the second begun by the fifth star to run out, so a zero count shows
        // that the first star cancelled it.
        h.RunFor(1.5);
        Assert.Equal(0, KeyValueStore.GetInt(RateMeModule.prefPositiveCountKey));
        Assert.Equal([1f, StarScript.dimmedAlpha, StarScript.dimmedAlpha, StarScript.dimmedAlpha, StarScript.dimmedAlpha], Stars.Select(s => Alpha(s)), new AlphaComparer());
        // A negative star is counted only by this click, and no store page is asked for.
        h.ClickOn(Rate);
        Assert.Equal(1, KeyValueStore.GetInt(RateMeModule.prefNegativeCountKey));
        Assert.Empty(UrlOpener.Journal);
    }

    /// <summary>
    /// With a star first, the positive counter becomes 1 and the closing counter stays 0; with
    /// none, the closing counter becomes 1.
    /// </summary>
    [Theory]
    [InlineData(true, RateMeModule.prefPositiveCountKey)]
    [InlineData(false, RateMeModule.prefCloseCountKey)]
    public void Closing_after_a_positive_star_is_a_positive_rating_and_otherwise_a_closing(bool starFirst, string counted)
    {
        using var h = InDialog();
        if (starFirst) h.ClickOn(Stars[4]);
        // This click follows the star at once, before its one-second wait is over, so the positive
        // count comes from closing the dialog.
        h.ClickOn(EngineObject.FindObjectOfType<CloseButton>()!);
        Assert.Equal(1, KeyValueStore.GetInt(counted));
        Assert.Equal(starFirst ? 0 : 1, KeyValueStore.GetInt(RateMeModule.prefCloseCountKey));
        Assert.True(h.RunUntil(() => h.ActiveScene == "MainMenu", 300));
    }

    /// <summary>
    /// Alphas may differ by rounding, so values less than 0.002 apart count as equal. Equal values
    /// must share a hash code, and a constant is the simple way to keep that rule with a tolerance.
    /// </summary>
    private sealed class AlphaComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 0.002f;
        public int GetHashCode(float a) => 0;
    }

    /// <summary>The game's offer, had it a level in its list.</summary>
    private sealed class AfterLevel : RateMeOffer
    {
        public AfterLevel(string level) => rate_me_after_end.Add(level);
    }

    /// <summary>A plain offer of the module after a level.</summary>
    private sealed class ModuleOffer(string level) : RataMeBaseOffer
    {
        public override ISet<string>? ScenesList() => new HashSet<string> { level };
        public override string? OfferScene() => RateMeScenes.DialogScene;
    }

    [Fact]
    public void As_an_offer_the_dialog_comes_between_a_level_and_the_menu_on_the_first_and_third_ask_and_closing_goes_on()
    {
        var h = HostFixture.WithContent();
        using var _ = h;
        // The level must be registered before InMainMenu starts the host, so the fixture is not
        // built in one chain here.
        var level = LevelStandIn.Add(h);
        h.InMainMenu();
        SceneLoaderBase.AddOffer(new AfterLevel(level));
        var seen = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            h.RunFor(66); // the offer rests 65 s of game time after each showing
            To(h, level);
            SceneLoaderBase.SwitchToScene("MainMenu");
            // On the second round this wait runs out, which is the expected answer, so the result
            // is recorded and not asserted.
            bool dialog = h.RunUntil(() => h.ActiveScene == RateMeScenes.DialogScene && !SceneLoaderBase.IsLoadingLevel(), 400);
            seen.Add(dialog);
            if (dialog)
            {
                h.RunFor(0.7);
                h.ClickOn(EngineObject.FindObjectOfType<CloseButton>()!);
            }
            Assert.True(h.RunUntil(() => h.ActiveScene == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 400));
        }
        Assert.Equal([true, false, true], seen);
        // Two of the three rounds showed the dialog and each was closed, hence two closings.
        Assert.Equal(2, KeyValueStore.GetInt(RateMeModule.prefCloseCountKey));
    }

    [Fact]
    public void Three_closings_stored_end_the_asking_and_off_the_phone_there_is_no_dialog()
    {
        using (var h = HostFixture.WithContent().InMainMenu())
        {
            // The counter is written straight to the store, which puts the module at its limit
            // without three visits to the dialog.
            KeyValueStore.SetInt(RateMeModule.prefCloseCountKey, 3);
            var offer = new ModuleOffer("SkillTest");
            Assert.False(offer.CanBeShown("SkillTest"));
            Assert.True(h.Logged("Rate me dialogue display limits exceeded. Clear Player prefs to reset limits."));
            Assert.False(RateMeModule.CanShow(float.MaxValue));
        }
        // The first fixture is disposed before this one starts, so the desktop profile is tested
        // on a host of its own.
        using (var h = HostFixture.WithContent(profile: PlatformProfile.Desktop).InMainMenu())
        {
            // The offer does have a level in its list, but on the desktop profile it still counts
            // as empty.
            Assert.True(new AfterLevel("SkillTest").IsEmpty());
            Assert.False(RateMeModule.SetDialogueState(RateMeModule.DialogState.ShowWithScene));
            Assert.False(RateMeModule.ShowDialogue(true, true, false));
        }
    }

    /// <summary>
    /// Each line of the resource is a language name and then its text. Russian is in neither row:
    /// the first falls back to its English line, while the second has only German and so gives an
    /// empty text and the logged error.
    /// </summary>
    [Theory]
    [InlineData("English Hello there\n", "Hello there", null)]
    [InlineData("German Hallo\n", "", "RateMeText have no text for English language.")]
    public void The_module_text_falls_back_to_English_and_says_when_even_that_is_missing(string resource, string text, string? error)
    {
        using var h = new HostFixture(resourcesDir: HostFixture.ShippedResources, configure: o => o.SystemLanguage = SystemLanguage.Russian, label: "ratetext");
        // The content is installed by hand so that the test's own text asset can be registered at
        // textPath before the host starts.
        Content.GameContent.Install(h.Host);
        h.Host.Resources.RegisterAsset(RateMeModule.textPath, new TextAsset(resource));
        h.InMainMenu();
        Assert.Equal("Russian", Languages.GetLanguage().ToString());
        Assert.Equal(text, RateMeModule.GetLocalisedText());
        if (error is not null) Assert.True(h.Logged(error));
        // The voice does not follow the text's fallback: it stays Russian even when the text is
        // English or empty.
        Assert.Equal("rateme_Russian", RateMeModule.GetLocalisedAudio()!.name);
    }
}
