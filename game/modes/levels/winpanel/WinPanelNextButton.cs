using Tarvo;

namespace Game.Ui.WinPanel;

/// <summary>On to the next level of the mode (the selection moves one index on and the scene reloads).</summary>
public class WinPanelNextButton : LeaveLevelButton
{
    protected override void Leave(GameControllerBase game) => game.NextScene();
}
