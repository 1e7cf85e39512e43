using System.Collections;
using Engine;
using Engine.Effects;

namespace Tarvo;

/// <summary>
/// A car's effects on top of <see cref="VehicleVFX"/>: exhaust puffs under engine load and while the engine starts,
/// backfire flames, boost flames while boosting with throttle, and three engine-damage smokes that show as the
/// engine part's health falls to 75, 50 and 25 percent. Main thread only.
/// </summary>
public class CarVFX : VehicleVFX
{
    public List<ParticleSystem> ExhaustParticles = new();
    public List<ParticleSystem> BackFireParticles = new();
    public List<ParticleSystem> BoostParticles = new();
    public ParticleSystem? EngineHealth75Particles;
    public ParticleSystem? EngineHealth50Particles;
    public ParticleSystem? EngineHealth25Particles;

    /// <summary>Exhaust puffs a second while the engine works or starts, whatever the frame rate.</summary>
    public float ExhaustPuffsPerSecond = 20f;

    [NonSerialized] public CarController? Car;
    [NonSerialized] private float exhaustDue;
    [NonSerialized] private DamageableObject? engine;

    protected override bool Create()
    {
        if (!base.Create()) return false;
        Car = Vehicle as CarController;
        if (Car is null)
        {
            Debug.LogError($"[{name}] CarVFX without CarController in parent");
            enabled = false;
            return false;
        }
        foreach (var ps in new[] { EngineHealth75Particles, EngineHealth50Particles, EngineHealth25Particles })
            if (ps is not null && ps) ps.gameObject.SetActive(false);
        engine = Car.EngineDamageableObject is { } e && e ? e : null;
        if (engine is not null) engine.OnChangeHealthAction += OnChangeHealthEngine;
        Car.BackFireAction += OnBackFire;
        Car.OnStartEngineAction += OnStartEngine;
        return true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (engine is not null) engine.OnChangeHealthAction -= OnChangeHealthEngine;
        if (Car is not null)
        {
            Car.BackFireAction -= OnBackFire;
            Car.OnStartEngineAction -= OnStartEngine;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (Car is null || !Car || !ShownThisFrame) return;
        if (ExhaustParticles.Count > 0 && Car.EngineLoad >= 0.1f) Exhaust();
        if (Car.InBoost && Car.CurrentAcceleration > 0f) EmitAll(BoostParticles);
    }

    /// <summary>The puffs due by now at <see cref="ExhaustPuffsPerSecond"/>: one a frame would cost more at a higher frame rate and look no better.</summary>
    private void Exhaust()
    {
        exhaustDue = MathF.Min(exhaustDue + ExhaustPuffsPerSecond * Time.deltaTime, 3f);
        for (; exhaustDue >= 1f; exhaustDue -= 1f) EmitAll(ExhaustParticles);
    }

    private static void EmitAll(List<ParticleSystem> systems)
    {
        foreach (var ps in systems) if (ps is not null && ps && ps.gameObject.activeInHierarchy) ps.Emit(1);
    }

    /// <summary>Shows the damage smoke that the engine part's health calls for.</summary>
    public void OnChangeHealthEngine(float change)
    {
        float h = engine is not null && engine ? engine.HealthPercent : 1f;
        Show(EngineHealth75Particles, h > 0.5f && h <= 0.75f);
        Show(EngineHealth50Particles, h <= 0.5f);
        Show(EngineHealth25Particles, h <= 0.25f);
    }

    private static void Show(ParticleSystem? ps, bool on)
    {
        if (ps is null || !ps || ps.gameObject.activeSelf == on) return;
        ps.gameObject.SetActive(on);
    }

    public void OnBackFire()
    {
        if (ShowsEffects) EmitAll(BackFireParticles);
    }

    public void OnStartEngine(float delay)
    {
        if (ExhaustParticles.Count > 0 && isActiveAndEnabled) StartCoroutine(StartEngineSmoke(delay));
    }

    private IEnumerator StartEngineSmoke(float delay)
    {
        yield return new WaitForSeconds(delay * 0.5f);
        float left = delay * 0.5f;
        while (left > 0f)
        {
            if (ShowsEffects) Exhaust();
            left -= Time.deltaTime;
            yield return null;
        }
    }
}
