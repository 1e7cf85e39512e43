using Engine;
using Infrastructure.Factories;
using Infrastructure.SaveLoad;
using Infrastructure.Services;
using Kavra.SceneManagement;

namespace Infrastructure.States;

/// <summary>
/// Saves the progress, cleans the factories and asks the framework's scene loader for the scene; at the loader's
/// first load-progress report it hands the record to the progress readers and moves on to <see cref="GameLoopState"/>.
/// While the loader already heads for this very scene (the framework's own switch out of "InitScene" asks for the
/// start scene too), the state joins that change instead of asking a second time, which the loader would refuse
/// with an error. A request for another scene while a change runs is refused by the loader with its error, and the
/// machine still moves on at the running change's next report.
/// </summary>
public sealed class LoadLevelState : IPayLoadedState<string>
{
    private readonly IStateMachine _stateMachine;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IPlayerProgressService _progressService;
    private readonly IFactoryContainer _factoryContainer;
    private bool _subscribed;

    public LoadLevelState(IStateMachine stateMachine, ISaveLoadService saveLoadService, IPlayerProgressService progressService, IFactoryContainer factoryContainer)
    {
        _stateMachine = stateMachine;
        _saveLoadService = saveLoadService;
        _progressService = progressService;
        _factoryContainer = factoryContainer;
    }

    public void Enter(string sceneName)
    {
        Debug.Log("LoadLevelState :: LoadLevel start here : " + sceneName);
        SaveProgressAndCleanupFactories();
        if (!_subscribed)
        {
            SceneLoaderBase.OnLoadProgressChange += OnSceneChanged;
            _subscribed = true;
        }
        if (IsAlreadyLoading(sceneName))
        {
            Debug.Log("LoadLevelState :: the scene loader is already switching to " + sceneName + "; joining that change");
            return;
        }
        SceneLoaderBase.SwitchToScene(sceneName, -1f);
    }

    /// <summary>Whether the running change loads <paramref name="sceneName"/> (a simulated change loads nothing and does not count).</summary>
    private static bool IsAlreadyLoading(string sceneName)
        => SceneLoaderBase.GetTransitionHandler() is { IsStopped: false } running
           && running is TransitionHandlerMain or TransitionViaEmpty
           && running.TargetScene == sceneName;

    public void Exit()
    {
        if (!_subscribed) return;
        SceneLoaderBase.OnLoadProgressChange -= OnSceneChanged;
        _subscribed = false;
    }

    private void SaveProgressAndCleanupFactories()
    {
        _saveLoadService.SaveProgress();
        foreach (var factory in _factoryContainer.Factories) factory.Cleanup();
    }

    private void OnSceneChanged(float progress)
    {
        Debug.Log("OnSceneChanged");
        InformProgressReaders();
        _stateMachine.Enter<GameLoopState>();
    }

    private void InformProgressReaders()
    {
        var record = _progressService.Progress;
        foreach (var reader in _factoryContainer.ProgressReaders) reader.LoadProgress(record);
    }
}
