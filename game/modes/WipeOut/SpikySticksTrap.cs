using Engine;
using Engine.UI;

namespace Game.WipeOut;

/// <summary>Spiked sticks that thrust across the way: in a loop from the start, or once per <see cref="Push"/> when not looped.</summary>
public class SpikySticksTrap : Component
{
    public const string LoopedAnmiation = "PushLooped";
    public const string PushTrigger = "Push";

    public Animator? animator;
    public bool loopedAnimationOnStart = true;

    protected override void Start()
    {
        if (loopedAnimationOnStart && animator is not null && animator) animator.SetBool(LoopedAnmiation, true);
    }

    public void Push()
    {
        if (loopedAnimationOnStart || animator is null || !animator) return;
        animator.SetTrigger(PushTrigger);
    }
}
