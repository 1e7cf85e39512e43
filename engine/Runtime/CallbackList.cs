/*
 * Keeps the components that want one kind of per-frame callback in an array sorted by order, and
 * calls them in that order. Membership rests on a token stored in the component: zero means not
 * listed, and an entry is live only while its token equals the component's. Remove just zeroes
 * that token, so entries do not shift under a running walk. Additions and compaction wait until
 * the outermost walk has ended.
 */
namespace Engine;

/// <summary>The per-frame callback a <see cref="CallbackList"/> calls.</summary>
internal enum FrameCallback { FixedUpdate, Update, LateUpdate }

/// <summary>
/// Components that receive one per-frame callback, kept sorted by execution order (stable). Removal only
/// invalidates an entry; additions made while the list is being walked join after the walk. The walk reads the
/// component's token and calls its callback directly (it runs for every component every frame).
/// </summary>
internal sealed class CallbackList
{
    private struct Entry { public Component Component; public int Order; public int Token; }

    private Entry[] entries = new Entry[64];
    private int count;
    /// <summary>
    /// Array entries whose token no longer matches. Pending additions are not counted here, because
    /// Remove deletes those outright.
    /// </summary>
    private int stale;
    /// <summary>
    /// A depth, not a flag: a walk started from inside a callback must not apply pending changes
    /// while the outer one still holds a reference into the array.
    /// </summary>
    private int walking;
    private readonly List<Entry> pendingAdds = new();
    private readonly FrameCallback kind;
    /// <summary>
    /// Shared by the lists and only counted up, so a component that is removed and added again gets
    /// a new token and its old entry stays dead.
    /// </summary>
    private static int nextToken;

    public CallbackList(FrameCallback kind) => this.kind = kind;

    private int GetToken(Component c) => kind switch
    {
        FrameCallback.FixedUpdate => c.fixedToken,
        FrameCallback.Update => c.updateToken,
        _ => c.lateToken,
    };

    private void SetToken(Component c, int token)
    {
        switch (kind)
        {
            case FrameCallback.FixedUpdate: c.fixedToken = token; break;
            case FrameCallback.Update: c.updateToken = token; break;
            default: c.lateToken = token; break;
        }
    }

    public int Count => count - stale + pendingAdds.Count;

    public void Add(Component c, int order)
    {
        if (GetToken(c) != 0) return;
        int token = Interlocked.Increment(ref nextToken);
        SetToken(c, token);
        var e = new Entry { Component = c, Order = order, Token = token };
        if (walking > 0) { pendingAdds.Add(e); return; }
        Insert(e);
    }

    public void Remove(Component c)
    {
        int token = GetToken(c);
        if (token == 0) return;
        SetToken(c, 0);
        for (int i = 0; i < pendingAdds.Count; i++)
            if (pendingAdds[i].Token == token) { pendingAdds.RemoveAt(i); return; }
        stale++;
    }

    /// <summary>
    /// Finds the first entry with a greater order, so equal orders keep the sequence in which they
    /// were added: with orders 0, 0, 10, a new 0 goes to index 2.
    /// </summary>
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

    /// <summary>Calls the callback of each live entry whose component has started; one that throws is logged.</summary>
    public void Walk()
    {
        walking++;
        try
        {
            int n = count;
            for (int i = 0; i < n; i++)
            {
                ref var e = ref entries[i];
                var c = e.Component;
                if (GetToken(c) != e.Token || c.destroyed || !c.started) continue;
                try
                {
                    switch (kind)
                    {
                        case FrameCallback.FixedUpdate: c.FixedUpdate(); break;
                        case FrameCallback.Update: c.Update(); break;
                        default: c.LateUpdate(); break;
                    }
                }
                catch (Exception ex)
                {
                    EngineRuntime.ReportCallbackException(c, kind.ToString(), ex);
                }
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0)
        {
            // With 200 entries, 51 stale ones trigger compaction and 50 do not, which keeps the
            // cost of copying rare.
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
            if (GetToken(entries[i].Component) == entries[i].Token) entries[w++] = entries[i];
        Array.Clear(entries, w, count - w);
        count = w;
        stale = 0;
    }
}
