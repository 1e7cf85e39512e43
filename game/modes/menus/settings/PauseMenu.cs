using Engine;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using Infrastructure.Signals;
using Kavra;
using Tarvo;

namespace Game.Ui.PauseMenu;

/// <summary>
/// The settings panel of the main menu and of every level (there the game controller's menu command opens it).
/// Opening only shows it: the game goes on underneath. Closing gives the HUD its full opacity back, tells the HUD
/// through <see cref="PauseMenuSignal"/> that the menu is closed and, in a level, brings the small banner back.
/// </summary>
public class PauseMenu : Component
{
    public const string MainMenuScene = "MainMenu";

    public List<CanvasGroup> anyUi = new();
    public Button? closeButton;
    public GameObject? menu;

    private SignalBus? _signalBus;
    private GameControllerBase? _gameController;

    public bool IsOpen => menu is not null && menu && menu.activeSelf;

    public void Construct(SignalBus signalBus) => _signalBus = signalBus;

    protected override void Start()
    {
        closeButton?.onClick.AddListener(Close);
        _gameController = GameControllerBase.Instance;
        if (_gameController is not null) _gameController.OnButtonMenuClick += Open;
        menu?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        closeButton?.onClick.RemoveListener(Close);
        if (_gameController is not null) _gameController.OnButtonMenuClick -= Open;
    }

    protected override void OnEnable() => PauseManager.OnPause += OnPause;

    protected override void OnDisable()
    {
        PauseManager.OnPause -= OnPause;
        Time.timeScale = 1f;
    }

    private static void OnPause(bool paused) { }

    private static bool InMainMenu => SceneManager.GetActiveScene().name == MainMenuScene;

    public void Open() => menu?.SetActive(true);

    public void Close()
    {
        foreach (var group in anyUi) if (group is not null && group) group.alpha = 1f;
        menu?.SetActive(false);
        _signalBus?.Fire(new PauseMenuSignal(false));
        if (!InMainMenu) AdsManager.ShowSmallBanner();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back from the background, the open panel is shown again once the platform has settled.
        if (paused && !InMainMenu && IsOpen) DelayedCallHandler.DelayedCall(() => { if (this) Open(); }, 0.01f, undestroyable: true);
    }
}
