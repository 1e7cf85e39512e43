using Engine.Tasks;

namespace Additions.Extensions;

public static class CoroutineRunnerExtensions
{
    /// <summary>Stops the task through the runner only when both are present.</summary>
    public static void StopCoroutineSafely(this ICoroutineRunner? runner, Coroutine? handle)
    {
        if (runner is null || handle is null) return;
        runner.StopCoroutine(handle);
    }
}
