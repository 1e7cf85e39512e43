using Engine;

namespace Tarvo;

/// <summary>Tuning of the pursuit driver's sight of its target.</summary>
[Serializable]
public class PursuitAIConfig
{
    /// <summary>Layers the sight ray stops at. Default 0x2BD01: layers 0, 8, 10, 11, 12, 13, 15 and 17.</summary>
    public LayerMask ObstacleHitMask = 0x2BD01;
    /// <summary>Height of the sight ray's origin, m.</summary>
    public float HitPointHeight = 0.5f;
    /// <summary>Length of the sight ray, m.</summary>
    public float VisibilityArea = 150f;
    /// <summary>Distance, m, within which the target is seen without a ray, whatever lies between.</summary>
    public float VisibilityAreaIgnoreObstacle = 30f;
    /// <summary>Seconds between sight rays.</summary>
    public float HitDellayTime = 5f;

    public void Check(DataCheck check)
    {
        check.AllFinite(this);
        check.AtLeast(nameof(VisibilityArea), VisibilityArea, 0f);
        check.AtLeast(nameof(VisibilityAreaIgnoreObstacle), VisibilityAreaIgnoreObstacle, 0f);
        check.AtLeast(nameof(HitDellayTime), HitDellayTime, 0f);
    }
}
