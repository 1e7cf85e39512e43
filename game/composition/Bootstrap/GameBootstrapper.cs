using Engine;
using Engine.DI;
using Infrastructure.States;

namespace Infrastructure.Bootstrap;

/// <summary>
/// A second entry into the boot chain for scenes that carry it (listed in their <see cref="SceneInitializationInstaller"/>):
/// when the scene's container initialises it, it enters <see cref="BootstrapState"/> and keeps its object across
/// scene loads. The machine's states must be registered already (the composition root does that).
/// </summary>
public sealed class GameBootstrapper : Component, IInitializable
{
    private IGameStateMachine? _stateMachine;

    public void Construct(IGameStateMachine stateMachine) => _stateMachine = stateMachine;

    public void Initialize()
    {
        if (_stateMachine is null)
        {
            Debug.LogError("GameBootstrapper :: no game state machine was injected; the boot chain is not entered.");
            return;
        }
        _stateMachine.Enter<BootstrapState>();
        DontDestroyOnLoad(gameObject);
    }
}
