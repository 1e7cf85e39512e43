using Engine.Tweens;
using Engine;
using Engine.Effects;
using Game.Race;

namespace Game.Race;

/// <summary>
/// A gate of the timer mode that adds <see cref="_bomusTime"/> seconds when the player drives through it, then
/// moves <see cref="_moveDistanseX"/> metres ahead along the road. One bonus per pass: the car's other colliders
/// entering within half a second add nothing more. Without a timer manager in the scene it adds nothing.
/// </summary>
public class TimeBonusPoint : Component
{
    /// <summary>Real seconds after a bonus before the gate takes another.</summary>
    public const float Cooldown = 0.5f;

    public float _bomusTime = 20f;
    public float _moveDistanseX = 300f;
    public ParticleSystem? _pfx_bonus;

    [NonSerialized] private bool _collected;

    public bool Collected => _collected;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return;
        AddBonus();
        if (_pfx_bonus is not null && _pfx_bonus)
        {
            _pfx_bonus.transform.SetParent(other.transform, false);
            _pfx_bonus.transform.localPosition = Vector3.Zero;
            _pfx_bonus.Play();
        }
    }

    public void AddBonus()
    {
        if (_collected) return;
        _collected = true;
        transform.position += new Vector3(_moveDistanseX, 0f, 0f);
        if (TimerSystem.instance is { } timer && timer) timer.AddTime(_bomusTime);
        else Debug.LogWarning("TimeBonusPoint :: no timer manager is running here; the bonus adds nothing");
        Engine.Tweens.Tween.DelayedCall(Cooldown, () => _collected = false).SetTarget(this);
    }
}
