using Engine;

namespace Ostrel;

/// <summary>
/// One light head of a crossing: its red, yellow, green and pedestrian lamps, and the stop colliders that hold the
/// cars (named "Stop", seen by the traffic cars' rays) and the pedestrians back.
/// </summary>
public class TrafficLight : Component
{
    public GameObject? Green;
    public GameObject? Yellow;
    public GameObject? Red;
    public GameObject? Pedestrians;
    public GameObject? StopCollider;
    public GameObject? StopPedestrianCollider;

    /// <summary>Shows the lamp of <paramref name="code"/> ("1" red, "2" yellow, "3" green, "4" pedestrians); cars may pass only on green, pedestrians only on their phase.</summary>
    public void SetStatus(string code)
    {
        Show(Red, code == "1");
        Show(Yellow, code == "2");
        Show(Green, code == "3");
        Show(Pedestrians, code == "4");
        Show(StopCollider, code != "3");
        Show(StopPedestrianCollider, code != "4");
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go is not null && go && go.activeSelf != on) go.SetActive(on);
    }
}
