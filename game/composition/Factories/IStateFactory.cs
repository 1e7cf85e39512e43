using Infrastructure.Services;
using Infrastructure.States;

namespace Infrastructure.Factories;

/// <summary>Makes the four game states with the services each needs; each call makes a new state.</summary>
public interface IStateFactory : IService
{
    BootstrapState CreateBootstrapState();
    LoadPlayerProgressState CreateLoadPlayerProgressState();
    LoadLevelState CreateLoadLevelState();
    GameLoopState CreateGameLoopState();
}
