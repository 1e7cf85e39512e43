using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.MainMenu;
using Language = Languages.Language;

namespace Content.Localization;

/// <summary>
/// What localization needs from content: the interface fonts by language, held by one fonts controller made at
/// start-up (DejaVu Sans, and its condensed face for Russian, whose words run longer). The text tables are files
/// under "Resources/LanguageText/".
/// </summary>
public static class LocalizationContent
{
    public const string DefaultFont = "DejaVuSans";
    public const string RussianFont = "DejaVuSansCondensed";

    public static void Register(EngineHost host)
    {
        host.AddStartupHook(StartupStage.BeforeFirstScene, "Content.Localization.CreateFontsController", () => CreateFontsController());
    }

    /// <summary>The fonts controller, kept across scenes.</summary>
    public static FontsController CreateFontsController()
    {
        var go = new GameObject("FontsController");
        go.SetActive(false);
        var fonts = go.AddComponent<FontsController>();
        var latin = Font.Load(DefaultFont);
        var cyrillic = Font.Load(RussianFont);
        fonts._defaultFont = latin;
        fonts._defaultGlyxFont = latin;
        fonts._customLanguageFontContainers.Add(new CustomLanguageFontContainer { _lang = Language.Russian, fontAsset = cyrillic });
        fonts._customLanguageGlyxFontContainers.Add(new CustomLanguageGlyxFontContainer { _lang = Language.Russian, fontAsset = cyrillic });
        go.SetActive(true);
        return fonts;
    }
}
