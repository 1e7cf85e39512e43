namespace Infrastructure.States;

/// <summary>A state of the game state machine that is left with <see cref="Exit"/>.</summary>
public interface IExitableState
{
    void Exit();
}
