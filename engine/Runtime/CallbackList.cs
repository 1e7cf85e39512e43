namespace Engine;

/// <summary>
/// Components that receive one per-frame callback, kept sorted by execution order (stable). Removal only
/// invalidates an entry; additions made while the list is being walked join after the walk.
/// </summary>
internal sealed class CallbackList
{
    private struct Entry { public Component Component; public int Order; public int Token; }

    private Entry[] entries = new Entry[64];
    private int count;
    private int stale;
    private int walking;
    private readonly List<Entry> pendingAdds = new();
    private readonly Func<Component, int> getToken;
    private readonly Action<Component, int> setToken;
    private static int nextToken;

    public CallbackList(Func<Component, int> getToken, Action<Component, int> setToken)
    {
        this.getToken = getToken;
        this.setToken = setToken;
    }

    public int Count => count - stale + pendingAdds.Count;

    public void Add(Component c, int order)
    {
        if (getToken(c) != 0) return;
        int token = Interlocked.Increment(ref nextToken);
        setToken(c, token);
        var e = new Entry { Component = c, Order = order, Token = token };
        if (walking > 0) { pendingAdds.Add(e); return; }
        Insert(e);
    }

    public void Remove(Component c)
    {
        int token = getToken(c);
        if (token == 0) return;
        setToken(c, 0);
        for (int i = 0; i < pendingAdds.Count; i++)
            if (pendingAdds[i].Token == token) { pendingAdds.RemoveAt(i); return; }
        stale++;
    }

    private void Insert(Entry e)
    {
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        if (count == 0 || entries[count - 1].Order <= e.Order) { entries[count++] = e; return; }
        int lo = 0, hi = count;
        while (lo < hi) { int mid = (lo + hi) >> 1; if (entries[mid].Order <= e.Order) lo = mid + 1; else hi = mid; }
        Array.Copy(entries, lo, entries, lo + 1, count - lo);
        entries[lo] = e;
        count++;
    }

    /// <summary>Calls <paramref name="call"/> for each live entry whose component passes <paramref name="ready"/>.</summary>
    public void Walk(Action<Component> call, Func<Component, bool> ready)
    {
        walking++;
        try
        {
            int n = count;
            for (int i = 0; i < n; i++)
            {
                ref var e = ref entries[i];
                var c = e.Component;
                if (getToken(c) != e.Token || c.destroyed || !ready(c)) continue;
                call(c);
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0)
        {
            if (stale > 32 && stale > count / 4) Compact();
            if (pendingAdds.Count > 0)
            {
                foreach (var e in pendingAdds) Insert(e);
                pendingAdds.Clear();
            }
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
            if (getToken(entries[i].Component) == entries[i].Token) entries[w++] = entries[i];
        Array.Clear(entries, w, count - w);
        count = w;
        stale = 0;
    }
}
