using Engine;
using Engine.UI;

namespace Game.Scripts.RateMe;

/// <summary>The stars' inviting animation, played until the first star is touched.</summary>
public class RateMeStarAnimatorController : Component
{
    public Animator? anim;
    private bool _isPlaying = true;

    public bool IsPlaying => _isPlaying;

    public void StartPlay()
    {
        anim?.ResetTrigger("Stop");
        anim?.SetTrigger("Play");
        _isPlaying = true;
    }

    public void StopPlay()
    {
        anim?.ResetTrigger("Play");
        anim?.SetTrigger("Stop");
        _isPlaying = false;
    }
}
