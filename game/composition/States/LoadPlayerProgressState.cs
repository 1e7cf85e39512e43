using Infrastructure.Data;
using Infrastructure.Factories;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Kavra.SceneManagement;
using Engine;
using Engine.DI;
using Engine.Scenes;

namespace Infrastructure.States;

/// <summary>
/// Loads the saved progress (or starts a fresh record when there is none or it could not be read), gives every
/// missing sub-record its defaults, and moves on to loading the start scene: <see cref="GameRunner.DebugScene"/>
/// when set, else the scene named in the record's game data ("MainMenu"). When the game was started straight in
/// a scene with a scene context (which brings the chain up there, with no scene change running), it stays in it.
/// </summary>
public sealed class LoadPlayerProgressState : IState
{
    private readonly IGameStateMachine _stateMachine;
    private readonly IPlayerProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IFactoryContainer _factoryContainer;
    private bool _firstEntry = true;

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
    /// Whether this first run of the boot chain was brought up by the scene context of the active scene while no
    /// scene change runs and no debug scene is set: the game was started in that scene. One of the game's scenes
    /// (a <see cref="Kavra.Scenes"/> value) started so plays its first level when the level selection names
    /// another scene.
    /// </summary>
    private bool StartedInAScene(out string scene)
    {
        scene = SceneLoaderBase.GetCurrentSceneName();
        bool first = _firstEntry;
        _firstEntry = false;
        if (!first || !string.IsNullOrEmpty(GameRunner.DebugScene) || SceneLoaderBase.IsLoadingLevel()) return false;
        // The scene's own context brought the application up: the scene was started by itself.
        if (SceneContext.For(SceneManager.GetActiveScene()) is null) return false;
        if (!Enum.TryParse<Kavra.Scenes>(scene, out var value) || value == Kavra.Scenes.None || !Enum.IsDefined(value)) return true;
        var selection = _progressService.Progress.SceneLevelSelectionData ??= new SceneLevelSelectionData();
        if (selection.Scenes != value)
        {
            selection.Scenes = value;
            selection.Index = DirectStartLevelIndex;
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
