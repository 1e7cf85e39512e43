using Engine;
using Engine.DI;
using Engine.UI;
using Infrastructure.Signals;
using Tarvo;

namespace Game.Down;

/// <summary>
/// The depth meter of a Down run: how far the player car is below the start height, shown as "12.3m". While it
/// runs, a depth that stays within 0.1 of the last reference for <see cref="maxStuckTime"/> seconds means the car
/// is stuck (also while it still slides sideways), which it reports once and stops.
/// </summary>
public class DeepCounter : Component
{
    public const float StuckTolerance = 0.1f;

    public TextLabel? deep;
    public Transform? startDistance;
    public float maxStuckTime = 3f;

    private float _deep, _lastDeep;
    private CarController? _car;
    private bool _isRunning;
    private float _timeSinceLastDeepChange;
    private SignalBus? _signalBus;
    private bool _subscribed;

    public event Action? OnStuck;

    public bool IsRunning => _isRunning;

    public void Construct(SignalBus signalBus) => _signalBus = signalBus;

    protected override void Start()
    {
        _car = GameControllerBase.Instance?.PlayerCar1;
        ShowDeep();
        if (_signalBus is not null)
        {
            _signalBus.Subscribe<LoseSignal>(RefreshTimer);
            _subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed) _signalBus?.TryUnsubscribe<LoseSignal>(RefreshTimer);
    }

    public void RefreshTimer(LoseSignal signal)
    {
        if (!signal.IsRestart) return;
        _timeSinceLastDeepChange = 0f;
        _isRunning = true;
        _lastDeep = _deep;
    }

    protected override void FixedUpdate()
    {
        if (!_isRunning) return;
        if (_car is null || !_car) _car = GameControllerBase.Instance?.PlayerCar1;
        if (_car is null || !_car || startDistance is null || !startDistance) return;
        float start = startDistance.position.Y, y = _car.transform.position.Y;
        _deep = y < start ? MathF.Abs(start - y) : 0f;
        if (IsStuck())
        {
            _timeSinceLastDeepChange += Time.fixedDeltaTime;
            if (_timeSinceLastDeepChange >= maxStuckTime)
            {
                _isRunning = false;
                OnStuck?.Invoke();
            }
        }
        else
        {
            _timeSinceLastDeepChange = 0f;
            _lastDeep = _deep;
        }
        ShowDeep();
    }

    private void ShowDeep()
    {
        if (deep is not null && deep) deep.text = string.Format("{0:F1}m", _deep);
    }

    public void StartCount()
    {
        _isRunning = true;
        _timeSinceLastDeepChange = 0f;
    }

    public void StopCount() => _isRunning = false;

    public float GetDeep() => _deep;

    public bool IsStuck() => _deep > 0f && MathF.Abs(_deep - _lastDeep) < StuckTolerance;
}
