using Engine;
using Engine.UI;
using Game.Ui.PauseMenu;

namespace Game.MainMenu;

/// <summary>The main menu's settings button: it opens the settings panel.</summary>
public class GameSettingsButton : Component
{
    public Button? setting;
    public PauseMenu? pauseMenu;

    protected override void Awake() => setting?.onClick.AddListener(Open);

    protected override void OnDestroy() => setting?.onClick.RemoveListener(Open);

    public void Open() => pauseMenu?.Open();
}
