using Infrastructure.Data;
using Infrastructure.Factories;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Kavra.SceneManagement;
using Engine;

namespace Infrastructure.States;

/// <summary>
/// Loads the saved progress (or starts a fresh record when there is none or it could not be read), gives every
/// missing sub-record its defaults, and moves on to loading the start scene: <see cref="GameRunner.DebugScene"/>
/// when set, else the scene named in the record's game data ("MainMenu"). When the game was started straight in
/// another scene (the chain comes up there with no scene change running), it stays in that scene.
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
        if (StartedInAScene(out var scene))
        {
            // The game was started straight in a scene (the command line, a test): the chain stays there.
            Debug.Log("LoadPlayerProgressState :: started in " + scene + "; staying in it");
            LoadProgressToServices();
            _stateMachine.Enter<GameLoopState>();
            return;
        }
        _stateMachine.Enter<LoadLevelState, string>(GetSceneName());
    }

    /// <summary>
    /// Whether the boot chain came up in a scene other than the start scene while no scene change runs and no
    /// debug scene is set: the game was started in that scene. A game scene started so plays its first level
    /// when the level selection names another scene.
    /// </summary>
    private bool StartedInAScene(out string scene)
    {
        scene = SceneLoaderBase.GetCurrentSceneName();
        if (!string.IsNullOrEmpty(GameRunner.DebugScene) || scene == SceneLoaderBase.zero_scene || SceneLoaderBase.IsLoadingLevel()) return false;
        if (Enum.TryParse<Kavra.Scenes>(scene, out var value) && value != Kavra.Scenes.None && Enum.IsDefined(value))
        {
            var selection = _progressService.Progress.SceneLevelSelectionData ??= new SceneLevelSelectionData();
            if (selection.Scenes != value)
            {
                selection.Scenes = value;
                selection.Index = DirectStartLevelIndex;
            }
        }
        return true;
    }

    /// <summary>The level a game scene started straight plays when nothing is selected for it: every mode numbers its levels from 1.</summary>
    public const int DirectStartLevelIndex = 1;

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
