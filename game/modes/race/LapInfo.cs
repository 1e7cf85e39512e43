/*
 * Mirrors the race controller's lap count in a HUD label through events held only while the
 * component is enabled. The race start and each finished lap rewrite the text; race completion, or
 * a lap setting below two found at start, switches the panel off.
 */
using Engine;
using Engine.UI;

namespace Game.Race;

/// <summary>The HUD's lap counter: " laps done/laps"; hidden for a one-lap race and when the race is completed.</summary>
public class LapInfo : Component
{
    public TextLabel? texts;
    public Transform? panel;
    public CheckPointController? checkPointController;
    private string _lap = "";

    public string Text => _lap;

    protected override void OnEnable()
    {
        if (checkPointController is null || !checkPointController) return;
        checkPointController.OnLapCompleted += AddLap;
        checkPointController.OnRaceStart += AddLap;
        checkPointController.OnRaceCompleted += HidePanel;
    }

    protected override void OnDisable()
    {
        if (checkPointController is null || !checkPointController) return;
        checkPointController.OnLapCompleted -= AddLap;
        checkPointController.OnRaceStart -= AddLap;
        checkPointController.OnRaceCompleted -= HidePanel;
    }

    protected override void Start()
    {
        if (checkPointController is not null && checkPointController && checkPointController.Loops < 2) HidePanel();
    }

    public void AddLap()
    {
        if (checkPointController is null || !checkPointController) return;
        // The lap is counted before the event fires: with 3 laps the text goes " 0/3", " 1/3", "
        // 2/3", and " 3/3" is written just before the completion event hides the panel.
        _lap = string.Format(" {0}/{1}", checkPointController.CounterLoops, checkPointController.Loops);
        if (texts is not null && texts) texts.text = _lap;
    }

    public void HidePanel()
    {
        if (panel is not null && panel) panel.gameObject.SetActive(false);
    }
}
