using Engine;

namespace Tarvo;

/// <summary>
/// A trigger volume along a route: AI drivers that enter it roll for boost with <see cref="BoostProbability"/>
/// and stop boosting when they leave it.
/// </summary>
public class AITrigger : Component
{
    /// <summary>Chance, 0..1, that a driver entering the volume boosts. Default 0.</summary>
    public float BoostProbability;

    public bool Boost => BoostProbability > 0f;
}
