using Engine;
using Engine.DI;
using Engine.Tweens;
using Engine.UI;
using Infrastructure.Signals;

namespace Game.Ui;

/// <summary>
/// Fades the whole HUD: out on the finish and on a lost run, back in when a lost run goes on after a restore, and
/// at once to nothing while the pause menu is open.
/// </summary>
public class HideUi : Component
{
    public const float FadeSeconds = 0.1f;

    public CanvasGroup? canvasGroup;
    private SignalBus? _signalBus;
    private Tween? _fade;

    public void Construct(SignalBus signalBus) => _signalBus = signalBus;

    protected override void Awake() => canvasGroup ??= GetComponent<CanvasGroup>();

    protected override void Start()
    {
        if (_signalBus is null) return;
        _signalBus.Subscribe<FinishTriggerSignal>(HideFinish);
        _signalBus.Subscribe<LoseSignal>(Hide);
        _signalBus.Subscribe<PauseMenuSignal>(SetAlpha);
    }

    protected override void OnDestroy()
    {
        _fade?.Kill();
        if (_signalBus is null) return;
        _signalBus.TryUnsubscribe<FinishTriggerSignal>(HideFinish);
        _signalBus.TryUnsubscribe<LoseSignal>(Hide);
        _signalBus.TryUnsubscribe<PauseMenuSignal>(SetAlpha);
    }

    public void Hide(LoseSignal signal) => FadeTo(signal.IsRestart ? 1f : 0f);

    public void HideFinish()
    {
        Debug.Log("HideFinish");
        FadeTo(0f);
    }

    public void SetAlpha(PauseMenuSignal signal)
    {
        Debug.Log($"HideUi :: pause menu open {signal.IsOpen}");
        _fade?.Kill();
        if (canvasGroup is not null && canvasGroup) canvasGroup.alpha = signal.IsOpen ? 0f : 1f;
    }

    private void FadeTo(float alpha)
    {
        if (canvasGroup is null || !canvasGroup) return;
        _fade?.Kill();
        // A faded HUD takes no taps either: nothing under the win panel reacts.
        canvasGroup.blocksRaycasts = alpha > 0f;
        _fade = canvasGroup.TweenAlpha(alpha, FadeSeconds);
    }
}
