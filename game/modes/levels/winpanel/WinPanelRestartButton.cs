/*
 * LeaveLevelButton.Click finds the controller and disables the button before RestartScene runs.
 */
using Tarvo;

namespace Game.Ui.WinPanel;

/// <summary>The same level again.</summary>
public class WinPanelRestartButton : LeaveLevelButton
{
    protected override void Leave(GameControllerBase game) => game.RestartScene();
}
