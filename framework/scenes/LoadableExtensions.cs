/*
 * Wraps an operation so a callback can be chained; null calls back immediately.
 */
namespace Kavra;

public static class LoadableExtensions
{
    public static LoadableAsyncOperation OnComplete(this Engine.AsyncOperation operation, Action<Engine.AsyncOperation?> callback)
        => new LoadableAsyncOperation(operation).OnComplete(callback);
}
