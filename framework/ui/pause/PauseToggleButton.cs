namespace Kavra;

/// <summary>A button that toggles the pause.</summary>
public class PauseToggleButton : ButtonClickHandler
{
    protected override void OnButtonClick() => PauseManager.TogglePause();
}
