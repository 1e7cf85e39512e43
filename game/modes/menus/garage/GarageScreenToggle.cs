using Engine;
using Engine.UI;

namespace Game.MainMenu;

/// <summary>
/// Opens and closes one of the garage's side screens: its own camera view (the view's object is switched on while
/// open), the screen, and the garage elements hidden while it is open. The open/close button works at most once a
/// second (game time); the close button closes an open screen at once.
/// </summary>
public abstract class GarageScreenToggle : Component
{
    public const float ToggleLockSeconds = 1f;

    public Button? openCloseButton;
    public Button? closeButton;
    public GameObject? virtualCamera;
    public GameObject? openMenu;
    public List<GameObject> hideElements = new();

    private bool _isMenuOpen;
    private bool _canToggleMenu = true;

    public bool IsOpen => _isMenuOpen;

    protected override void Start()
    {
        openCloseButton?.onClick.AddListener(OnOpenCloseButtonClick);
        closeButton?.onClick.AddListener(OnCloseButtonClick);
    }

    protected override void OnDestroy()
    {
        openCloseButton?.onClick.RemoveListener(OnOpenCloseButtonClick);
        closeButton?.onClick.RemoveListener(OnCloseButtonClick);
    }

    public void OnOpenCloseButtonClick()
    {
        if (!_canToggleMenu) return;
        ToggleMenu(!_isMenuOpen);
        _canToggleMenu = false;
        Invoke(nameof(ResetToggle), ToggleLockSeconds);
    }

    public void OnCloseButtonClick()
    {
        if (_isMenuOpen) ToggleMenu(false);
    }

    public void ToggleMenu(bool open)
    {
        _isMenuOpen = open;
        virtualCamera?.SetActive(open);
        if (!open) OnClosing();
        openMenu?.SetActive(open);
        foreach (var e in hideElements) e?.SetActive(!open);
    }

    /// <summary>Runs as the screen closes, before it is hidden.</summary>
    protected virtual void OnClosing() { }

    public void ResetToggle() => _canToggleMenu = true;
}
