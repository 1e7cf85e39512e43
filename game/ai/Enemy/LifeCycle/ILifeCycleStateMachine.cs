namespace Game.Enemy;

public interface ILifeCycleStateMachine
{
    ILifeCycleState? CurrentState { get; }
    /// <summary>The registered state types, in registration order.</summary>
    IReadOnlyList<Type> StatesType { get; }
    /// <summary>Whether the registered <typeparamref name="T"/> is the current state.</summary>
    bool EqualToCurrentState<T>() where T : ILifeCycleState;
    /// <summary>Exits the current state (if any), then makes the registered <typeparamref name="T"/> current and enters it.</summary>
    void SwitchState<T>() where T : ILifeCycleState;
}
