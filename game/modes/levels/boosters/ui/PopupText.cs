using Engine;
using Engine.UI;

namespace Game.Environment.Boosters.Ui;

/// <summary>One floating booster text: the booster's title and its gain in the booster's colour.</summary>
public class PopupText : Component
{
    public TextLabel? header;
    public TextLabel? additional;

    public TextLabel? Header => header;
    public TextLabel? Additional => additional;

    public void Init(string headerInfo, string additionalInfo, Color color)
    {
        if (header is not null && header) header.text = headerInfo;
        if (additional is null || !additional) return;
        additional.text = additionalInfo;
        additional.color = color;
    }
}
