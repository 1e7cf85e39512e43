using Engine.UI;

namespace Kavra;

/// <summary>Raises <see cref="click"/> for every tap on its object (an object with it swallows taps meant for what lies under it).</summary>
public class PointerClickHandler : PointerClickBase
{
    public event Action<PointerEventData>? click;

    /// <summary>Adds <paramref name="handler"/> to <see cref="click"/>; returns this handler, so calls chain.</summary>
    public PointerClickHandler OnClick(Action<PointerEventData> handler)
    {
        click += handler;
        return this;
    }

    protected override void Click(PointerEventData eventData) => click?.Invoke(eventData);
}
