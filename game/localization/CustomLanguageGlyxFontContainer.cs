using Engine.UI;
using Language = Languages.Language;

namespace Game.MainMenu;

/// <summary>A rich-text label font for one language.</summary>
[Serializable]
public class CustomLanguageGlyxFontContainer
{
    public Language _lang;
    public Font? fontAsset;

    public Language Lang => _lang;
    public Font? FontAsset => fontAsset;
}
