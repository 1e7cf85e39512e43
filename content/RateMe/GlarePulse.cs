using Engine;
using Engine.UI;

namespace Content.RateMe;

/// <summary>Makes the rate button's glare come and go while it is shown, on real time.</summary>
public sealed class GlarePulse : Component
{
    public Animator? animator;
    private float next;
    private bool lit;

    protected override void OnEnable()
    {
        next = 0f;
        lit = false;
    }

    protected override void Update()
    {
        next -= Time.unscaledDeltaTime;
        if (next > 0f || animator is null) return;
        lit = !lit;
        animator.SetTrigger(lit ? "Show" : "Hide");
        next = 0.7f;
    }
}
