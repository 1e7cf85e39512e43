using Engine;
using Engine.UI;

namespace Kavra;

/// <summary>A click catcher that announces through static events when it comes and goes and when it is tapped.</summary>
public class CanvasBlocker : Component, IPointerClickHandler
{
    public delegate void Callback(bool locked);

    public delegate void ActionCallback();

    private sealed class State
    {
        public Callback? locked;
        public ActionCallback? click;
    }

    private static State S => RuntimeLocal<State>.Value;

    public static event Callback OnCanvasLocked
    {
        add => S.locked += value;
        remove => S.locked -= value;
    }

    public static event ActionCallback OnClick
    {
        add => S.click += value;
        remove => S.click -= value;
    }

    protected override void OnEnable() => S.locked?.Invoke(true);

    protected override void OnDisable() => S.locked?.Invoke(false);

    public virtual void OnPointerClick(PointerEventData eventData) => S.click?.Invoke();
}
