using Engine;
using Engine.UI;
using Kavra;

namespace RateMePlugin;

/// <summary>
/// The dialog's rate button: it waits for a star (unless it ignores the stars, when it always rates positively),
/// then a click tells the module to rate.
/// </summary>
public class RateButtonScript : Component, IPointerClickHandler
{
    public bool ignoreStars;
    public Animator? animator;
    private Button? btn;

    private sealed class Listeners { public Action? onRateClicked; }

    public static event Action OnRateClicked
    {
        add => RuntimeLocal<Listeners>.Value.onRateClicked += value;
        remove => RuntimeLocal<Listeners>.Value.onRateClicked -= value;
    }

    protected override void Awake() => btn = GetComponent<Button>();

    protected override void OnEnable()
    {
        if (ignoreStars) return;
        if (btn is not null) btn.interactable = false;
        StarScript.OnStarClicked += OnStarClicked;
        if (animator is not null && animator) animator.enabled = false;
    }

    protected override void OnDisable()
    {
        if (!ignoreStars) StarScript.OnStarClicked -= OnStarClicked;
    }

    public void OnStarClicked(bool positive, float x)
    {
        if (btn is not null) btn.interactable = true;
        if (animator is not null && animator) animator.enabled = true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (ignoreStars) RateMeModule.positive = true;
        if (btn is not null && btn.interactable && RuntimeLocal<Listeners>.Value.onRateClicked is { } handlers) handlers();
    }
}
