using Engine;

namespace Ostrel;

/// <summary>Shows the crossing scenery of the traffic hand: the right-hand set for hand 0, the left-hand set for 1, the left-hand variant for 2.</summary>
public class TFShiftHand2 : Component
{
    public TrafficLights2? rightHandObjects;
    public TrafficLights2? leftHandObjects;
    public TrafficLights2? leftHandObjectsJapan;

    public void RightHand(int hand)
    {
        Show(rightHandObjects, hand == 0);
        Show(leftHandObjects, hand == 1);
        Show(leftHandObjectsJapan, hand == 2);
    }

    private static void Show(TrafficLights2? set, bool on)
    {
        if (set is not null && set && set.gameObject.activeSelf != on) set.gameObject.SetActive(on);
    }
}
