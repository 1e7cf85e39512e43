using Engine;
using Engine.UI;
using Tarvo.UI;

namespace Tarvo;

/// <summary>
/// A touch button held by one finger at a time (the first pointer that enters or presses it). It raises enter,
/// stay (every frame while held), exit, down and up, and shows its light while held. A partner button (the other
/// pedal or steering direction) that is pressed holds back this button's exit and up. A finger that slid onto the
/// button is pressed by its own down too, so buttons bound on down work whichever event arrives first; a finger
/// that slides off releases the button (exit, then up when it was pressed).
/// </summary>
public class ButtonCustom : Button
{
    public const int NoFinger = -1;

    public GameObject? _lightPivot;
    public ButtonCustom? _outherBlockedButton;

    private int _fingerId = NoFinger;

    public bool Pressed { get; private set; }
    /// <summary>The pointer holding the button, or <see cref="NoFinger"/>.</summary>
    public int FingerId => _fingerId;

    public event Action? OnPointerEnterAction;
    public event Action? OnPointerStayAction;
    public event Action? OnPointerExitAction;
    public event Action? OnPointerDownAction;
    public event Action? OnPointerUpAction;

    protected override void OnEnable()
    {
        SetLight(false);
        _fingerId = NoFinger;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (Pressed)
        {
            Pressed = false;
            OnPointerUpAction.SafeInvoke();
        }
        if (_fingerId != NoFinger)
        {
            _fingerId = NoFinger;
            OnPointerExitAction.SafeInvoke();
        }
        SetLight(false);
    }

    protected override void Update()
    {
        if (_fingerId != NoFinger) OnPointerStayAction.SafeInvoke();
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        if (_fingerId != NoFinger || !PointerFingers.IsDown(eventData)) return;
        _fingerId = eventData.pointerId;
        OnPointerEnterAction.SafeInvoke();
        SetLight(true);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (_fingerId == NoFinger)
        {
            Pressed = true;
            OnPointerDownAction.SafeInvoke();
            _fingerId = eventData.pointerId;
            OnPointerEnterAction.SafeInvoke();
            SetLight(true);
        }
        else if (_fingerId == eventData.pointerId && !Pressed)
        {
            // The finger entered first (the event system reports enter before down): its down still presses.
            Pressed = true;
            OnPointerDownAction.SafeInvoke();
        }
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        if (_fingerId != eventData.pointerId) return;
        // A finger that slides off lets go: its later up is not this button's any more, and a pedal left pressed
        // would stay down (and hold back its partner's release) for good.
        bool wasPressed = Pressed;
        Pressed = false;
        _fingerId = NoFinger;
        SetLight(false);
        if (PartnerPressed) return;
        OnPointerExitAction.SafeInvoke();
        if (wasPressed) OnPointerUpAction.SafeInvoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (_fingerId != eventData.pointerId) return;
        Pressed = false;
        _fingerId = NoFinger;
        SetLight(false);
        if (PartnerPressed) return;
        OnPointerExitAction.SafeInvoke();
        OnPointerUpAction.SafeInvoke();
    }

    private bool PartnerPressed => _outherBlockedButton is not null && _outherBlockedButton && _outherBlockedButton.Pressed;

    private void SetLight(bool on)
    {
        if (_lightPivot is not null && _lightPivot) _lightPivot.SetActive(on);
    }
}
