using Engine;
using Engine.UI;

namespace Kavra;

/// <summary>
/// Turns its button's clicks into one operation, <see cref="OnButtonClick"/>. An animator on the object runs on
/// unscaled time (so it plays while paused), and the rectangle's pivot is centred without moving it.
/// </summary>
[RequireComponent(typeof(Button))]
public abstract class ButtonClickHandler : Component
{
    public bool center_pivot = true;
    protected Button? button;
    protected RectTransform? rectTransform;

    protected override void Awake()
    {
        rectTransform = transform as RectTransform;
        button = GetComponent<Button>();
        button?.onClick.AddListener(OnButtonClick);
        if (GetComponent<Animator>() is { } animator) animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        if (center_pivot && rectTransform is not null) RectUtils.CenterPivot(rectTransform);
    }

    protected abstract void OnButtonClick();
}
