using Engine;
using Engine.UI;
using Kavra;
using Language = Languages.Language;

namespace Game.MainMenu;

/// <summary>
/// A rich-text label that shows the text of its key in the current language, in that language's font, right to
/// left for Arabic. It listens for language changes from creation to destruction, but a disabled one leaves its
/// label alone (code that writes the label itself disables it first) and catches up when enabled again.
/// With the key <see cref="AliasNames.NONE"/> it keeps its text and direction and only changes the font.
/// </summary>
public class LanguageGlyphon : Component
{
    public bool _changeFont = true;
    public AliasNames alias;
    public TextLabel? _text;

    protected override void Awake() => LocalizationManager.OnLanguageLoaded += OnLanguageLoaded;

    protected override void OnEnable()
    {
        _text ??= GetComponent<TextLabel>();
        Refresh(Language.None);
    }

    protected override void Start() => Refresh(Language.None);

    protected override void OnDestroy() => LocalizationManager.OnLanguageLoaded -= OnLanguageLoaded;

    private void OnLanguageLoaded(Language lang)
    {
        if (isActiveAndEnabled) Refresh(lang);
    }

    /// <summary>Rewrites the font, then the text; <see cref="Language.None"/> stands for the current language.</summary>
    public void Refresh(Language any_lang)
    {
        var lang = any_lang == Language.None ? Languages.GetLanguage() : any_lang;
        _text ??= GetComponent<TextLabel>();
        if (_text is null) return;
        if (_changeFont && FontsController.GetGlyxFont(lang) is { } font) _text.font = font;
        // Before the first table is loaded (a scene started by itself builds its labels first) the label waits:
        // the table's arrival refreshes it.
        if (alias == AliasNames.NONE || !LocalizationManager.IsTextLoaded) return;
        _text.text = LocalizationManager.GetString(alias.ToString());
        _text.rightToLeft = lang == Language.Arabic;
    }
}
