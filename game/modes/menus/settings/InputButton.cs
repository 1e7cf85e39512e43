using Engine;
using Engine.UI;
using Tarvo.UI;

namespace Game.Ui.PauseMenu;

/// <summary>One control-type button of the settings panel, with an outline that marks the chosen type.</summary>
public class InputButton : Component
{
    public GameObject? outline;
    public Button? button;
    public InputType inputType;

    public event Action<InputType>? OnButtonClick;

    protected override void Awake() => button?.onClick.AddListener(Click);

    protected override void OnDestroy() => button?.onClick.RemoveListener(Click);

    public void Click() => OnButtonClick?.Invoke(inputType);

    public void EnableOutline() => outline?.SetActive(true);

    public void DisableOutline() => outline?.SetActive(false);
}
