using Infrastructure.Factories;

namespace Infrastructure.States;

/// <summary>The game's top-level flow: boot, load progress, load a level, run it.</summary>
public interface IGameStateMachine : IStateMachine
{
    /// <summary>Registers the four states made by <paramref name="stateFactory"/>, each under its own type.</summary>
    void Initialize(IStateFactory stateFactory);
}
