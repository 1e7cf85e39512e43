/*
 * Turns requests such as Attack() or Wait() into switches of a state machine that Init builds and
 * starts in the waiting state. Requests made before that are dropped.
 */
using Additions;
using Engine;

namespace Game.Enemy;

/// <summary>Owns the enemy car's life-cycle machine and runs its states' timed routines on itself.</summary>
public class EnemyLifeCycleController : Component, ICoroutineRunner
{
    [NonSerialized] private ILifeCycleStateMachine? machine;

    public ILifeCycleStateMachine? Machine => machine;

    public ILifeCycleState? CurrentState => machine?.CurrentState;

    public void InitLifecycle(EnemyCarController controller) => machine = new EnemyLifeCycleStateMachine(this, controller);

    public void Init(EnemyCarController controller)
    {
        InitLifecycle(controller);
        Wait();
    }

    public void Attack() => Switch<AttackState>();

    public void MoveToPath() => Switch<MoveToPathState>();

    public void Wait() => Switch<WaitState>();

    public void None() => Switch<NoneState>();

    private void Switch<T>() where T : ILifeCycleState
    {
        // Asking for the current state again must do nothing: a second Wait() three seconds into a
        // five-second limit would otherwise exit and re-enter, starting the count from zero.
        if (machine is null || machine.EqualToCurrentState<T>()) return;
        machine.SwitchState<T>();
    }
}
