using Engine.UI;
using Language = Languages.Language;

namespace Game.MainMenu;

/// <summary>A plain label font for one language.</summary>
[Serializable]
public class CustomLanguageFontContainer
{
    public Language _lang;
    public Font? fontAsset;

    public Language Lang => _lang;
    public Font? FontAsset => fontAsset;
}
