namespace Infrastructure.States;

/// <summary>The first state: moves on to loading the player's progress at once.</summary>
public sealed class BootstrapState : IState
{
    private readonly IGameStateMachine _stateMachine;

    public BootstrapState(IGameStateMachine stateMachine) => _stateMachine = stateMachine;

    public void Enter() => _stateMachine.Enter<LoadPlayerProgressState>();

    public void Exit() { }
}
