using Engine.UI;
using UI;

namespace Scripts.Game.Down;

/// <summary>The panel that slides in at the start of a run with the tunnel's depth record.</summary>
public class TunnelRecordPanel : RetractableBase
{
    public TextLabel? recordText;

    public void SetRecord(string text)
    {
        if (recordText is not null && recordText) recordText.text = text;
    }
}
