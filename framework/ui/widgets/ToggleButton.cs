using Engine;
using Engine.UI;

namespace Kavra;

/// <summary>
/// Turns its toggle's changes into one operation, <see cref="OnValueChanged"/>. An animator on the object runs on
/// unscaled time, and the rectangle's pivot is centred without moving it.
/// </summary>
[RequireComponent(typeof(Toggle))]
public abstract class ToggleButton : Component
{
    protected Toggle? toggle;
    protected RectTransform? rectTransform;
    public bool center_pivot = true;

    protected override void Awake()
    {
        rectTransform = transform as RectTransform;
        toggle = GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(OnValueChanged);
        if (GetComponent<Animator>() is { } animator) animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        if (center_pivot && rectTransform is not null) RectUtils.CenterPivot(rectTransform);
    }

    /// <summary>Sets the toggle's state (its listeners hear the change).</summary>
    public void SetToggle(bool value)
    {
        if (toggle is not null) toggle.isOn = value;
    }

    protected abstract void OnValueChanged(bool value);
}
