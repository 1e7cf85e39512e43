namespace Engine;

/// <summary>
/// A long engine operation (scene load, unload, web request). <see cref="progress"/> runs 0..1; a scene load
/// stops at 0.9 while <see cref="allowSceneActivation"/> is false. <see cref="completed"/> runs on the main thread.
/// A task may yield it to wait until it is done.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completedHandlers;

    public bool isDone { get; internal set; }
    public float progress { get; internal set; }
    public int priority { get; set; }
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Runs when the operation ends; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) { value(this); return; }
            completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var h = completedHandlers;
        completedHandlers = null;
        if (h is null) return;
        foreach (Action<AsyncOperation> d in h.GetInvocationList())
        {
            try { d(this); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}
