using Engine;
using Engine.UI;
using Kavra;
using Language = Languages.Language;

namespace Game.MainMenu;

/// <summary>
/// A plain label that shows the text of its key in the current language and that language's font, refreshed while
/// enabled. With the key <see cref="AliasNames.NONE"/> only the font changes.
/// </summary>
public class LocalizedText : Component
{
    public AliasNames alias;
    public TextLabel? _text;

    protected override void OnEnable()
    {
        Refresh(Language.None);
        LocalizationManager.OnLanguageLoaded += Refresh;
    }

    protected override void OnDisable() => LocalizationManager.OnLanguageLoaded -= Refresh;

    protected override void Start() => Refresh(Language.None);

    /// <summary><see cref="Language.None"/> stands for the current language.</summary>
    public void Refresh(Language any_lang)
    {
        var lang = any_lang == Language.None ? Languages.GetLanguage() : any_lang;
        _text ??= GetComponent<TextLabel>();
        if (_text is null) return;
        if (alias != AliasNames.NONE) _text.text = LocalizationManager.GetString(alias.ToString());
        if (FontsController.GetFont(lang) is { } font) _text.font = font;
    }
}
