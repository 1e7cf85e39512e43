namespace Game.Enemy;

/// <summary>The enemy brain's last choice.</summary>
public enum EnemyState
{
    None = 0,
    MoveToPath = 1,
    Attack = 2,
    Wait = 3,
}
