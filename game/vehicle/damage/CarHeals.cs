using Engine;
using Engine.Tasks;
using Kavra;
using Tarvo;

namespace Game.Cars;

/// <summary>
/// The one health figure of a car (0..1): the lowest of its engine part, drive wheels, other wheels and body. It
/// announces every change, half health once, and the wreck once per death; after a restore the car can be wrecked
/// again only 3 s of real time later.
/// </summary>
public class CarHeals : Component
{
    public const float DestroyGuardSeconds = 3f;

    public float engineHealPercent = 1f;
    public float[] wheelsHealthPercent = [];
    public float bodyHealthPercent = 1f;
    public float carHealth = 1f;
    [NonSerialized] private VehicleController? _carController;
    [NonSerialized] private VehicleDamageController? _damageController;
    [NonSerialized] private bool _destroyCar;
    [NonSerialized] private bool _carHalfHealthSend;
    [NonSerialized] private DamageableObject? engine;
    [NonSerialized] private Wheel[] wheels = [];
    [NonSerialized] private Action<float>[] wheelHandlers = [];
    [NonSerialized] private Coroutine? guardRoutine;

    public event Action<float>? OnHealChange;
    /// <summary>The car is wrecked (once per wreck). Carries the car (a <c>CarController</c> on a driven car).</summary>
    public event Action<VehicleController>? OnCarDie;
    public event Action? OnCarRestore;
    public event Action? OnCarHalfHealth;

    public VehicleController? Car => _carController;
    public bool IsDestroyed => _destroyCar;
    public bool HalfHealthSent => _carHalfHealthSend;

    /// <summary>Binds to a car; called once right after creation. A car without an engine part counts its engine as whole.</summary>
    public void Init(VehicleController car)
    {
        if (car is null || !car)
        {
            Debug.LogError("[CarHeals] Init without a car");
            return;
        }
        Unbind();
        _carController = car;
        engine = car is CarController cc && cc.EngineDamageableObject is { } e && e ? e : null;
        if (engine is not null)
        {
            engine.OnChangeHealthAction += GetEngineHeal;
            engineHealPercent = engine.HealthPercent;
        }
        else engineHealPercent = 1f;

        wheels = car.Wheels.Where(w => w is not null && w).ToArray();
        wheelsHealthPercent = new float[wheels.Length];
        wheelHandlers = new Action<float>[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            int index = i;
            wheelHandlers[i] = change => GetWheelHeal(change, index);
            wheels[i].OnChangeHealthAction += wheelHandlers[i];
            wheelsHealthPercent[i] = wheels[i].HealthPercent;
        }

        _damageController = car.GetComponent<VehicleDamageController>();
        if (_damageController is not null)
        {
            _damageController.OnRestoreAction += RestoreCar;
            _damageController.OnChangeBodyHealthAction += GetBodyHealth;
        }
        UpdateLowestHealth();
    }

    private void Unbind()
    {
        if (engine is not null) engine.OnChangeHealthAction -= GetEngineHeal;
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i] is not null) wheels[i].OnChangeHealthAction -= wheelHandlers[i];
        if (_damageController is not null)
        {
            _damageController.OnRestoreAction -= RestoreCar;
            _damageController.OnChangeBodyHealthAction -= GetBodyHealth;
        }
        engine = null;
        wheels = [];
        wheelHandlers = [];
        _damageController = null;
    }

    protected override void OnDestroy()
    {
        Unbind();
        DelayedCallHandler.StopDelayedCall(guardRoutine);
        guardRoutine = null;
    }

    /// <summary>Damages the engine part and every wheel by the same amount.</summary>
    public void AddDamage(float damage)
    {
        if (engine is not null && engine) engine.SetDamage(damage);
        foreach (var w in wheels) if (w is not null && w) w.SetDamage(damage);
    }

    public void GetEngineHeal(float change)
    {
        engineHealPercent = engine is not null && engine ? engine.HealthPercent : 1f;
        UpdateLowestHealth();
        WreckTest();
    }

    public void GetWheelHeal(float change, int index)
    {
        if (index >= 0 && index < wheels.Length && wheels[index] is { } w && w) wheelsHealthPercent[index] = w.HealthPercent;
        UpdateLowestHealth();
        WreckTest();
    }

    public void GetBodyHealth(float bodyHealth)
    {
        bodyHealthPercent = _damageController is not null && _damageController ? _damageController.BodyHealth : 1f;
        UpdateLowestHealth();
        WreckTest();
    }

    public void UpdateLowestHealth()
    {
        float driveSum = 0f, otherSum = 0f;
        int driveCount = 0, otherCount = 0;
        foreach (var w in wheels)
        {
            if (w is null || !w) continue;
            if (w.DriveWheel) { driveSum += w.HealthPercent; driveCount++; }
            else { otherSum += w.HealthPercent; otherCount++; }
        }
        float drive = driveCount > 0 ? driveSum / driveCount : 1f;
        float other = otherCount > 0 ? otherSum / otherCount : drive;
        float h = MathF.Min(MathF.Min(other, drive), MathF.Min(engineHealPercent, bodyHealthPercent));
        carHealth = h <= 0.05f ? 0f : h;
        OnHealChange.SafeInvoke(carHealth);
        if (carHealth <= 0.5f && !_carHalfHealthSend)
        {
            _carHalfHealthSend = true;
            OnCarHalfHealth.SafeInvoke();
        }
    }

    private void WreckTest()
    {
        if (carHealth == 0f) DestroyCar();
    }

    /// <summary>Wrecks the car when its health is 0 (also run when the post-restore guard ends).</summary>
    public void CheckCarDestruction() => WreckTest();

    private void DestroyCar()
    {
        if (_destroyCar) return;
        _destroyCar = true;
        if (engine is not null && engine) engine.SetDamage(9999f);
        OnCarDie.SafeInvoke(_carController!);
    }

    public void RestoreCar()
    {
        UpdateLowestHealth();
        OnCarRestore.SafeInvoke();
        DelayedCallHandler.StopDelayedCall(guardRoutine);
        guardRoutine = DelayedCallHandler.DelayedCall(ClearDestroyGuard, DestroyGuardSeconds, true);
    }

    private void ClearDestroyGuard()
    {
        guardRoutine = null;
        if (this is null || !this) return;
        _destroyCar = false;
        // A car that fell to zero while the guard held would otherwise stand wrecked-but-alive until its next hit.
        WreckTest();
    }
}
