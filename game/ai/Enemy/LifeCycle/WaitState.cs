using System.Collections;
using Additions;
using Additions.Extensions;
using Engine;
using Engine.Tasks;

namespace Game.Enemy;

/// <summary>
/// No driving mod drives. With a positive wait limit the car is removed after that many seconds of game time spent
/// in this state without a break; leaving the state cancels the count.
/// </summary>
public sealed class WaitState : ILifeCycleState
{
    private readonly ICoroutineRunner runner;
    private readonly EnemyCarController controller;
    private readonly int destroyAfterSecondsWait;
    private Coroutine? despawn;

    public WaitState(ICoroutineRunner runner, EnemyCarController controller)
    {
        this.runner = runner;
        this.controller = controller;
        destroyAfterSecondsWait = controller.DestroyAfterSecondsWait;
    }

    public void Enter()
    {
        if (destroyAfterSecondsWait > 0) despawn = runner.StartCoroutine(DespawnAfterWait());
    }

    public void Exit()
    {
        runner.StopCoroutineSafely(despawn);
        despawn = null;
    }

    private IEnumerator DespawnAfterWait()
    {
        yield return new WaitForSeconds(destroyAfterSecondsWait);
        despawn = null;
        controller.DeSpawnCar();
    }
}
