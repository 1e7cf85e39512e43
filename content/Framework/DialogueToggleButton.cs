using Engine;
using Engine.UI;
using Kavra;

namespace Content.Framework;

/// <summary>The binding of a dialog's button to its panel: a click opens the dialog when closed and closes it when open.</summary>
[RequireComponent(typeof(Button))]
public sealed class DialogueToggleButton : Component
{
    public DialoguePanel? panel;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(Toggle);

    private void Toggle() => panel?.TogglePannel();
}
