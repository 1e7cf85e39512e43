using Engine;
using Engine.Tweens;

namespace Game.Props;

/// <summary>
/// A box sliding back and forth along the world x axis, <see cref="moveDist"/> from where it starts, over
/// <see cref="time"/> seconds each way, for ever. A box with a kinematic body is moved through it, so it shoves
/// what stands in its way instead of passing through.
/// </summary>
public class SkillTestBoxMover : Component
{
    public float time = 5f;
    public float moveDist = 5f;
    [NonSerialized] public Vector3 _starPos;

    protected override void Start()
    {
        _starPos = transform.position;
        var body = GetComponent<Rigidbody>();
        Tween.To(() => _starPos.X, x => Place(body, x), _starPos.X + moveDist, time)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(this);
    }

    private void Place(Rigidbody? body, float x)
    {
        if (body is not null && body && body.isKinematic)
        {
            body.MovePosition(body.position with { X = x });
            return;
        }
        transform.position = transform.position with { X = x };
    }

    protected override void OnDestroy() => this.KillTweens();
}
