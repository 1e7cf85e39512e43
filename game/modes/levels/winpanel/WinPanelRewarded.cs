using Engine;
using Engine.UI;

namespace Game.Ui.WinPanel;

/// <summary>The reward line of the win panel: the coins the level pays.</summary>
public class WinPanelRewarded : Component
{
    public TextLabel? reward;

    public void SetReward(int amount) { if (reward is not null && reward) reward.text = amount.ToString(); }
}
