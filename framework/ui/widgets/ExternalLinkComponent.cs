using Engine;
using Engine.UI;

namespace Kavra;

/// <summary>
/// A view with an outside link that takes part in the ordered views while enabled: at order −100 when static
/// (beneath ordinary views, above the banner), else one above the current top.
/// </summary>
[Obsolete("Use OrderedViewObject instead.")]
public class ExternalLinkComponent : Component, IOrderedView
{
    public const int StaticOrder = -100;

    public bool is_static;
    public UIEvent OnExternalLinkHide { get; } = new();
    public UIEvent OnExternalLinkShow { get; } = new();

    public bool IsStatic => is_static;

    protected override void OnEnable() => CreateLink();

    protected override void OnDisable() => DestroyLink();

    public void CreateLink() => OrderedViewsManager.AddView(this, is_static ? StaticOrder : 0);

    public void DestroyLink() => OrderedViewsManager.RemoveView(this);

    public virtual void OnVisibilityChanged(bool visible) => Show(visible);

    public void Show(bool visible)
    {
        if (visible) OnExternalLinkShow.Invoke();
        else OnExternalLinkHide.Invoke();
    }
}
