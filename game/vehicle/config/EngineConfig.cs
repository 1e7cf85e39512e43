using Engine;

namespace Tarvo;

/// <summary>A car's engine: torque, engine speeds, rev limiter, turbo, boost, backfire and shift speeds.</summary>
[Serializable]
public sealed class EngineConfig
{
    /// <summary>Whole-car torque at curve value 1, split evenly over the drive wheels.</summary>
    public float MaxMotorTorque = 150f;
    /// <summary>Torque factor by engine speed in thousands of rpm.</summary>
    public DriveCurve MotorTorqueFromRpmCurve = new((0f, 0.5f), (1f, 0.7f), (3.5f, 1f), (6f, 0.9f), (7.5f, 0.7f));
    public float MaxRPM = 7000f;
    public float MinRPM = 700f;
    public float RPMEngineToRPMWheelsFast = 15f;
    public float RPMEngineToRPMWheelsSlow = 4f;
    /// <summary>m/s; when above 0 the torque fades out between half this speed and this speed.</summary>
    public float SpeedLimit;
    public float CutOffRPM = 6800f;
    public float TargetCutOffRPM = 6400f;
    public float CutOffTime = 0.1f;
    public bool EnableTurbo;
    public float TurboIncreaseSpeed = 3f;
    public float TurboDecreaseSpeed = 10f;
    public float TurboAdditionalTorque = 0.2f;
    public bool EnableBoost;
    /// <summary>Seconds of boost when full.</summary>
    public float BoostAmount = 2f;
    /// <summary>Extra torque share while boosting (1 doubles the torque).</summary>
    public float BoostAdditionalPower = 1f;
    public float ProbabilityBackfire = 0.2f;
    public float RPMToNextGear = 6500f;
    public float RPMToPrevGearDiff = 500f;

    /// <summary>Notes every value of a drive configuration's engine that no car can run with.</summary>
    public void Check(DataCheck check)
    {
        check.Positive(nameof(MaxMotorTorque), MaxMotorTorque);
        DriveCurve.Check(check, nameof(MotorTorqueFromRpmCurve), MotorTorqueFromRpmCurve);
        check.Positive(nameof(MinRPM), MinRPM);
        check.Positive(nameof(MaxRPM), MaxRPM);
        check.Below(nameof(MinRPM), MinRPM, nameof(MaxRPM), MaxRPM);
        check.Positive(nameof(RPMEngineToRPMWheelsFast), RPMEngineToRPMWheelsFast);
        check.Positive(nameof(RPMEngineToRPMWheelsSlow), RPMEngineToRPMWheelsSlow);
        check.Positive(nameof(CutOffRPM), CutOffRPM);
        check.Positive(nameof(TargetCutOffRPM), TargetCutOffRPM);
        check.AtLeast(nameof(CutOffTime), CutOffTime, 0f);
        check.AtLeast(nameof(TurboIncreaseSpeed), TurboIncreaseSpeed, 0f);
        check.AtLeast(nameof(TurboDecreaseSpeed), TurboDecreaseSpeed, 0f);
        check.AtLeast(nameof(TurboAdditionalTorque), TurboAdditionalTorque, 0f);
        check.AtLeast(nameof(BoostAmount), BoostAmount, 0f);
        check.AtLeast(nameof(BoostAdditionalPower), BoostAdditionalPower, 0f);
        check.InRange(nameof(ProbabilityBackfire), ProbabilityBackfire, 0f, 1f);
        check.Positive(nameof(RPMToNextGear), RPMToNextGear);
        check.AtLeast(nameof(RPMToPrevGearDiff), RPMToPrevGearDiff, 0f);
    }

    public EngineConfig Clone()
    {
        var c = (EngineConfig)MemberwiseClone();
        c.MotorTorqueFromRpmCurve = (MotorTorqueFromRpmCurve ?? new DriveCurve()).Clone();
        return c;
    }
}

/// <summary>A car's gearbox: shift times, automatic or manual, forward, final and reverse ratios.</summary>
[Serializable]
public sealed class GearboxConfig
{
    public float ChangeUpGearTime = 0.3f;
    public float ChangeDownGearTime = 0.2f;
    public bool AutomaticGearBox = true;
    /// <summary>Forward ratios, first gear first.</summary>
    public float[] GearsRatio = [];
    /// <summary>Final drive ratio, multiplied into every gear.</summary>
    public float MainRatio;
    public bool HasRGear = true;
    /// <summary>Reverse ratio as a positive number (used negated).</summary>
    public float ReversGearRatio;

    /// <summary>Notes every gearbox value no car can drive with: no gears, ratios of 0 or below, negative shift times.</summary>
    public void Check(DataCheck check)
    {
        check.AtLeast(nameof(ChangeUpGearTime), ChangeUpGearTime, 0f);
        check.AtLeast(nameof(ChangeDownGearTime), ChangeDownGearTime, 0f);
        if (GearsRatio is null || GearsRatio.Length == 0) check.Fail(nameof(GearsRatio), "has no gears; it needs at least one");
        else for (int i = 0; i < GearsRatio.Length; i++) check.Positive($"{nameof(GearsRatio)}[{i}]", GearsRatio[i]);
        check.Positive(nameof(MainRatio), MainRatio);
        if (HasRGear) check.Positive(nameof(ReversGearRatio), ReversGearRatio);
        else check.AtLeast(nameof(ReversGearRatio), ReversGearRatio, 0f);
    }

    public GearboxConfig Clone()
    {
        var c = (GearboxConfig)MemberwiseClone();
        c.GearsRatio = (float[])(GearsRatio ?? []).Clone();
        return c;
    }
}

/// <summary>A car's steering: angle, speed limit, drift and yaw help, drift limits, anti-lock and traction control.</summary>
[Serializable]
public sealed class SteerConfig
{
    public float MaxSteerAngle = 25f;
    public bool EnableSteerLimit = true;
    /// <summary>Steering scale by speed in m/s.</summary>
    public DriveCurve SteerLimitCurve = new((0f, 1f), (10f, 0.75f), (20f, 0.45f), (35f, 0.25f), (60f, 0.15f));
    /// <summary>Steering rate factor while moving toward the slide angle, by the gap to it.</summary>
    public DriveCurve SteerChangeSpeedToVelocity = new((0f, 20f), (30f, 60f), (90f, 100f));
    /// <summary>Steering rate factor while moving away from the slide angle, by the gap to it.</summary>
    public DriveCurve SteerChangeSpeedFromVelocity = new((0f, 10f), (30f, 30f), (90f, 60f));
    public float MaxVelocityAngleForHelp = 120f;
    public float MinSpeedForHelp = 1.5f;
    public float HelpDriftIntensity = 0.8f;
    /// <summary>Yaw-rate help by yaw rate, for hand-brake turns and standing turns.</summary>
    public DriveCurve HandBrakeAngularHelpCurve = new((-3f, 0f), (-1f, 1.5f), (0f, 2f), (1f, 1.5f), (3f, 0f));
    /// <summary>Yaw-rate help by yaw rate while sliding.</summary>
    public DriveCurve DriftResistanceCurve = new((-2f, 2f), (0f, 0f), (2f, -2f));
    public float MaxSpeedForMaxAngularHelp;
    public float MinDriftLimitAngle;
    public float MaxDriftLimitAngle;
    /// <summary>Anti-lock strength 0..1; 0 disables.</summary>
    public float ABS;
    /// <summary>Traction-control strength 0..1; 0 disables.</summary>
    public float TCS;
    /// <summary>Working value of the drift limit, degrees.</summary>
    public float DriftLimitAngle;

    /// <summary>Notes every steering value no car can steer with: angles out of range, curves without keys, strengths beyond 0..1.</summary>
    public void Check(DataCheck check)
    {
        check.InRange(nameof(MaxSteerAngle), MaxSteerAngle, float.Epsilon, 90f);
        DriveCurve.Check(check, nameof(SteerLimitCurve), SteerLimitCurve);
        DriveCurve.Check(check, nameof(SteerChangeSpeedToVelocity), SteerChangeSpeedToVelocity);
        DriveCurve.Check(check, nameof(SteerChangeSpeedFromVelocity), SteerChangeSpeedFromVelocity);
        DriveCurve.Check(check, nameof(HandBrakeAngularHelpCurve), HandBrakeAngularHelpCurve);
        DriveCurve.Check(check, nameof(DriftResistanceCurve), DriftResistanceCurve);
        check.AtLeast(nameof(MaxVelocityAngleForHelp), MaxVelocityAngleForHelp, 0f);
        check.AtLeast(nameof(MinSpeedForHelp), MinSpeedForHelp, 0f);
        check.AtLeast(nameof(HelpDriftIntensity), HelpDriftIntensity, 0f);
        check.AtLeast(nameof(MaxSpeedForMaxAngularHelp), MaxSpeedForMaxAngularHelp, 0f);
        check.AtLeast(nameof(MinDriftLimitAngle), MinDriftLimitAngle, 0f);
        check.AtLeast(nameof(MaxDriftLimitAngle), MaxDriftLimitAngle, 0f);
        check.InRange(nameof(ABS), ABS, 0f, 1f);
        check.InRange(nameof(TCS), TCS, 0f, 1f);
    }

    public SteerConfig Clone()
    {
        var c = (SteerConfig)MemberwiseClone();
        c.SteerLimitCurve = (SteerLimitCurve ?? new DriveCurve()).Clone();
        c.SteerChangeSpeedToVelocity = (SteerChangeSpeedToVelocity ?? new DriveCurve()).Clone();
        c.SteerChangeSpeedFromVelocity = (SteerChangeSpeedFromVelocity ?? new DriveCurve()).Clone();
        c.HandBrakeAngularHelpCurve = (HandBrakeAngularHelpCurve ?? new DriveCurve()).Clone();
        c.DriftResistanceCurve = (DriftResistanceCurve ?? new DriveCurve()).Clone();
        return c;
    }
}
