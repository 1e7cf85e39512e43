namespace Game.Enemy;

/// <summary>A state of the enemy car's life cycle: entered when it becomes current, exited when it stops being so.</summary>
public interface ILifeCycleState
{
    void Enter();
    void Exit();
}
