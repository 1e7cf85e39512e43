namespace Kavra;

/// <summary>A key/value table for the running game; emptied, it is dropped until the next store. Main thread only.</summary>
public static class BufferManager
{
    private sealed class State { public System.Collections.Hashtable? buffer = new(); }

    private static State S => RuntimeLocal<State>.Value;

    public static void SetVar(object key, object? value)
    {
        var s = S;
        s.buffer ??= new System.Collections.Hashtable();
        s.buffer[key] = value;
    }

    /// <summary>The value under <paramref name="key"/> when it is a <typeparamref name="T"/>; otherwise <paramref name="defVar"/>.</summary>
    public static T GetVar<T>(object key, T defVar)
    {
        var buffer = S.buffer;
        if (buffer is null) return defVar;
        return buffer[key] is T value ? value : defVar;
    }

    public static T? GetVar<T>(object key) => GetVar<T?>(key, default);

    public static void RemoveVar(object key)
    {
        var s = S;
        if (s.buffer is null) return;
        s.buffer.Remove(key);
        if (s.buffer.Count == 0) s.buffer = null;
    }

    /// <summary>Whether the table exists (it is dropped when emptied).</summary>
    public static bool HasBuffer => S.buffer is not null;
}
