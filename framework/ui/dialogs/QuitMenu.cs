using Engine;

namespace Kavra;

/// <summary>
/// Escape asks "quit?" in a message box (an ordered view beneath the fade); accepting quits the application,
/// cancelling or a tap beside the box closes it, and Escape again closes it too. The key is watched while the
/// component is enabled.
/// </summary>
public class QuitMenu : Component
{
    public string localizationKey = KavraTexts.QuitDialogue;
    public string defaultMessage = "Do you want to quit ?";
    public WarningPanel? panel;

    protected override void OnEnable() => KeyListener.AddKey(KeyCode.Escape, OnKey);

    protected override void OnDisable() => KeyListener.OnKeyPressed -= OnKey;

    private void OnKey(KeyCode key)
    {
        if (key == KeyCode.Escape) ShowQuitDialogue();
    }

    /// <summary>Opens the question, or closes it when it is open.</summary>
    public void ShowQuitDialogue()
    {
        if (panel is not null && panel)
        {
            panel.HideMessage();
            return;
        }
        var text = LocalizationManager.GetString(localizationKey, defaultMessage);
        panel = WarningPanel.Show(text, false, true)
            .SetButtonTexts(KavraTexts.Quit, null)
            .OnAccept(Application.Quit, false)
            .OnCancel(null, true)
            .OnFadeClick(null, true);
    }

    public void HideDialogue()
    {
        if (panel is not null && panel) panel.HideMessage();
        panel = null;
    }
}
