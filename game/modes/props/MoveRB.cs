using Engine;
using Tarvo;

namespace Game.Props;

/// <summary>
/// A kinematic shuttle between two points (local to the parent when there is one) at <see cref="Speed"/> units a
/// second: a moving platform, or a press when its points lie one above the other. It stops while the main camera
/// is more than 300 units away (checked every half second). A car it strikes with its underside (a contact whose
/// normal points along the prop's up axis) has its engine knocked: down to 75 % when it was above that, else by
/// 10 % of its full health; then the prop rests for a second before it can knock again.
/// </summary>
public class MoveRB : Component
{
    public const float CheckActivityDelay = 0.5f;
    public const float HitEngineCooldown = 1f;
    public const float MinSquareDistanceToActivate = 300f;
    public const float MaxEngineHealthPercentAfterHit = 0.75f;
    public const float EngineDamagePercent = 0.1f;

    public Vector3 StartPosition;
    public Vector3 EndPosition;
    public float Speed = 10f;
    public bool UseRBMovePosition;

    [NonSerialized] public Vector3 _globalStartPosition, _globalEndPosition, _targetPosition;
    [NonSerialized] public Rigidbody? _rb;
    [NonSerialized] public Transform? _mainCameraTransform;
    [NonSerialized] public float _lastTime;
    [NonSerialized] public float _sqrMinDistanceToActivate;
    [NonSerialized] public bool _isActive = true;
    [NonSerialized] public bool _isCooldown;

    protected override void Start()
    {
        var parent = transform.parent;
        _globalStartPosition = parent is not null ? parent.TransformPoint(StartPosition) : StartPosition;
        _globalEndPosition = parent is not null ? parent.TransformPoint(EndPosition) : EndPosition;
        _mainCameraTransform = Camera.main?.transform;
        _rb = GetComponent<Rigidbody>();
        if (_rb is not null) _rb.position = _globalStartPosition;
        else transform.position = _globalStartPosition;
        _targetPosition = _globalEndPosition;
        _sqrMinDistanceToActivate = MinSquareDistanceToActivate * MinSquareDistanceToActivate;
    }

    protected override void Update()
    {
        if (_mainCameraTransform is null || !_mainCameraTransform)
        {
            _mainCameraTransform = Camera.main?.transform;
            return;
        }
        _lastTime += Time.deltaTime;
        if (!(_lastTime > CheckActivityDelay)) return;
        _lastTime = 0f;
        _isActive = (_mainCameraTransform.position - transform.position).LengthSquared() < _sqrMinDistanceToActivate;
    }

    protected override void FixedUpdate()
    {
        if (!_isActive || _rb is null || !_rb) return;
        var position = _rb.position;
        if ((position - _targetPosition).LengthSquared() < 0.01f)
            _targetPosition = _targetPosition == _globalStartPosition ? _globalEndPosition : _globalStartPosition;
        var next = Mathf.MoveTowards(position, _targetPosition, Speed * Time.fixedDeltaTime);
        if (UseRBMovePosition) _rb.MovePosition(next);
        else _rb.position = next;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_isCooldown) return;
        for (int i = 0; i < collision.contactCount; i++)
        {
            var normal = transform.InverseTransformDirection(collision.GetContact(i).normal);
            if (!(normal.Y > 0.9f)) continue;
            if (CarOf(collision) is not { } car) continue;
            HitEngine(car);
            _isCooldown = true;
            Invoke(nameof(EndCooldown), HitEngineCooldown);
            return;
        }
    }

    private static CarController? CarOf(Collision collision)
    {
        if (collision.rigidbody is { } body && body && body.GetComponent<CarController>() is { } car) return car;
        return collision.collider?.GetComponentInParent<CarController>();
    }

    /// <summary>Knocks the car's engine part; a car without one takes nothing.</summary>
    public static void HitEngine(CarController car)
    {
        if (car.EngineDamageableObject is not { } engine || !engine) return;
        float damage = engine.HealthPercent > MaxEngineHealthPercentAfterHit
            ? engine.Health - MaxEngineHealthPercentAfterHit * engine.InitHealth
            : EngineDamagePercent * engine.InitHealth;
        engine.SetDamage(damage);
    }

    public void EndCooldown() => _isCooldown = false;
}
