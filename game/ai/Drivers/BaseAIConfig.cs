using Engine;

namespace Tarvo;

/// <summary>The tuning every AI driver shares: desired speeds, look-ahead, steering gain and the stuck recovery.</summary>
[Serializable]
public class BaseAIConfig
{
    /// <summary>Highest desired speed, m/s.</summary>
    public float MaxSpeed = 80f;
    /// <summary>Lowest desired speed, m/s.</summary>
    public float MinSpeed = 6f;
    /// <summary>Gain from the look angle to the steering input.</summary>
    public float SetSteerAngleMultiplayer = 2f;
    /// <summary>Look-ahead of the target point, m: fixed part.</summary>
    public float OffsetToTargetPoint = 5f;
    /// <summary>Look-ahead of the target point per m/s of the car's speed (s).</summary>
    public float SpeedFactorToTargetPoint = 0.5f;
    /// <summary>Look-ahead of the turn-prediction point, m: fixed part.</summary>
    public float OffsetTurnPrediction = 11f;
    /// <summary>Look-ahead of the turn-prediction point per m/s of speed (s).</summary>
    public float SpeedFactorToTurnPrediction = 0.6f;
    /// <summary>Look angle, degrees, at which the speed factor reaches 0.</summary>
    public float LookAngleSppedFactor = 30f;
    /// <summary>Seconds the car must be stuck before it reverses.</summary>
    public float ReverseWaitTime = 2f;
    /// <summary>Seconds of reversing.</summary>
    public float ReverseTime = 2f;
    /// <summary>Seconds after a reverse ended within which being stuck again resets the car.</summary>
    public float BetweenReverseTimeForReset = 6f;

    /// <summary>Notes every value a driver cannot work with (the speeds and the look angle divide or bound others).</summary>
    public void Check(DataCheck check)
    {
        check.AllFinite(this);
        check.Positive(nameof(MaxSpeed), MaxSpeed);
        check.InRange(nameof(MinSpeed), MinSpeed, 0f, MathF.Max(0f, MaxSpeed));
        check.Positive(nameof(LookAngleSppedFactor), LookAngleSppedFactor);
        check.AtLeast(nameof(ReverseWaitTime), ReverseWaitTime, 0f);
        check.AtLeast(nameof(ReverseTime), ReverseTime, 0f);
        check.AtLeast(nameof(BetweenReverseTimeForReset), BetweenReverseTimeForReset, 0f);
    }
}
