using Content.Localization;
using Engine;
using Engine.UI;
using Game.MainMenu;
using Kavra.Localization;
using Language = Languages.Language;

namespace Content;

/// <summary>
/// The UI showcase's language panel: the language button with its flag, one toggle per language and a few labels
/// in the chosen language. Built when the scene starts, once localization is up, so its labels find their texts.
/// </summary>
public class ShowcaseLanguageRow : Component
{
    public const string PanelName = "Language Panel";
    public static readonly AliasNames[] Labels = [AliasNames.PLAY, AliasNames.GARAGE, AliasNames.SETTINGS, AliasNames.LEVEL_COMPLETED];

    protected override void Start() => Build(transform);

    /// <summary>The panel under <paramref name="root"/> (a canvas of 1280 × 720), at the right between the fills and the toast.</summary>
    public static RectTransform Build(Transform root)
    {
        var box = UiGallery.RoundedBox();
        var panel = UiGallery.At(PanelName, root, 1000, 340, 260, 250);
        var bg = panel.gameObject.AddComponent<Image>();
        bg.sprite = box; bg.type = Image.Type.Sliced; bg.color = new Color(1, 1, 1, 0.1f);

        // The language button: the current language's flag and its name in that language.
        var buttonRt = UiGallery.At("Language Button", panel, 10, 10, 60, 30);
        buttonRt.gameObject.SetActive(false);
        buttonRt.gameObject.AddComponent<Image>();
        var langButton = buttonRt.gameObject.AddComponent<LangButton>();
        langButton.lang_array = LanguageFlags.All();
        langButton.language_text = UiGallery.Label(UiGallery.At("Language Name", panel, 80, 10, 170, 30), "", 18, TextAnchor.MiddleLeft, Color.white);
        buttonRt.gameObject.SetActive(true);

        // One toggle per language, in a group, each named in its own language.
        var toggles = UiGallery.At("Language Toggles", panel, 10, 50, 240, 40);
        var group = toggles.gameObject.AddComponent<ToggleGroup>();
        foreach (var (lang, i) in new[] { (Language.English, 0), (Language.Russian, 1) })
        {
            var trt = UiGallery.At(lang.ToString(), toggles, i * 122, 0, 118, 40);
            trt.gameObject.SetActive(false);
            var timg = trt.gameObject.AddComponent<Image>();
            timg.sprite = box; timg.type = Image.Type.Sliced; timg.color = new Color(0.75f, 0.78f, 0.8f);
            var toggle = trt.gameObject.AddComponent<Toggle>();
            var check = UiGallery.At("Checkmark", trt, 6, 8, 24, 24).gameObject.AddComponent<Image>();
            check.color = new Color(0.2f, 0.7f, 0.3f);
            toggle.graphic = check; toggle.targetGraphic = timg;
            toggle.isOn = false;
            toggle.group = group;
            var l = UiGallery.Label(trt, lang == Language.Russian ? "Русский" : "English", 18, TextAnchor.MiddleLeft);
            l.rectTransform.offsetMin = new Vector2(36, 0);
            trt.gameObject.AddComponent<LangToggle>().lang = lang;
            trt.gameObject.AddComponent<LanguageController>();
            trt.gameObject.SetActive(true);
        }

        // Labels bound to interface text keys.
        for (int i = 0; i < Labels.Length; i++)
        {
            var label = UiGallery.Label(UiGallery.At("Label " + Labels[i], panel, 10, 100 + i * 36, 240, 32), "", 22, TextAnchor.MiddleLeft, Color.white);
            label.gameObject.SetActive(false);
            label.gameObject.AddComponent<LanguageGlyphon>().alias = Labels[i];
            label.gameObject.SetActive(true);
        }
        return panel;
    }
}
