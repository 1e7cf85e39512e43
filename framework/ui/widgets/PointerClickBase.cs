using Engine;
using Engine.UI;

namespace Kavra;

/// <summary>
/// Turns a tap on its object into one operation, <see cref="Click"/>; a tap on a control that is not interactable
/// does nothing.
/// </summary>
public abstract class PointerClickBase : Component, IPointerClickHandler
{
    /// <summary>The control on the same object, if any.</summary>
    protected Selectable? selectable;

    protected override void Awake() => selectable = GetComponent<Selectable>();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (selectable is not null && selectable && !selectable.IsInteractable()) return;
        Click(eventData);
    }

    protected abstract void Click(PointerEventData eventData);
}
