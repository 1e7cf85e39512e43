using Engine;
using Game.Enemy;

namespace Game.AI;

/// <summary>
/// The plain arrest trigger the component injector fits to the player's car: the countdown without signals,
/// restore or freezing; its completion only raises <see cref="ArrestCountdown.OnCounterCompleted"/>. A collider
/// counts when its own object carries the enemy brain.
/// </summary>
public class TriggerArrest : ArrestCountdown
{
    protected override EnemyCarController? EnemyOf(Collider other)
    {
        var enemy = other.GetComponent<EnemyCarController>();
        return enemy is not null && enemy ? enemy : null;
    }
}
