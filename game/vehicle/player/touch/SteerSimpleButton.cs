using Engine;
using Engine.UI;

namespace Tarvo.UI;

/// <summary>
/// The hold button of the on-screen steering: any number of fingers may rest on it, found by their pointer ids;
/// the first one raises enter (and down), the last one to lift raises exit and up, and stay is raised every frame
/// while one is on it. A partner button (the other steering direction) that is pressed holds back this button's
/// exit, so lifting one steering finger while the other side is held keeps the held side's steering.
/// </summary>
public class SteerSimpleButton : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public GameObject? _lightPivot;
    public SteerSimpleButton? _outherBlockedButton;

    private readonly List<int> _fingerId = new();

    public bool Pressed { get; set; }
    public Action? OnPointerEnterAction { get; set; }
    public Action? OnPointerStayAction { get; set; }
    public Action? OnPointerExitAction { get; set; }
    public Action? OnPointerDownAction { get; set; }
    public Action? OnPointerUpAction { get; set; }

    public bool usePressedLight => _lightPivot is not null && _lightPivot;
    public bool PointerEnter => _fingerId.Count > 0;

    protected override void OnEnable()
    {
        SetLight(false);
        _fingerId.Clear();
    }

    protected override void Update()
    {
        if (_fingerId.Count > 0) OnPointerStayAction?.Invoke();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!PointerFingers.IsDown(eventData)) return;
        if (!_fingerId.Contains(eventData.pointerId)) _fingerId.Add(eventData.pointerId);
        if (_fingerId.Count > 1) return;
        OnPointerEnterAction?.Invoke();
        SetLight(true);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        bool listed = _fingerId.Contains(eventData.pointerId);
        if (!listed) _fingerId.Add(eventData.pointerId);
        // A finger that entered before its down (the event system's order) was the first one: it presses now.
        if (_fingerId.Count > 1 || Pressed) return;
        Pressed = true;
        OnPointerDownAction?.Invoke();
        if (listed) return;
        OnPointerEnterAction?.Invoke();
        SetLight(true);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (!_fingerId.Remove(eventData.pointerId)) return;
        // Another finger still holds the button: it keeps steering.
        if (_fingerId.Count > 0) return;
        SetLight(false);
        // The last finger sliding off lets go: its later up is not this button's, and a press left standing
        // would hold back the partner's release for good.
        bool released = Pressed;
        if (released) Pressed = false;
        if (PartnerPressed) return;
        OnPointerExitAction?.Invoke();
        if (released) OnPointerUpAction?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_fingerId.Remove(eventData.pointerId)) return;
        if (_fingerId.Count > 0) return;
        Pressed = false;
        SetLight(false);
        if (PartnerPressed) return;
        OnPointerExitAction?.Invoke();
        OnPointerUpAction?.Invoke();
    }

    protected override void OnDisable()
    {
        if (Pressed)
        {
            Pressed = false;
            OnPointerUpAction?.Invoke();
        }
        if (_fingerId.Count > 0)
        {
            _fingerId.Clear();
            OnPointerExitAction?.Invoke();
        }
        SetLight(false);
    }

    private bool PartnerPressed => _outherBlockedButton is not null && _outherBlockedButton && _outherBlockedButton.Pressed;

    private void SetLight(bool on)
    {
        if (_lightPivot is not null && _lightPivot) _lightPivot.SetActive(on);
    }
}
