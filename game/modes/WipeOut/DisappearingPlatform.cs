using System.Collections;
using Engine;
using Engine.UI;
using Game.Race;

namespace Game.WipeOut;

/// <summary>
/// A platform that vanishes under the car: its animator plays the hide animation, <see cref="disappearTime"/>
/// seconds long, once the player car enters its trigger. Platforms start their idle animation at random moments
/// within half a second of the start, so a row of them does not move in step.
/// </summary>
public class DisappearingPlatform : Component
{
    public const string DisappearTimeParameter = "DisappearTime";
    public const string StartIdleTrigger = "StartIdleTrigger";
    public const string StartHideTrigger = "StartHideTrigger";
    public const string PlayerTag = PlayerColliders.PlayerTag;
    public const float MaxIdleAnimationStartDelay = 0.5f;

    public Animator? animator;
    public float disappearTime = 3f;

    protected override void Start()
    {
        if (animator is null || !animator) return;
        animator.SetFloat(DisappearTimeParameter, disappearTime > 0f ? 1f / disappearTime : 0f);
        StartCoroutine(StartIdle());
    }

    private IEnumerator StartIdle()
    {
        yield return new WaitForSeconds(Rand.Range(0f, MaxIdleAnimationStartDelay));
        if (animator is not null && animator) animator.SetTrigger(StartIdleTrigger);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerColliders.IsPlayer(other) && animator is not null && animator) animator.SetTrigger(StartHideTrigger);
    }
}
