namespace Infrastructure.States;

/// <summary>Moves between registered states: the active state is exited before the next one is entered.</summary>
public interface IStateMachine
{
    void Enter<TState>() where TState : class, IState;
    void Enter<TState, TPayLoad>(TPayLoad payload) where TState : class, IPayLoadedState<TPayLoad>;
}
