using Engine;
using Engine.DI;
using Engine.UI;
using Infrastructure.Signals;

namespace Game.Ui;

/// <summary>A HUD element that hides while the pause menu is open: its canvas group's alpha is 0 then, 1 otherwise.</summary>
public class BaseUiElement : Component
{
    public CanvasGroup? canvasGroup;

    public SignalBus? SignalBus { get; private set; }

    public void Construct(SignalBus signalBus) => SignalBus = signalBus;

    protected override void Awake() => canvasGroup ??= GetComponent<CanvasGroup>();

    protected override void Start() => SignalBus?.Subscribe<PauseMenuSignal>(SetAlpha);

    protected override void OnDestroy() => SignalBus?.TryUnsubscribe<PauseMenuSignal>(SetAlpha);

    public void SetAlpha(PauseMenuSignal signal)
    {
        if (canvasGroup is not null && canvasGroup) canvasGroup.alpha = signal.IsOpen ? 0f : 1f;
    }
}
