using Engine;
using Infrastructure.States;
using Kavra;

namespace Infrastructure.Services;

/// <summary>
/// The game's way to change scenes: raises <see cref="OnSwitchToScene"/> (the currency service pays the pending
/// reward and saves), then enters <see cref="LoadLevelState"/> with the scene's name, which saves the progress and
/// asks the framework's loader. A value that names no scene (<see cref="Scenes.None"/> or a number outside the
/// enumeration) is refused with a logged error before anything is paid or saved. Each handler of the event runs
/// on its own: one that throws is logged and the switch goes on.
/// </summary>
public sealed class SceneLoaderService : ISceneLoaderService
{
    private readonly IGameStateMachine _stateMachine;

    public SceneLoaderService(IGameStateMachine stateMachine) => _stateMachine = stateMachine;

    public event Action<Scenes>? OnSwitchToScene;

    public void SwitchToScene(Scenes scene)
    {
        if (scene == Scenes.None || !Enum.IsDefined(scene))
        {
            Debug.LogError($"SceneLoaderService :: {scene} names no scene of the game; the switch is refused.");
            return;
        }
        if (OnSwitchToScene is { } handlers)
        {
            foreach (Action<Scenes> handler in handlers.GetInvocationList())
            {
                try { handler(scene); }
                catch (Exception ex)
                {
                    Debug.LogException(new InvalidOperationException($"A handler of the switch to {scene} threw {ex.GetType().Name}: {ex.Message}", ex));
                }
            }
        }
        _stateMachine.Enter<LoadLevelState, string>(scene.ToString());
    }
}
