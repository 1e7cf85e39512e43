/*
 * Turns the configuration announced by CarDriveConfig into slider values. While the component is
 * enabled, each OnConfigSelected event reaches UpdateStats, which restarts the Show coroutine, and
 * Show passes each Calculate result to its StatBlock. The Calculate methods are static and keep no
 * state, so only _routine has to be looked after between choices.
 */
using Engine;
using Engine.Tasks;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.MainMenu.CarStats;

/// <summary>
/// Shows scores of the chosen drive configuration on six sliders, set one a frame (engine at once, then control,
/// nitro, turbo, transmission and tyres); <see cref="stamina"/> is never written. The scores are plain functions of
/// the configuration's engine, steering, gearbox and wheel records.
/// </summary>
public class StatVisualizer : Component
{
    public CarDriveConfig? carDriveConfig;
    public StatBlock? engine, control, nitro, turbo, transmission, wheel, stamina;

    private Coroutine? _routine;

    protected override void OnEnable()
    {
        if (carDriveConfig is not null) carDriveConfig.OnConfigSelected += UpdateStats;
    }

    protected override void OnDisable()
    {
        if (carDriveConfig is not null) carDriveConfig.OnConfigSelected -= UpdateStats;
    }

    public void UpdateStats(CarConfig config)
    {
        // Stops the previous run first, or its later frames would write the old configuration's
        // scores over the new ones.
        if (_routine is not null) StopCoroutine(_routine);
        _routine = isActiveAndEnabled ? StartCoroutine(Show(config)) : null;
    }

    private IEnumerator Show(CarConfig c)
    {
        engine?.SetScore(CalculateEngineScore(c.EngineConfig));
        yield return null;
        control?.SetScore(CalculateControlScore(c.SteerConfig));
        yield return null;
        nitro?.SetScore(CalculateNitroScore(c.EngineConfig));
        yield return null;
        turbo?.SetScore(CalculateTurboScore(c.EngineConfig));
        yield return null;
        transmission?.SetScore(CalculateGearboxScore(c.GearboxConfig));
        yield return null;
        wheel?.SetScore(CalculateWheelScore(c.WheelConfig));
        _routine = null;
    }

    /// <summary>
    /// A non-finite value counts as 0, so one bad ratio cannot turn a whole sum into NaN.
    /// </summary>
    private static float C(float v) => Mathf.Clamp01(float.IsFinite(v) ? v : 0f);

    /// <summary>
    /// The weights add up to 1 (0.7 + 4 × 0.075), but nothing is clamped here: a torque of 500
    /// gives 0.35, while 2000 alone gives 1.4.
    /// </summary>
    public static float CalculateEngineScore(EngineConfig e)
        => e.MaxMotorTorque / 1000f * 0.7f + (e.MaxRPM / 8000f + e.CutOffRPM / 8000f + e.RPMEngineToRPMWheelsFast / 50f + e.RPMEngineToRPMWheelsSlow / 10f) * 0.075f;

    public static float CalculateControlScore(SteerConfig s)
    {
        float sum = C(s.MaxSteerAngle / 50f) + C(s.SteerChangeSpeedToVelocity.Evaluate(1f)) + C(s.SteerChangeSpeedFromVelocity.Evaluate(1f))
            + C(s.MaxVelocityAngleForHelp / 180f) + C(s.MinSpeedForHelp / 5f) + C(s.ABS) + C(s.TCS);
        return C(sum / 7f);
    }

    public static float CalculateNitroScore(EngineConfig e)
        => !e.EnableBoost ? 0f : (C(e.BoostAmount / 10f) + C(e.BoostAdditionalPower / 3f)) * 0.5f;

    public static float CalculateTurboScore(EngineConfig e)
        => !e.EnableTurbo ? 0f : (C(e.TurboAdditionalTorque) + C(e.TurboIncreaseSpeed / 5f) + C(e.TurboDecreaseSpeed / 15f)) / 3f;

    /// <summary>
    /// A missing ratio array counts as zero gears. Six entries give 0.5^1.5 ≈ 0.354, worth about
    /// 0.21 of the score; a 0.1 s change time adds 0.18 for each direction.
    /// </summary>
    public static float CalculateGearboxScore(GearboxConfig g)
        => C(MathF.Pow((g.GearsRatio?.Length ?? 0) / 12f, 1.5f)) * 0.6f + C(1f - g.ChangeUpGearTime) * 0.2f + C(1f - g.ChangeDownGearTime) * 0.2f;

    public static float CalculateWheelScore(WheelConfig w)
    {
        var f = w.FrontWheels;
        var r = w.RearWheels;
        // Each axle's weights (0.55, 0.15, 0.3) already add up to 1 and the axles are summed, not
        // averaged, so two axles at 0.5 each fill the bar and anything above is cut off.
        return C((CalculateFrictionScore(f.ForwardFriction) + CalculateFrictionScore(r.ForwardFriction)) * 0.55f
            + (C(1f - f.Mass / 100f) + C(1f - r.Mass / 100f)) * 0.15f
            + (C(Behavior(f.Behavior)) + C(Behavior(r.Behavior))) * 0.3f);
    }

    private static float Behavior(WheelBehaviorConfig b) => (b.AntiRollBar + MathF.Abs(b.SteerPercent)) * 0.5f;

    public static float CalculateFrictionScore(WheelFrictionConfig f)
        => (C(f.ExtremumSlip * 0.5f) + C(f.ExtremumValue / 10f) + C(f.AsymptoteSlip * 0.5f) + C(f.Stiffness / 5f)) * 0.25f;
}
