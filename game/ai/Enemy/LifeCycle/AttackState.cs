/*
 * Starts the pursuit mod through the controller's AIModSwitcher on entry and shuts it down on
 * exit. The switcher is taken once, at construction, so the controller must have it before the
 * state machine is built.
 */
using Additions;
using Engine;

namespace Game.Enemy;

/// <summary>The pursuit mod drives the car straight at its target's rigid body.</summary>
public sealed class AttackState : ILifeCycleState
{
    private readonly EnemyCarController controller;
    private readonly AIModSwitcher? switcher;

    public AttackState(ICoroutineRunner runner, EnemyCarController controller)
    {
        this.controller = controller;
        switcher = controller.AIModSwitcher;
    }

    public void Enter()
    {
        if (switcher is null || !switcher) return;
        // The target is read only on entry, and a repeated Attack() does not enter again, so a new
        // target is picked up only after a switch through another state.
        var target = controller.Target;
        var body = target is not null && target ? target.GetComponent<Rigidbody>() ?? target.GetComponentInParent<Rigidbody>() : null;
        if (body is null)
        {
            Debug.LogError($"{controller.name}: the target has no rigid body to pursue");
            return;
        }
        switcher.InitPursuit(body);
    }

    public void Exit()
    {
        if (switcher is not null && switcher) switcher.ShutdownPursuit();
    }
}
