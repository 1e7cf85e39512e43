namespace Tarvo;

/// <summary>How a bike leans, shifts its weight, turns in the air and decides that it crashed.</summary>
[Serializable]
public sealed class BikeConfig
{
    /// <summary>Lean angle (degrees) at full steering, by speed (m/s).</summary>
    public DriveCurve SpeedRollAngle = new();
    /// <summary>Roll rate (rad/s) by roll error (degrees).</summary>
    public DriveCurve RollAngualrLimit = new();
    /// <summary>Sideways shift of both wheels (metres) at 90 degrees of lean.</summary>
    public float WheelOffsetInMaxRoll = 0.1f;
    /// <summary>Wheel height difference (metres) over which the centre of mass shift fades.</summary>
    public float MaxHeightDiffWheelsForChangeZiz = 1f;
    /// <summary>Pitch rate added per second per unit of pitch input in the air.</summary>
    public float MaxPitchAngularInAir = 2f;
    /// <summary>Yaw rate added per second per unit of steering with the front wheel in the air.</summary>
    public float MaxYawAngularInAir = 2f;
    /// <summary>Rolling backwards faster than this (m/s) on the ground is a crash.</summary>
    public float MaxReverseSpeedForCrash = 5f;
    /// <summary>A squared change of local velocity in one step above this ((m/s)²) is a crash.</summary>
    public float MaxSqrGForceForCrash = 100f;
    /// <summary>Reverse speed (m/s) at full brake/reverse pedal.</summary>
    public float TargetReverseSpeed = 3f;
}
