using Engine;
using Engine.UI;

namespace Game.Ui.WinPanel;

/// <summary>The result line of the win panel: a name ("Distance:") and its value.</summary>
public class WinPanelResult : Component
{
    public TextLabel? resultName;
    public TextLabel? resultCount;

    public void SetName(string name) { if (resultName is not null && resultName) resultName.text = name; }

    public void SetResult(string result) { if (resultCount is not null && resultCount) resultCount.text = result; }
}
