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
        var ui = new UiBuilder();
        var panel = ui.Panel(root, PanelName, new Color(1, 1, 1, 0.1f)).At(1000, 340, 260, 250).Rect();
        // Built asleep, so that every localized part knows its language and key when it wakes.
        panel.gameObject.SetActive(false);

        // The language button: the current language's flag and its name in that language.
        var flag = ui.Image(panel, null).At(10, 10, 60, 30);
        flag.name = "Language Button";
        var button = flag.gameObject.AddComponent<LangButton>();
        button.lang_array = LanguageFlags.All();
        button.language_text = ui.Label(panel, "", 18).At(80, 10, 170, 30);
        button.language_text.name = "Language Name";

        // One toggle per language, in a group, each named in its own language.
        var row = ui.Row(panel, spacing: 4).At(10, 50, 240, 40);
        var group = row.gameObject.AddComponent<ToggleGroup>();
        foreach (var lang in new[] { Language.English, Language.Russian })
        {
            var toggle = ui.Toggle(row, lang == Language.Russian ? "Русский" : "English", group: group).Flexible();
            toggle.name = lang.ToString();
            toggle.GetComponentInChildren<TextLabel>(true)!.fontSize = 18;
            toggle.gameObject.AddComponent<LangToggle>().lang = lang;
            toggle.gameObject.AddComponent<LanguageController>();
        }

        // Labels bound to interface text keys.
        for (int i = 0; i < Labels.Length; i++)
        {
            var label = ui.Label(panel, "").At(10, 100 + i * 36, 240, 32);
            label.name = "Label " + Labels[i];
            label.gameObject.AddComponent<LanguageGlyphon>().alias = Labels[i];
        }
        panel.gameObject.SetActive(true);
        return panel;
    }
}
