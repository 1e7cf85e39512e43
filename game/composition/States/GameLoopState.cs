namespace Infrastructure.States;

/// <summary>Active while a scene runs; it does nothing itself.</summary>
public sealed class GameLoopState : IState
{
    public void Enter() { }

    public void Exit() { }
}
