using Additions;

namespace Game.Enemy;

/// <summary>The state of a dead car: nothing drives it.</summary>
public sealed class NoneState : ILifeCycleState
{
    public NoneState(ICoroutineRunner runner, EnemyCarController controller) { }

    public void Enter() { }

    public void Exit() { }
}
