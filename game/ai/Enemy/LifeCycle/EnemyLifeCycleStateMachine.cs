/*
 * Keeps one instance of each state, keyed by its exact type, and moves between them by exiting the
 * old one before entering the new. Nothing is current until the first SwitchState, which the
 * constructor leaves to the caller.
 */
using Additions;

namespace Game.Enemy;

/// <summary>The four states of an enemy car, made once: waiting, following a path, attacking, and none (dead).</summary>
public sealed class EnemyLifeCycleStateMachine : ILifeCycleStateMachine
{
    private readonly Dictionary<Type, ILifeCycleState> states;
    private readonly Type[] order;

    public EnemyLifeCycleStateMachine(ICoroutineRunner runner, EnemyCarController controller)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(controller);
        states = new Dictionary<Type, ILifeCycleState>
        {
            [typeof(WaitState)] = new WaitState(runner, controller),
            [typeof(MoveToPathState)] = new MoveToPathState(runner, controller),
            [typeof(AttackState)] = new AttackState(runner, controller),
            [typeof(NoneState)] = new NoneState(runner, controller),
        };
        order = [typeof(WaitState), typeof(MoveToPathState), typeof(AttackState), typeof(NoneState)];
    }

    public ILifeCycleState? CurrentState { get; private set; }

    public IReadOnlyList<Type> StatesType => order;

    public bool EqualToCurrentState<T>() where T : ILifeCycleState
        => CurrentState is not null && states.TryGetValue(typeof(T), out var s) && ReferenceEquals(s, CurrentState);

    public void SwitchState<T>() where T : ILifeCycleState
    {
        // Looked up before anything changes, so an unregistered type throws while the current
        // state keeps running.
        if (!states.TryGetValue(typeof(T), out var next))
            throw new InvalidOperationException($"{typeof(T).Name} is not a state of the enemy life cycle.");
        // Exit comes first so the old driving mod is shut down before the next one takes the car.
        // Switching to the state already current is not filtered here: it exits and enters again.
        CurrentState?.Exit();
        CurrentState = next;
        next.Enter();
    }
}
