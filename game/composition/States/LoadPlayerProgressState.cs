using Infrastructure.Data;
using Infrastructure.Factories;
using Infrastructure.SaveLoad;
using Infrastructure.Services;

namespace Infrastructure.States;

/// <summary>
/// Loads the saved progress (or starts a fresh record when there is none or it could not be read), gives every
/// missing sub-record its defaults, and moves on to loading the start scene: <see cref="GameRunner.DebugScene"/>
/// when set, else the scene named in the record's game data ("MainMenu").
/// </summary>
public sealed class LoadPlayerProgressState : IState
{
    private readonly IGameStateMachine _stateMachine;
    private readonly IPlayerProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IFactoryContainer _factoryContainer;

    public LoadPlayerProgressState(IGameStateMachine stateMachine, IPlayerProgressService progressService, ISaveLoadService saveLoadService, IFactoryContainer factoryContainer)
    {
        _stateMachine = stateMachine;
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        _factoryContainer = factoryContainer;
    }

    public void Enter()
    {
        LoadOrInitProgress();
        _stateMachine.Enter<LoadLevelState, string>(GetSceneName());
    }

    public void Exit() { }

    private void LoadOrInitProgress()
    {
        var progress = _saveLoadService.LoadProgress() ?? new PlayerProgress();
        _progressService.Progress = progress;
        progress.InitializeFields();
    }

    private string GetSceneName()
        => !string.IsNullOrEmpty(GameRunner.DebugScene) ? GameRunner.DebugScene : _progressService.Progress.GameData!.SceneName ?? nameof(Kavra.Scenes.MainMenu);

    /// <summary>Hands the current record to every progress reader of the factory container.</summary>
    private void LoadProgressToServices()
    {
        foreach (var reader in _factoryContainer.ProgressReaders) reader.LoadProgress(_progressService.Progress);
    }
}
