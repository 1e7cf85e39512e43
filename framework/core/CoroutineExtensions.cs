using Engine;
using Engine.Tasks;

namespace Kavra;

/// <summary>Stopping a task of the framework's task hosts, and running a callback once a task has finished.</summary>
public static class CoroutineExtensions
{
    /// <summary>Stops the task on the persistent host and, when there is one, on the scene host; a missing handle is ignored.</summary>
    public static void Kill(this Coroutine? handle) => CoroutineHandler.Stop(handle);

    /// <summary>Runs <paramref name="complete"/> once after <paramref name="target"/> has ended (at once when there is no target).</summary>
    public static Coroutine? OnComplete(this Coroutine? target, Action complete, bool bindOnScene = false)
        => CoroutineHandler.Start(new WaitUntil(() => target is null || target.IsDone), complete, bindOnScene, false);
}
