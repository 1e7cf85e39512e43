using System.Reflection;

namespace Kavra;

/// <summary>
/// A multicast event whose throwing handlers are logged and removed while the others still run; adding a handler
/// that is already present does nothing. Owners hold it in a field that is null until the first subscriber and store
/// back the result of every <c>+</c> and <c>-</c>. Main thread only.
/// </summary>
public sealed class SafeEvent<T> where T : class
{
    private LinkedList<T> invocationList = new();

    public SafeEvent()
    {
        if (!typeof(Delegate).IsAssignableFrom(typeof(T))) throw new ArgumentException("Supported Delegate types only.");
    }

    public SafeEvent(T? call) : this()
    {
        if (call is not null) invocationList.AddLast(call);
    }

    public int Count => invocationList.Count;

    /// <summary>Calls every handler in order; a handler that throws is logged with the prefix "SafeEvent" and removed.</summary>
    public void Invoke(params object?[]? args)
    {
        var node = invocationList.First;
        while (node is not null)
        {
            var next = node.Next;
            if (node.Value is not Delegate d)
            {
                invocationList.Remove(node);
            }
            else if (!TryCall(d, args, "SafeEvent remove with TargetInvocationException: "))
            {
                if (node.List is not null) node.List.Remove(node);
            }
            node = next;
        }
    }

    /// <summary>Calls every current handler once and leaves the event empty; handlers added meanwhile stay for the next raise.</summary>
    public void InvokeAndClear(params object?[]? args)
    {
        if (invocationList.Count == 0) return;
        var old = invocationList;
        invocationList = new LinkedList<T>();
        foreach (var h in old)
            if (h is Delegate d) TryCall(d, args, "SafeEvent TargetInvocationException: ");
        old.Clear();
    }

    private static bool TryCall(Delegate d, object?[]? args, string bareWrapperText)
    {
        try
        {
            d.DynamicInvoke(args);
            return true;
        }
        catch (TargetInvocationException tie) when (tie.InnerException is { } inner)
        {
            inner.LogException("SafeEvent");
        }
        catch (TargetInvocationException tie)
        {
            Engine.Debug.LogError(bareWrapperText + tie.Message);
        }
        catch (Exception e)
        {
            e.LogException("SafeEvent");
        }
        return false;
    }

    public void Clear() => invocationList.Clear();

    public LinkedList<T> CopyToList() => new(invocationList);

    public T[] GetInvocationList() => invocationList.ToArray();

    public static SafeEvent<T>? operator +(SafeEvent<T>? handler, T? call)
    {
        if (call is null) return handler;
        handler ??= new SafeEvent<T>();
        if (!handler.invocationList.Contains(call)) handler.invocationList.AddLast(call);
        return handler;
    }

    public static SafeEvent<T>? operator -(SafeEvent<T>? handler, T? call)
    {
        if (handler is null) return null;
        if (call is not null) handler.invocationList.Remove(call);
        return handler;
    }

    public static implicit operator SafeEvent<T>(T call) => new(call);

    public static implicit operator bool(SafeEvent<T>? e) => e is not null && e.invocationList.Count > 0;
}
