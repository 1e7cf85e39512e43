namespace Infrastructure.StaticData;

/// <summary>How a wheel takes part in driving: steering share, drive, brake torque (N·m), hand brake, anti-roll, suspension.</summary>
[Serializable]
public sealed class WheelBehaviorConfig
{
    public float SteerPercent;
    public bool DriveWheel;
    public float MaxBrakeTorque;
    public bool HandBrakeWheel;
    public float AntiRollBar;
    public float MaxSuspensionWheelAngle;
    public bool DependentSuspension;
}
