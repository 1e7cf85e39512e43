using Engine;
using Engine.Tweens;
using Engine.UI;

namespace Game.Police;

/// <summary>
/// The HUD counter of the police arrest: it pops up while the countdown runs, shows how much of it is left as the
/// fill of its image, and pops away when the countdown is full again or has run out. Its own completion event
/// follows the trigger's (the traffic modes end the run on it).
/// </summary>
public class ArrestCounter : Component
{
    public const float PopSeconds = 0.5f;

    public Image? counterImage;
    [NonSerialized] private TriggerArrest? trigger;
    [NonSerialized] private bool init;

    public event Action? OnCounterCompleted;

    public TriggerArrest? Trigger => trigger;

    protected override void Awake() => transform.localScale = Vector3.Zero;

    public void Init(TriggerArrest arrest)
    {
        Unsubscribe();
        trigger = arrest;
        if (arrest is null || !arrest) return;
        arrest.OnStopCounter += Hide;
        arrest.OnCounterCompleted += OnCompleted;
        arrest.OnStartCounter += Show;
        init = true;
    }

    protected override void Update()
    {
        if (!init || trigger is null || !trigger || counterImage is null || !counterImage) return;
        float full = trigger.ArrestTimerDuration;
        counterImage.fillAmount = full > 0f ? trigger.CurrentCountdown / full : 0f;
    }

    private void Show() => Pop(1f, Ease.OutBack);

    private void Hide() => Pop(0f, Ease.InBack);

    private void Pop(float scale, Ease ease)
    {
        transform.KillTweens();
        transform.TweenScale(scale, PopSeconds).SetEase(ease);
    }

    private void OnCompleted()
    {
        Debug.Log("--- Arest ---");
        OnCounterCompleted?.Invoke();
        Hide();
    }

    private void Unsubscribe()
    {
        if (trigger is null) return;
        trigger.OnStopCounter -= Hide;
        trigger.OnCounterCompleted -= OnCompleted;
        trigger.OnStartCounter -= Show;
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        init = false;
    }
}
