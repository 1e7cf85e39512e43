using Engine;
using Engine.UI;

namespace Game.Scripts.UI.InternetConnectionError;

/// <summary>
/// The no-connection panel: it tells the player that no ad (or no network) is available and may hold one pending
/// action for its confirm (retry) button; any hide drops that action. Hidden when created and between uses.
/// </summary>
public class InternetConnectionErrorPanel : Component
{
    public Button? m_confirmButton;
    public Button[] _closebuttons = [];
    public GameObject? _mainPanel;
    public float timer = 1f;
    /// <summary>The panel's message, written in the current language each time it shows.</summary>
    public TextLabel? message;

    private Action? m_confirmAction;

    public bool IsShown => _mainPanel is not null && _mainPanel && _mainPanel.activeSelf;

    protected override void Awake() => Hide();

    protected override void OnEnable()
    {
        m_confirmButton?.onClick.AddListener(OnComfirmClicked);
        foreach (var b in _closebuttons) if (b is not null && b) b.onClick.AddListener(OnBittonClose);
    }

    protected override void OnDisable()
    {
        m_confirmButton?.onClick.RemoveListener(OnComfirmClicked);
        foreach (var b in _closebuttons) if (b is not null && b) b.onClick.RemoveListener(OnBittonClose);
    }

    public void Show()
    {
        SetConfirm(false);
        if (message is not null && message) message.text = Kavra.KavraTexts.Get(Kavra.KavraTexts.TryLater);
        if (_mainPanel is not null && _mainPanel) _mainPanel.SetActive(true);
    }

    public void Show(Action confirmClicked)
    {
        m_confirmAction = confirmClicked;
        Show();
    }

    public void Hide()
    {
        SetConfirm(false);
        if (_mainPanel is not null && _mainPanel) _mainPanel.SetActive(false);
        m_confirmAction = null;
    }

    public void Hide(float a, float b) => Hide();

    public void OnComfirmClicked()
    {
        var action = m_confirmAction;
        Hide();
        action?.Invoke();
    }

    public void OnBittonClose() => Hide();

    private void SetConfirm(bool on)
    {
        if (m_confirmButton is not null && m_confirmButton) m_confirmButton.gameObject.SetActive(on);
    }
}
