/*
 * Redraws a HUD label from the race controller's events instead of polling it: the race start and
 * each passed gate rewrite the text, and race completion switches the panel off. It listens only
 * while enabled, so events raised at other times leave the text as it was.
 */
using Engine;
using Engine.UI;

namespace Game.Race;

/// <summary>The HUD's gate counter: " passed/gates" of the current lap; hidden when the race is completed.</summary>
public class CheckPointInfo : Component
{
    public TextLabel? texts;
    public Transform? panel;
    public CheckPointController? checkPointController;
    private string _checkPoint = "";

    public string Text => _checkPoint;

    protected override void OnEnable()
    {
        if (checkPointController is null || !checkPointController) return;
        checkPointController.OnCheckPointCompleted += AddPoint;
        checkPointController.OnRaceStart += AddPoint;
        checkPointController.OnRaceCompleted += HidePanel;
    }

    protected override void OnDisable()
    {
        if (checkPointController is null || !checkPointController) return;
        checkPointController.OnCheckPointCompleted -= AddPoint;
        checkPointController.OnRaceStart -= AddPoint;
        checkPointController.OnRaceCompleted -= HidePanel;
    }

    public void AddPoint()
    {
        if (checkPointController is null || !checkPointController) return;
        // The gate is counted before the event fires, so with 5 gates the text runs from " 0/5" at
        // the start to " 5/5", which stays until the next lap's first gate.
        _checkPoint = string.Format(" {0}/{1}", checkPointController.CounterPoint, checkPointController.CheckPoints.Count);
        if (texts is not null && texts) texts.text = _checkPoint;
    }

    public void HidePanel()
    {
        if (panel is not null && panel) panel.gameObject.SetActive(false);
    }
}
