namespace Kavra;

/// <summary>A button that pauses (with <see cref="pause"/>) or resumes the game.</summary>
public class PauseButton : ButtonClickHandler
{
    public bool pause;

    protected override void OnButtonClick() => PauseManager.SetPause(pause);
}
