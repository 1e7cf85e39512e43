/*
 * Starts the path mod with the controller's path finder on entry and shuts it down on exit.
 * Without a switcher or a finder, entering does nothing, yet the state still becomes current and
 * no mod is started.
 */
using Additions;

namespace Game.Enemy;

/// <summary>The path mod drives the car along the navigation path towards its target.</summary>
public sealed class MoveToPathState : ILifeCycleState
{
    private readonly EnemyCarController controller;
    private readonly AIModSwitcher? switcher;

    public MoveToPathState(ICoroutineRunner runner, EnemyCarController controller)
    {
        this.controller = controller;
        switcher = controller.AIModSwitcher;
    }

    public void Enter()
    {
        if (switcher is not null && switcher && controller.NavMeshPathFinder is { } finder && finder) switcher.InitPath(finder);
    }

    public void Exit()
    {
        if (switcher is not null && switcher) switcher.ShutdownPath();
    }
}
