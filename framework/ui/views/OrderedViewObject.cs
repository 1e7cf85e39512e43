using Engine;
using Engine.UI;

namespace Kavra;

/// <summary>
/// A plain object that takes part in the ordered views: it joins them while enabled (at <see cref="order"/>; 0 is one
/// above the current top) and is switched on and off by them, raising <see cref="OnShown"/> and <see cref="OnHide"/>.
/// </summary>
public class OrderedViewObject : Component, IOrderedView
{
    /// <summary>The order it joins with; 0 (the default) puts it one above the current top.</summary>
    public int order;
    private bool naturalChange = true;
    public UIEvent OnShown { get; } = new();
    public UIEvent OnHide { get; } = new();

    protected override void OnEnable()
    {
        if (naturalChange) OrderedViewsManager.AddView(this, order);
    }

    protected override void OnDisable()
    {
        if (naturalChange) OrderedViewsManager.RemoveView(this);
    }

    protected override void OnDestroy() => OrderedViewsManager.RemoveView(this);

    /// <summary>Switches its object on or off without leaving or rejoining the views.</summary>
    public void OnVisibilityChanged(bool visible)
    {
        naturalChange = false;
        try { gameObject.SetActive(visible); }
        finally { naturalChange = true; }
        if (visible) OnShown.Invoke();
        else OnHide.Invoke();
    }
}
