using Engine;
using Engine.Tweens;

namespace Game.Ui;

/// <summary>
/// Draws the eye to a button: after <see cref="_deleyStart"/> seconds it scales up, a little down, back to rest,
/// holds for 2 s and repeats, on unscaled time (it runs while the game's time stands still).
/// </summary>
public class PulsationButton : Component
{
    public Vector3 _scaleStart = Vector3.One;
    public Vector3 _scaleEnd1 = new(1.2f);
    public Vector3 _scaleEnd2 = new(1.1f);
    public float _deleyStart;
    public float _temp = 0.2f;

    private Tween? _pulse, _delay;

    protected override void OnEnable() => _delay = Tween.DelayedCall(_deleyStart, Pulse);

    protected override void OnDisable()
    {
        _delay?.Kill();
        _pulse = null;
        transform.KillTweens();
        Tween.Kill(this);
    }

    public void Pulse()
    {
        _delay = null;
        var t = transform;
        _pulse = Tween.Sequence()
            .Append(t.TweenScale(_scaleEnd1, _temp))
            .Append(t.TweenScale(_scaleEnd2, _temp))
            .Append(t.TweenScale(_scaleStart, _temp))
            .Append(t.TweenScale(_scaleStart, 2f))
            .SetLoops(-1)
            .SetUpdate(UpdateType.Late, true)
            .SetTarget(this);
    }
}
