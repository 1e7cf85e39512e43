using Tarvo;

namespace Game.Ui.WinPanel;

/// <summary>
/// A win-panel button that leaves the level through the scene's game controller, and so through the game's scene
/// service (the pending reward is paid and the progress saved on the way out). It takes one click: a second one
/// would ask for a scene change while the first one runs.
/// </summary>
public abstract class LeaveLevelButton : WinPanelButton
{
    public override void Click()
    {
        var game = GameControllerBase.Instance;
        if (game is null) return;
        if (button is not null && button) button.interactable = false;
        Leave(game);
    }

    protected abstract void Leave(GameControllerBase game);
}
