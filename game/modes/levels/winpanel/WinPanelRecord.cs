using Engine;
using Engine.UI;

namespace Game.Ui.WinPanel;

/// <summary>The record line of the win panel: a new-record or a past-record badge and the time, in the colour of either.</summary>
public class WinPanelRecord : Component
{
    public Image? newRecord;
    public Image? pastRecord;
    public TextLabel? recordText;
    public Color colorNew = new(1f, 0.84f, 0.2f);
    public Color colorPast = Color.white;

    public void SetRecord(bool isNew, string text)
    {
        if (newRecord is not null && newRecord) newRecord.gameObject.SetActive(isNew);
        if (pastRecord is not null && pastRecord) pastRecord.gameObject.SetActive(!isNew);
        if (recordText is null || !recordText) return;
        recordText.color = isNew ? colorNew : colorPast;
        recordText.text = text;
    }
}
