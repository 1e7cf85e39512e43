namespace Kavra;

/// <summary>A view that takes part in the <see cref="OrderedViewsManager"/>: it is told when it may be seen.</summary>
public interface IOrderedView
{
    void OnVisibilityChanged(bool visible);
}
