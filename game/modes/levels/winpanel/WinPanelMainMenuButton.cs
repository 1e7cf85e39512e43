using Tarvo;

namespace Game.Ui.WinPanel;

/// <summary>Back to the main menu.</summary>
public class WinPanelMainMenuButton : LeaveLevelButton
{
    protected override void Leave(GameControllerBase game) => game.MainMenu();
}
