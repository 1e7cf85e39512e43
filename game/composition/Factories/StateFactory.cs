/*
 * Makes game states on request from four services received once in the constructor. The fields are
 * readonly, so the states made here are handed the same service instances, and what those services
 * hold carries over from one state to the next. The game loop state takes none of them.
 */
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Infrastructure.States;

namespace Infrastructure.Factories;

public sealed class StateFactory : IStateFactory
{
    private readonly IGameStateMachine _gameStateMachine;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IPlayerProgressService _progressService;
    private readonly IFactoryContainer _factoryContainer;

    public StateFactory(IGameStateMachine gameStateMachine, ISaveLoadService saveLoadService, IPlayerProgressService progressService, IFactoryContainer factoryContainer)
    {
        _gameStateMachine = gameStateMachine;
        _saveLoadService = saveLoadService;
        _progressService = progressService;
        _factoryContainer = factoryContainer;
    }

    public BootstrapState CreateBootstrapState() => new(_gameStateMachine);

    public LoadPlayerProgressState CreateLoadPlayerProgressState() => new(_gameStateMachine, _progressService, _saveLoadService, _factoryContainer);

    /// <summary>
    /// The save service precedes the progress service here, the reverse of the load-progress call
    /// above.
    /// </summary>
    public LoadLevelState CreateLoadLevelState() => new(_gameStateMachine, _saveLoadService, _progressService, _factoryContainer);

    public GameLoopState CreateGameLoopState() => new();
}
