/*
 * Checks how sounds are found by name in a host whose resources hold clips registered by the test.
 * Clips under MultiLanguage belong to one language and those under NonLanguage to all. They are
 * registered before Start, and a lookup made before Start only logs and gives null. The second
 * test covers a setting that keeps localization from starting.
 */
using Engine;
using Engine.Audio;
using Kavra;
using Language = Languages.Language;

namespace Framework.Tests.Localization;

/// <summary>The sounds of the current language and those shared by all, found by name whatever its case.</summary>
public class LanguageSoundTests
{
    /// <summary>
    /// The clip's length and format do not matter; the tests compare names and object identity.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Create(name, 10, 1, 44100, false);

    [Fact]
    public void A_sound_comes_from_the_current_language_then_from_the_shared_ones()
    {
        using var h = TextFixture.Host(SystemLanguage.Russian);
        AudioClip ruHello = Clip("Hello"), shared = Clip("Click"), enHello = Clip("hello");
        h.Host.Resources.RegisterAsset("Sounds/MultiLanguage/Russian/Hello", ruHello);
        h.Host.Resources.RegisterAsset("Sounds/MultiLanguage/English/hello", enHello);
        h.Host.Resources.RegisterAsset("Sounds/NonLanguage/Click", shared);
        Assert.Null(LocalizationManager.GetSound("hello"));
        Assert.True(h.Logged("You try to get the AudioClip [hello] early."));
        h.Start("InitScene");

        Assert.Same(ruHello, LocalizationManager.GetSound("HELLO"));
        Assert.Same(shared, LanguageAudio.GetSoundByName("click", true));
        // Changing the language swaps the set of sounds, so the same name now gives the English
        // clip.
        Languages.SetLanguage(Language.English);
        Assert.Same(enHello, LocalizationManager.GetSound("Hello"));
        Assert.Null(LocalizationManager.GetSound("horn"));
        Assert.True(h.Logged("Sound [horn] not found!"));

        // A second clip of one name is refused; the first stays.
        LocalizationManager.AddSound(Clip("CLICK"), false);
        Assert.Same(shared, LocalizationManager.GetSound("click"));
        Assert.True(h.Logged("Can't add sound [CLICK]"));
        // A null clip is reported in the log and does not throw.
        LocalizationManager.AddSound(null, true);
        Assert.True(h.Logged("You try to add the NULL AudioClip"));
    }

    [Fact]
    public void With_asset_bundle_storage_localization_stays_down_and_texts_answer_their_defaults()
    {
        using var h = TextFixture.Host(SystemLanguage.Russian, "\"asset_bundle_storage_enabled\": true");
        h.InMainMenu();
        // Localization is down, yet the language itself is still detected. GetString hands back
        // the default it was given, and GetSound gives null, so callers need no check of their
        // own.
        Assert.False(LocalizationManager.IsInitialized);
        Assert.Equal(Language.Russian, Languages.GetLanguage());
        Assert.Equal("Play", LocalizationManager.GetString("PLAY", "Play"));
        Assert.Null(LocalizationManager.GetSound("click"));
    }
}
