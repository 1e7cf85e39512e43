/*
 * Lets a scene change or a coroutine wait for an engine operation by polling it: the wait is over
 * once the operation ends, was null from the start, or the wrapper is disposed. GetEnumerator
 * returns the object itself, so its waiters share the one disposed flag.
 */
using Kavra.SceneManagement;

namespace Kavra;

/// <summary>An engine operation as a loadable; it is its own loading task.</summary>
public class LoadableAsyncOperation : ILoadable, IEnumerator
{
    private readonly Engine.AsyncOperation? operation;
    private bool disposed;
    private readonly string hashCode;

    public LoadableAsyncOperation(Engine.AsyncOperation? operation)
    {
        this.operation = operation;
        if (operation is null)
        {
            disposed = true;
            hashCode = "";
        }
        else
        {
            hashCode = operation.GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public string identifier => hashCode;
    public bool isDone => disposed || operation is null || operation.isDone;
    public float progress => operation?.progress ?? 1f;
    public string? GetProgressBytesString() => null;

    public IEnumerator GetEnumerator() => this;
    public object? Current => null;
    public bool MoveNext() => !disposed && operation is { isDone: false };
    public void Reset() => disposed = false;
    /// <summary>
    /// Ends only the wait; the engine operation itself is not cancelled.
    /// </summary>
    public void Dispose() => disposed = true;

    public LoadableAsyncOperation LoadForNextScene()
    {
        SceneLoaderBase.AddLoadable(this);
        return this;
    }

    public LoadableAsyncOperation OnComplete(Action<Engine.AsyncOperation?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        // A null operation or a disposed wrapper calls back at once, inside this call; otherwise
        // the callback waits for the engine's completed event.
        if (disposed || operation is null) onComplete(operation);
        else operation.completed += op => onComplete(op);
        return this;
    }
}
