using Engine;
using Engine.UI;

namespace Game.MainMenu.CarStats;

/// <summary>One stat of the drive-settings screen: a slider that shows a score.</summary>
public class StatBlock : Component
{
    public Slider? slider;

    public void SetScore(float score) => slider?.SetValueWithoutNotify(float.IsFinite(score) ? score : 0f);
}
