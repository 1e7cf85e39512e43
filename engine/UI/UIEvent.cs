namespace Engine.UI;

/// <summary>
/// A list of listeners that a control raises. A listener that throws is logged and the others still run;
/// listeners added or removed while the event runs take effect from the next raise.
/// </summary>
public class UIEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) { if (listener is not null) listeners.Add(listener); }
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}

/// <summary>A list of listeners taking one argument.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) { if (listener is not null) listeners.Add(listener); }
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}
