using Engine;
using Infrastructure.Factories;

namespace Infrastructure.States;

/// <summary>
/// The game state machine. States are keyed by their concrete type; entering a state exits the active one first
/// (also when it is the same type, which is then entered anew). Every entry is written to the plain log as
/// "GameStateMachine :: Enter " and the state's name. Main thread only.
/// </summary>
public sealed class GameStateMachine : IGameStateMachine
{
    private readonly Dictionary<Type, IExitableState> _states = new();
    private IExitableState? _activeState;

    /// <summary>The active state, or null before the first entry.</summary>
    public IExitableState? ActiveState => _activeState;

    public void Initialize(IStateFactory stateFactory)
    {
        ArgumentNullException.ThrowIfNull(stateFactory);
        InitStates(stateFactory);
    }

    public void Enter<TState>() where TState : class, IState
        => ChangeState<TState>().Enter();

    public void Enter<TState, TPayLoad>(TPayLoad payload) where TState : class, IPayLoadedState<TPayLoad>
        => ChangeState<TState>().Enter(payload);

    private void InitStates(IStateFactory stateFactory)
    {
        RegisterState(stateFactory.CreateBootstrapState());
        RegisterState(stateFactory.CreateLoadPlayerProgressState());
        RegisterState(stateFactory.CreateLoadLevelState());
        RegisterState(stateFactory.CreateGameLoopState());
    }

    private void RegisterState<TState>(TState state) where TState : IExitableState
        => _states[state.GetType()] = state;

    private TState GetState<TState>() where TState : class, IExitableState
        => _states.TryGetValue(typeof(TState), out var state)
            ? (TState)state
            : throw new KeyNotFoundException($"The game state {typeof(TState).Name} is not registered; call Initialize with a state factory first.");

    private TState ChangeState<TState>() where TState : class, IExitableState
    {
        _activeState?.Exit();
        _activeState = null;
        var state = GetState<TState>();
        _activeState = state;
        Debug.Log("GameStateMachine :: Enter " + typeof(TState).Name);
        return state;
    }
}
