using Engine;

namespace Game.Enemy;

/// <summary>Tuning of an enemy driving mod. Speeds in m/s, angles in degrees, times in seconds, lengths in metres.</summary>
[Serializable]
public sealed class BaseAIModConfig
{
    /// <summary>Speed at which the obstacle rays reach their full length (at half of it). Default 80.</summary>
    public float MaxSpeed = 80f;
    /// <summary>Not read by the mods. Default 6.</summary>
    public float MinSpeed = 6f;
    /// <summary>Steering gain: the steering input is the angle to the target point over the car's steer limit, times this. Default 2.</summary>
    public float SetSteerAngleMultiplayer = 2f;
    /// <summary>Angle beyond which the car slows down and, at speed, pulls the hand brake. Default 15.</summary>
    public int AngleThreshold = 15;
    /// <summary>Speed from which the hand brake and the boost are used. Default 10.</summary>
    public int SpeedThreshold = 10;
    public float OffsetToTargetPoint = 5f;
    public float SpeedFactorToTargetPoint = 0.5f;
    public float OffsetTurnPrediction = 11f;
    public float SpeedFactorToTurnPrediction = 0.6f;
    /// <summary>Seconds stuck before reversing. Default 2.</summary>
    public float ReverceWaitTime = 2f;
    /// <summary>Seconds of reversing. Default 3.5.</summary>
    public float ReverceTime = 3.5f;
    /// <summary>Stuck again within this many seconds after a reverse ended: the car is reset instead. Default 6.</summary>
    public float BetweenReverceTimeForReset = 6f;
    /// <summary>Layers the obstacle rays see. Default layer 8 only (the cars).</summary>
    public LayerMask ObstacleHitMask = 1 << 8;
    public float ObstacleDetectionRayLength = 20f;
    /// <summary>Rays in the obstacle fan; the fan's steering needs 4 or more, fewer than 1 casts none. Default 10.</summary>
    public int DetectionRayCount = 10;
    /// <summary>Full width of the fan. Default 30.</summary>
    public float DetectionRaySpreadAngle = 30f;
    /// <summary>Seconds obstacles are ignored after a sharp turn. Default 2.</summary>
    public float IgnoreObstaclesTime = 2f;
    public bool StopAtFinalPoint = true;
    /// <summary>Distance to the target point that counts as having reached it. Default 5.</summary>
    public float SomeDistanceThreshold = 5f;
    public float WaitingTimeAfterReachingFinalPoint = 5f;

    /// <summary>The fewest rays the fan's steering sums work with.</summary>
    public const int MinDetectionRays = 4;

    public void Check(DataCheck check)
    {
        check.AllFinite(this);
        check.AtLeast(nameof(MaxSpeed), MaxSpeed, 0.001f);
        check.AtLeast(nameof(ObstacleDetectionRayLength), ObstacleDetectionRayLength, 0f);
        check.AtLeast(nameof(DetectionRaySpreadAngle), DetectionRaySpreadAngle, 0f);
        check.AtLeast(nameof(ReverceWaitTime), ReverceWaitTime, 0f);
        check.AtLeast(nameof(ReverceTime), ReverceTime, 0f);
        check.AtLeast(nameof(SomeDistanceThreshold), SomeDistanceThreshold, 0f);
        check.AtLeast(nameof(WaitingTimeAfterReachingFinalPoint), WaitingTimeAfterReachingFinalPoint, 0f);
        check.AtLeast(nameof(IgnoreObstaclesTime), IgnoreObstaclesTime, 0f);
        if (DetectionRayCount is > 0 and < MinDetectionRays)
            check.Fail(nameof(DetectionRayCount), $"{DetectionRayCount} rays are too few for the fan's steering (at least {MinDetectionRays}, or 0 for none)");
    }
}
