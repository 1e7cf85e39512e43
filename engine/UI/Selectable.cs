/*
 * Pointer and selection events set flags in Selectable, and CurrentTint derives a colour from them
 * when asked, so no visual state is stored. Button and Toggle add an action on click or submit,
 * both passing the same active and interactable check. A Toggle changes state in Set, which
 * consults its ToggleGroup before switching off and tells it after switching on; the group then
 * turns the others off through ForceOff. Groups know only registered toggles, which join when
 * enabled and leave when disabled.
 */
namespace Engine.UI;

public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    /// <summary>
    /// Builds a new value on each read, so changing the result affects no other control. The
    /// multiplier has to be set, since CurrentTint scales by it and a block left at 0 would scale
    /// each tint by zero.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white, highlightedColor = new Color(0.96f, 0.96f, 0.96f), pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f), disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f), colorMultiplier = 1, fadeDuration = 0.1f,
    };
}

/// <summary>
/// The base of every control: interactable (and-ed with the canvas groups above), a target graphic tinted by
/// its state (normal, highlighted, pressed, disabled) and selection on press.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }

    private bool interactableValue = true;
    public bool interactable
    {
        get => interactableValue;
        // A control switched off gives up the selection, so the event system does not keep a
        // disabled object as its current one. Blocking through a canvas group does not pass here
        // and leaves the selection alone.
        set { if (interactableValue == value) return; interactableValue = value; if (!value && EventSystem.current is { } es && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null); }
    }
    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }
    protected bool hasSelection { get; private set; }

    public RectTransform rectTransform => (RectTransform)transform;

    protected internal override void Awake()
    {
        // Only fills an empty field; a graphic assigned before Awake is kept.
        targetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable itself and not inside a canvas group that forbids interaction.</summary>
    public virtual bool IsInteractable() => interactableValue && CanvasGroup.Resolve(transform).interactable;

    /// <summary>The tint the target graphic is drawn with for the current state.</summary>
    public Color CurrentTint()
    {
        if (transition != Transition.ColorTint) return Color.white;
        // The first match wins: disabled hides a press, and a press hides hover and selection. A
        // control held down while the pointer slides off keeps pressedColor, as only OnPointerUp
        // or OnDisable clears that flag.
        Color c = !IsInteractable() ? colors.disabledColor
            : isPointerDown ? colors.pressedColor
            : isPointerInside ? colors.highlightedColor
            : hasSelection ? colors.selectedColor
            : colors.normalColor;
        // A negative multiplier counts as 0.
        return c * MathF.Max(colors.colorMultiplier, 0f);
    }

    public virtual void Select()
    {
        // Does nothing while the event system is in the middle of a selection change, so a handler
        // calling Select does not start a nested one.
        if (EventSystem.current is { } es && !es.alreadySelecting) es.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;
    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Only the selection depends on being interactable; the press is recorded regardless, and
        // CurrentTint lets the disabled colour win over it.
        if (IsInteractable()) Select();
        isPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
    }

    public virtual void OnSelect(BaseEventData eventData) => hasSelection = true;
    public virtual void OnDeselect(BaseEventData eventData) => hasSelection = false;

    /// <summary>
    /// A disabled control may get no exit or up event, so stale flags would show it hovered or
    /// pressed when enabled again. hasSelection is left to OnDeselect.
    /// </summary>
    protected internal override void OnDisable() { isPointerDown = false; isPointerInside = false; }
}

/// <summary>Raises <see cref="onClick"/> when tapped (pressed and released over it) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        // Checked at the moment of the click or submit, so a button disabled between press and
        // release does not fire.
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch; in a group, at most one is on (exactly one unless the group allows switching off).</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None, Fade }

    private bool isOnValue = true;
    private ToggleGroup? groupValue;
    public Graphic? graphic;
    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    public UIEvent<bool> onValueChanged { get; set; } = new();

    public bool isOn { get => isOnValue; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.UnregisterToggle(this);
            groupValue = value;
            // An inactive toggle is only remembered here and registers in OnEnable. An active one
            // that is on turns the new group's other toggles off, with their callbacks.
            if (value is not null && isActiveAndEnabled) { value.RegisterToggle(this); if (isOnValue) value.NotifyToggleOn(this); }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected internal override void OnEnable()
    {
        groupValue?.RegisterToggle(this);
        // Silent, so enabling raises no change events. If A and B both start on and are enabled in
        // that order, B's call turns A off and B stays on.
        if (isOnValue && groupValue is not null) groupValue.NotifyToggleOn(this, false);
        UpdateGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        groupValue?.UnregisterToggle(this);
    }

    internal void Set(bool value, bool notify)
    {
        // Setting the current value only refreshes the graphic; neither the group nor listeners
        // are told.
        if (isOnValue == value) { UpdateGraphic(); return; }
        // The refusal needs an active group and an active toggle, with no other registered toggle
        // on. ForceOff and SetAllTogglesOff get past it by raising allowSwitchOff for the duration
        // of the call.
        if (!value && groupValue is not null && groupValue.isActiveAndEnabled && !groupValue.allowSwitchOff && isActiveAndEnabled && !groupValue.AnyOtherOn(this))
        {
            // A group that does not allow switching off keeps its last toggle on.
            return;
        }
        // Stored before anyone is told, so callbacks already read the new state. If A is on and B
        // is switched on, A's listeners get false first, then B's get true.
        isOnValue = value;
        if (value && groupValue is not null && isActiveAndEnabled) groupValue.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (graphic is not null && toggleTransition != ToggleTransition.None) graphic.CrossFadeAlpha(isOnValue ? 1 : 0, 0, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    private void Flip()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : Component
{
    /// <summary>
    /// Holds no disabled toggles, because OnDisable removes them; one that is on but disabled
    /// therefore does not count in AnyOtherOn.
    /// </summary>
    private readonly List<Toggle> toggles = new();
    public bool allowSwitchOff;

    /// <summary>
    /// The check for duplicates matters because both the group setter and OnEnable register.
    /// </summary>
    internal void RegisterToggle(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t) => toggles.Any(x => x != t && x.isOn);

    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Loops over a copy, since a callback may enable, disable or regroup toggles, and changing
        // the list during the loop would throw.
        foreach (var t in toggles.ToArray())
            if (t != toggle && t.isOn)
            {
                if (sendCallback) t.ForceOff(true); else t.ForceOff(false);
            }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);
    /// <summary>
    /// A lazy query over the live list: registering or unregistering a toggle while enumerating it
    /// throws, so copy it first if the loop may do that.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);
    public Toggle? GetFirstActiveToggle() => toggles.FirstOrDefault(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Without this the last toggle still on would refuse to go off. The finally block restores
        // the setting even if a listener throws; listeners running meanwhile see it as true.
        allowSwitchOff = true;
        try { foreach (var t in toggles.ToArray()) if (sendCallback) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
        finally { allowSwitchOff = old; }
    }
}

public static class ToggleExtensions
{
    /// <summary>
    /// Switches a toggle off even where its group insists on one being on. NotifyToggleOn needs
    /// this because it can be called with a toggle that is itself off, and Set would then keep the
    /// last one on.
    /// </summary>
    internal static void ForceOff(this Toggle t, bool notify)
    {
        var g = t.group;
        // Without a group the fallback value is never written back.
        bool old = g?.allowSwitchOff ?? true;
        if (g is not null) g.allowSwitchOff = true;
        try { t.Set(false, notify); }
        finally { if (g is not null) g.allowSwitchOff = old; }
    }
}
