using Engine;
using Engine.UI;

namespace RateMePlugin;

/// <summary>Shows the dialog's text (<see cref="RateMeModule.GetLocalisedText(string)"/>) whenever it is shown.</summary>
public class TextScript : Component
{
    public string localizationKey = RateMeModule.voiceName;

    protected override void OnEnable()
    {
        if (GetComponent<TextLabel>() is { } label) label.text = RateMeModule.GetLocalisedText(localizationKey);
    }
}
