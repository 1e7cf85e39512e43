using Engine;

namespace Game.Ui.WinPanel;

/// <summary>The button row of the win panel: the buttons asked for are shown, drawn larger (<see cref="_sizeTwo"/>) when at most two show.</summary>
public class WinPanelButtons : Component
{
    public List<WinPanelButton> winPanelButtons = new();
    public float _sizeTwo = 1.5f;

    /// <summary>Shows the first button of that kind (a kind the row does not hold is skipped), then sizes the row.</summary>
    public void EnableButtons(WinPanelButtonsEnum kind)
    {
        if (kind == WinPanelButtonsEnum.None) return;
        var button = winPanelButtons.FirstOrDefault(b => b is not null && b && b.ButtonsType == kind);
        if (button is not null) button.gameObject.SetActive(true);
        UpdateButtonsSize();
    }

    public void DisableAllButton()
    {
        foreach (var b in winPanelButtons)
            if (b is not null && b) b.gameObject.SetActive(false);
    }

    /// <summary>Scale 1 for a row of three or more shown buttons, else <see cref="_sizeTwo"/>.</summary>
    public void UpdateButtonsSize()
    {
        int shown = winPanelButtons.Count(b => b is not null && b && b.gameObject.activeSelf);
        float scale = shown > 2 ? 1f : _sizeTwo;
        foreach (var b in winPanelButtons)
            if (b is not null && b) b.transform.localScale = new Vector3(scale);
    }
}
