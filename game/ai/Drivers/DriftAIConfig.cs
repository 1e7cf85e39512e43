using Engine;

namespace Tarvo;

/// <summary>Tuning of the drift driver's forward ray.</summary>
[Serializable]
public class DriftAIConfig
{
    /// <summary>Length of the forward ray, m.</summary>
    public float ObstacleHitDistance = 15f;
    /// <summary>Height of the ray origin in the car's local space, m.</summary>
    public float HitPointHeight = 0.5f;
    /// <summary>Seconds between casts.</summary>
    public float HitDellayTime = 0.5f;

    public void Check(DataCheck check)
    {
        check.AllFinite(this);
        check.Positive(nameof(ObstacleHitDistance), ObstacleHitDistance);
        check.AtLeast(nameof(HitDellayTime), HitDellayTime, 0f);
    }
}
