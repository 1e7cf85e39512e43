using Engine;

namespace Game.Props;

/// <summary>
/// Flies its object straight ahead along its own forward axis at <see cref="speed"/> units a second once
/// switched on, and removes it 30 s later. An object with a kinematic body flies through it, so what stands on it
/// is carried along.
/// </summary>
public class TranslateAero : Component
{
    public const float LifeSeconds = 30f;

    public float speed = 30f;

    private Rigidbody? _body;
    private bool _leaving;

    protected override void OnEnable()
    {
        if (_leaving) return;
        _leaving = true;
        _body = GetComponent<Rigidbody>();
        Destroy(gameObject, LifeSeconds);
    }

    protected override void FixedUpdate()
    {
        var step = transform.forward * (speed * Time.fixedDeltaTime);
        if (_body is not null && _body && _body.isKinematic) _body.MovePosition(_body.position + step);
        else transform.position += step;
    }
}
