namespace Kavra.SceneManagement;

public abstract partial class SceneLoaderBase
{
    /// <summary>Appends a loadable for the next change when it is not done (a second registration is held twice).</summary>
    public static void AddLoadable(ILoadable? loadable)
    {
        if (loadable is null || loadable.isDone) return;
        S.loaddable_list.Add(loadable);
    }

    public static void RemoveLoadable(ILoadable? loadable)
    {
        if (loadable is null || loadable.isDone) return;
        RemoveLoadable(loadable.identifier);
    }

    /// <summary>Disposes and removes every entry with this identifier.</summary>
    public static void RemoveLoadable(string? identifier)
    {
        if (string.IsNullOrEmpty(identifier)) return;
        var list = S.loaddable_list;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var l = list[i];
            if (l is null || l.identifier != identifier) continue;
            try { l.Dispose(); }
            catch (Exception e) { Channel.Exception("Loadable", e); }
            list.Remove(l);
        }
    }

    public static T? FindLoadable<T>() where T : class
    {
        foreach (var l in S.loaddable_list) if (l is T t) return t;
        return null;
    }

    /// <summary>Whether any registered loadable is not done; when none is, the registry is emptied.</summary>
    public static bool IsResourcesAreWaiting()
    {
        var list = S.loaddable_list;
        foreach (var l in list) if (l is not null && !l.isDone) return true;
        if (list.Count > 0) list.Clear();
        return false;
    }

    /// <summary>A runner for the waiting loadables, or null when nothing waits.</summary>
    public static IEnumerator? LoadResourcesAction()
    {
        if (!IsResourcesAreWaiting())
        {
            Channel.Log("Not found waiting respurces for target scene");
            return null;
        }
        return new LoadResources(S.loaddable_list);
    }

    internal static IReadOnlyList<ILoadable> LoadablesList => S.loaddable_list;
}
