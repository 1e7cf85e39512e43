namespace Infrastructure.States;

/// <summary>A state entered with one argument.</summary>
public interface IPayLoadedState<TPayLoad> : IExitableState
{
    void Enter(TPayLoad payload);
}
