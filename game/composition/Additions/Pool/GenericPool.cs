using Engine;

namespace Additions.Pool;

/// <summary>
/// A pool of copies per template: for each template (by identity) a first-in first-out queue of idle copies. Popping
/// takes the copy that has waited longest, or makes a new one; pushing puts a copy back in its template's queue.
/// An idle copy is kept once: pushing it again is ignored with a warning, so no copy is ever handed to two users.
/// A copy destroyed while idle is dropped rather than handed out. Main thread only.
/// </summary>
public abstract class GenericPool<T, TA> : ComponentSingleton<TA> where T : class, IPoolObject where TA : ComponentSingleton<TA>
{
    [NonSerialized] private readonly Dictionary<T, Queue<T>> _entries = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private readonly HashSet<T> idle = new(ReferenceEqualityComparer.Instance);

    /// <summary>Fills the template's queue up to <paramref name="targetCount"/> idle copies (0 or less: its own <see cref="IPoolObject.PreloadCount"/>).</summary>
    public void Preload(T? origin, int targetCount)
    {
        if (origin is null || origin is EngineObject { IsAlive: false })
        {
            Debug.LogWarning("Empty Pool Object On Preload");
            return;
        }
        CheckEntries(origin);
        if (targetCount <= 0) targetCount = origin.PreloadCount;
        var queue = _entries[origin];
        int missing = targetCount - queue.Count;
        for (int i = 0; i < missing; i++)
        {
            var copy = (T)origin.LoadObject(origin);
            queue.Enqueue(copy);
            idle.Add(copy);
            InitObj(copy);
        }
    }

    /// <summary>Called on every copy a preload stores. Does nothing here.</summary>
    public virtual void InitObj(T obj) { }

    /// <summary>A copy of <paramref name="origin"/>: the idle one that has waited longest, or a new one.</summary>
    public virtual T Pop(T origin) => PopInternal(origin);

    /// <summary>Returns <paramref name="obj"/> to the queue of its template.</summary>
    public virtual void Push(T obj) => PushInternal(obj);

    /// <summary>Makes the template's queue when the template is new to the pool.</summary>
    public void CheckEntries(T origin)
    {
        if (!_entries.ContainsKey(origin)) _entries[origin] = new Queue<T>();
    }

    /// <summary>How many idle copies of <paramref name="origin"/> the pool holds.</summary>
    public int IdleCount(T origin) => _entries.TryGetValue(origin, out var q) ? q.Count : 0;

    protected T PopInternal(T origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        CheckEntries(origin);
        var queue = _entries[origin];
        T? obj = null;
        while (obj is null && queue.Count > 0)
        {
            var next = queue.Dequeue();
            idle.Remove(next);
            if (next is EngineObject { IsAlive: false }) continue;   // destroyed while it waited
            obj = next;
        }
        obj ??= (T)origin.LoadObject(origin);
        obj.OnPop();
        return obj;
    }

    /// <summary>Puts <paramref name="obj"/> in the queue of its <see cref="IPoolObject.Origin"/>; a copy already idle there is left alone.</summary>
    protected T PushInternal(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var key = obj.Origin as T ?? throw new ArgumentException(
            obj.Origin is null ? $"'{obj}' has no template to go back to." : $"The template of '{obj}' is not a {typeof(T).Name}.", nameof(obj));
        CheckEntries(key);
        if (obj is EngineObject { IsAlive: false })
        {
            Debug.LogWarning($"A destroyed '{obj}' was pushed into {GetType().Name}; it is not kept.");
            return obj;
        }
        if (!idle.Add(obj))
        {
            Debug.LogWarning($"'{obj}' is already in {GetType().Name}; the second push is ignored.");
            return obj;
        }
        obj.OnPush();
        _entries[key].Enqueue(obj);
        return obj;
    }
}
