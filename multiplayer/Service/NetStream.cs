namespace Tarvo;

/// <summary>
/// One message of a network object's stream: written value by value on the owner, read back in the same order on
/// the other devices. Values are those of properties (bool, byte, int, float, double, text, vector, quaternion).
/// Reading past the end gives null, and <see cref="TryReceive{T}"/> tells a missing or mistyped value.
/// </summary>
public sealed class NetStream
{
    private readonly List<object?> values;
    private int next;

    internal NetStream(bool writing, List<object?>? read = null)
    {
        IsWriting = writing;
        values = read ?? new List<object?>();
    }

    public bool IsWriting { get; }
    public bool IsReading => !IsWriting;
    public int Count => values.Count;
    internal IReadOnlyList<object?> Values => values;

    public void SendNext(object? value)
    {
        if (!IsWriting) throw new InvalidOperationException("This stream is being read.");
        values.Add(value);
    }

    public object? ReceiveNext()
    {
        if (IsWriting) throw new InvalidOperationException("This stream is being written.");
        return next < values.Count ? values[next++] : null;
    }

    /// <summary>The next value when it is a <typeparamref name="T"/>; false (and the value skipped) otherwise.</summary>
    public bool TryReceive<T>(out T value)
    {
        var v = ReceiveNext();
        if (v is T t) { value = t; return true; }
        value = default!;
        return false;
    }
}
