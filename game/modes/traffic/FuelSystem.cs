using Game.MainMenu;
using Engine;
using Engine.Tweens;
using Game.Race;
using Kavra;
using Tarvo;

namespace TrafficMod.RushTime;

/// <summary>
/// The fuel mode on the endless road: the tank is filled when the player's car is there and the engine drains it,
/// the faster the higher it revs (<see cref="fuelConsumptionCurve"/> over the engine speed from idle to the
/// limiter, times <see cref="fuelConsumptionRate"/> per second). Fuel pick-ups refill it. The run ends when the
/// tank is empty ("out of fuel"), on an arrest or when the car is destroyed.
/// </summary>
public class FuelSystem : TrafficModeManager
{
    /// <summary>The enabled fuel manager, or null when none is (fuel pick-ups fill its tank).</summary>
    public static FuelSystem? instanse
    {
        get => Kavra.RuntimeLocal<Slot>.Value.manager is { } m && m ? m : null;
        private set => Kavra.RuntimeLocal<Slot>.Value.manager = value;
    }

    /// <summary>Kept per running game, so that two games in one process (tests) never reach each other's manager.</summary>
    private sealed class Slot
    {
        public FuelSystem? manager;
    }

    public GasBar? _gasBarUI;
    /// <summary>Consumption factor over the normalised engine speed (0 at idle, 1 at the limiter).</summary>
    public AnimationCurve fuelConsumptionCurve = AnimationCurve.Linear(0f, 1f, 1f, 4f);
    public float fuelConsumptionRate = 2f;
    public float maxFuelAmount = 100f;

    [NonSerialized] private float _fuelAmount;
    [NonSerialized] private bool _enable;
    [NonSerialized] private Tween? _fuelTween;

    /// <summary>Raised when a frame of consumption starts with an empty tank.</summary>
    public event Action? OnFuelOut;

    public float MaxFuelAmount => maxFuelAmount;
    public float FuelAmount => _fuelAmount;
    public bool Consuming => _enable;

    protected override void OnEnable()
    {
        instanse = this;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        if (instanse == this) instanse = null;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (instanse == this) instanse = null;
        _fuelTween?.Kill();
        base.OnDestroy();
    }

    public void EnableSystem() => _enable = true;

    /// <summary>Fills the tank by <paramref name="amount"/> (up to the maximum) over one second.</summary>
    public void AddFuel(float amount)
    {
        if (!float.IsFinite(amount)) return;
        float target = MathF.Min(_fuelAmount + amount, maxFuelAmount);
        _fuelTween?.Kill();
        _fuelTween = Tween.To(() => _fuelAmount, v => _fuelAmount = v, target, 1f).SetEase(Ease.Linear).SetTarget(this);
    }

    /// <summary>Adds <paramref name="fuel"/> at once, the tank staying between empty and full.</summary>
    public void AddGasoline(float fuel)
    {
        if (!float.IsFinite(fuel)) return;
        _fuelAmount = Math.Clamp(_fuelAmount + fuel, 0f, maxFuelAmount);
    }

    protected override void Init(CarController car)
    {
        _fuelAmount = maxFuelAmount;
        if (_gasBarUI is not null && _gasBarUI)
        {
            _gasBarUI.Show(1f, 1f, null);
            _gasBarUI.SetProgress(_fuelAmount, maxFuelAmount);
        }
        _enable = true;
    }

    /// <summary>The consumption per second at the car's current engine speed.</summary>
    public float ConsumptionPerSecond()
    {
        var car = carController;
        if (car is null || !car) return 0f;
        float range = car.MaxRPM - car.MinRPM;
        float x = range > 0f ? (car.EngineRPM - car.MinRPM) / range : 0f;
        if (!float.IsFinite(x)) x = 0f;
        float rate = fuelConsumptionCurve.Evaluate(Math.Clamp(x, 0f, 1f)) * fuelConsumptionRate;
        return float.IsFinite(rate) ? MathF.Max(0f, rate) : 0f;
    }

    protected override void Update()
    {
        if (!_enable) return;
        if (_fuelAmount <= 0f)
        {
            _enable = false;
            OnFuelOut?.Invoke();
            return;
        }
        _fuelAmount -= ConsumptionPerSecond() * Time.deltaTime;
        if (_fuelAmount < 0f)
        {
            _fuelAmount = 0f;
            StopGame(AliasNames.Fuel_End);
        }
        if (_gasBarUI is not null && _gasBarUI) _gasBarUI.SetProgress(_fuelAmount, maxFuelAmount);
    }

    protected override void OnStop(AliasNames header)
    {
        _fuelTween?.Kill();
        // An empty tank stops the consumption on the next frame (when it finds the tank empty); the others at once.
        if (header != AliasNames.Fuel_End) _enable = false;
        if (_gasBarUI is null || !_gasBarUI) return;
        _gasBarUI.gameObject.SetActive(false);
        _gasBarUI.Hide(1f, 1f, null);
    }
}
