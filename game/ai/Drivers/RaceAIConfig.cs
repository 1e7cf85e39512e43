using Engine;

namespace Tarvo;

/// <summary>Tuning of the race driver: following, overtaking and its forward and side rays.</summary>
[Serializable]
public class RaceAIConfig
{
    /// <summary>0..1: how little the car slows behind a car ahead.</summary>
    public float Aggressiveness = 0.5f;
    /// <summary>Length of the corner and side rays, m; the centre ray is half as long.</summary>
    public float ObstacleHitDistance = 15f;
    /// <summary>Height of the ray origins in the car's local space, m.</summary>
    public float HitPointHeight = 0.5f;
    /// <summary>Lateral offset change per second at full rate, m/s.</summary>
    public float ChangeHorizontalOffsetSpeed = 3f;
    /// <summary>How far beside the body the two front corner rays start, m.</summary>
    public float OffsetForMainHitPoints = 0.7f;
    /// <summary>How much the corner rays turn inward.</summary>
    public float OffsetForMainHitDirections = 0.8f;
    /// <summary>How far beside the body the two rear side rays start, m.</summary>
    public float OffsetForAdditionalHitPoints = 1.2f;
    /// <summary>Seconds between casts of the front rays.</summary>
    public float MainHitDellayTime = 0.4f;
    /// <summary>Seconds between casts of the side rays.</summary>
    public float AdditionalHitDellayTime = 0.6f;

    public void Check(DataCheck check)
    {
        check.AllFinite(this);
        check.Positive(nameof(ObstacleHitDistance), ObstacleHitDistance);
        check.AtLeast(nameof(ChangeHorizontalOffsetSpeed), ChangeHorizontalOffsetSpeed, 0f);
        check.AtLeast(nameof(MainHitDellayTime), MainHitDellayTime, 0f);
        check.AtLeast(nameof(AdditionalHitDellayTime), AdditionalHitDellayTime, 0f);
    }
}
