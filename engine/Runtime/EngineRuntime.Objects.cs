/*
 * Drives components through their life: Awake, OnEnable, Start, the per-frame callbacks, OnDisable
 * and OnDestroy. A new component is woken at once if its object is active, or parked in
 * pendingAwake while a scene is being built. Enable puts it in the callback lists and the start
 * queue, and RunStarts later marks it started, without which the lists skip it. Destroy requests
 * collect in a queue until FlushDestroys, while DestroyNow acts immediately. The flags awoken,
 * enabledCalled, started and destroyed on the component guard each step against running twice.
 */
using Engine.Scenes;

namespace Engine;

public sealed partial class EngineRuntime
{
    private readonly CallbackList fixedList = new(FrameCallback.FixedUpdate);
    private readonly CallbackList updateList = new(FrameCallback.Update);
    private readonly CallbackList lateList = new(FrameCallback.LateUpdate);
    private List<Component> startQueue = new();
    /// <summary>
    /// Empty between calls of RunStarts. The two lists trade places there, so a Start that enables
    /// further components adds to one list while the other is being iterated.
    /// </summary>
    private List<Component> startSwap = new();
    private readonly List<Component> appEventListeners = new();
    /// <summary>
    /// The time is a reading of the scaled game clock, so a pending delay does not run down while
    /// the time scale is zero.
    /// </summary>
    private readonly List<(EngineObject obj, double at)> delayedDestroys = new();
    private readonly List<EngineObject> destroyQueue = new();

    /// <summary>While above 0, Awake and OnEnable of new components wait (a scene is being built).</summary>
    internal int AwakeSuspended;
    private readonly List<Component> pendingAwake = new();

    /// <summary>
    /// Counts registrations, not components: one with both Update and LateUpdate adds 2.
    /// </summary>
    internal int ComponentsInUpdateLists => updateList.Count + fixedList.Count + lateList.Count;

    /// <summary>
    /// A component on an inactive object gets nothing here; OnHierarchyActiveChanged wakes it when
    /// the object becomes active.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        if (AwakeSuspended > 0) { pendingAwake.Add(c); return; }
        if (!c.gameObject.activeInHierarchy) return;
        WakeAndEnable(c);
    }

    private void WakeAndEnable(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            // Set before the call, so that toggling the object or component inside Awake cannot
            // run Awake a second time.
            c.awoken = true;
            Invoke(c, static x => x.Awake(), "Awake");
        }
        // Awake may have destroyed the component or deactivated its object, so both are checked
        // again before enabling.
        if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        Enable(c);
    }

    /// <summary>Runs the deferred Awake / OnEnable of a finished scene build, in execution order.</summary>
    internal void FlushPendingAwake()
    {
        if (AwakeSuspended > 0 || pendingAwake.Count == 0) return;
        // Work on a copy, since the callbacks may change pendingAwake. Components on inactive
        // objects are dropped from the batch and woken later, when their object is activated.
        var batch = pendingAwake.ToList();
        pendingAwake.Clear();
        var ordered = batch.Select((c, i) => (c, i)).OrderBy(x => x.c.Info.Order).ThenBy(x => x.i).Select(x => x.c);
        foreach (var c in ordered)
            if (!c.destroyed && c.gameObject.activeInHierarchy) WakeAndEnable(c);
    }

    /// <summary>
    /// Does nothing if the component is already enabled, so callers need not check. Registration
    /// comes before OnEnable, so a component that turns itself off inside OnEnable is taken out
    /// again by Disable.
    /// </summary>
    private void Enable(Component c)
    {
        if (c.enabledCalled || !c.enabled || c.destroyed || c is Transform) return;
        c.enabledCalled = true;
        var info = c.Info;
        if (info.HasFixedUpdate) fixedList.Add(c, info.Order);
        if (info.HasUpdate) updateList.Add(c, info.Order);
        if (info.HasLateUpdate) lateList.Add(c, info.Order);
        if (info.HasApplicationEvents && !appEventListeners.Contains(c)) appEventListeners.Add(c);
        if (info.HasGUI) GetSystem<GuiSystem>().Register(c);
        if (info.HasDrawGizmos) GetSystem<DebugLines>().Register(c);
        // Disable leaves the queue alone, so a component toggled before its Start can be queued
        // twice; RunStarts skips the second entry because started is set by then.
        if (!c.started) startQueue.Add(c);
        Invoke(c, static x => x.OnEnable(), "OnEnable");
    }

    /// <summary>
    /// Undoes Enable, and only if Enable ran, so OnDisable is paired with an earlier OnEnable call.
    /// Tasks are not stopped here; callers that need that call Tasks.StopAll themselves.
    /// </summary>
    private void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        fixedList.Remove(c);
        updateList.Remove(c);
        lateList.Remove(c);
        appEventListeners.Remove(c);
        if (c.Info.HasGUI) FindSystem<GuiSystem>()?.Unregister(c);
        if (c.Info.HasDrawGizmos) FindSystem<DebugLines>()?.Unregister(c);
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // Before Awake the flag needs no action, because WakeAndEnable ends in Enable, which reads
        // it.
        if (!c.awoken) return;
        if (c.enabled) { if (c.gameObject.activeInHierarchy) Enable(c); }
        else Disable(c);
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool nowActive)
    {
        var affected = new List<GameObject>();
        // Objects whose own flag is off keep their state when an ancestor changes.
        static void Collect(Transform t, List<GameObject> into)
        {
            into.Add(t.gameObject);
            foreach (var c in t.children)
                if (!c.destroyed && c.gameObject.activeSelf) Collect(c, into);
        }
        // The affected objects are gathered before any callback runs, so callbacks that change the
        // tree do not disturb the walk.
        Collect(go.transform, affected);
        if (nowActive)
        {
            foreach (var o in affected)
            {
                // An earlier callback in this loop may have destroyed or deactivated this object.
                if (o.destroyed || !o.activeInHierarchy) continue;
                foreach (var c in o.components.ToArray())
                {
                    if (c is Transform) continue;
                    // During a scene build the component waits for FlushPendingAwake; the Contains
                    // check prevents a double entry when it was already parked on being added.
                    if (AwakeSuspended > 0 && !c.awoken) { if (!pendingAwake.Contains(c)) pendingAwake.Add(c); continue; }
                    WakeAndEnable(c);
                }
            }
        }
        else
        {
            foreach (var o in affected)
                foreach (var c in o.components.ToArray())
                {
                    if (c is Transform) continue;
                    Disable(c);
                    Tasks.StopAll(c);
                }
        }
    }

    internal void NotifyParentChanged(Transform t)
    {
        foreach (var c in t.gameObject.components.ToArray())
            if (c.awoken && !c.destroyed && c is not Transform) Invoke(c, static x => x.OnTransformParentChanged(), "OnTransformParentChanged");
    }

    /// <summary>
    /// Logs an exception instead of passing it on, so a failing callback does not stop the
    /// remaining components or leave the caller's bookkeeping half done.
    /// </summary>
    internal static void Invoke(Component c, Action<Component> callback, string what)
    {
        try { callback(c); }
        catch (Exception ex)
        {
            ReportCallbackException(c, what, ex);
        }
    }

    internal static void ReportCallbackException(Component c, string what, Exception ex) =>
        Debug.LogException(new CallbackException($"{c.GetType().Name}.{what} on '{SafeName(c)}' threw: {ex.Message}", ex));

    private static string SafeName(Component c)
    {
        try { return c.name; } catch { return "?"; }
    }

    // ---- start and per-frame passes ----
    internal void RunStarts()
    {
        // Loops until nothing new is queued, so components enabled by a Start get their own Start
        // within the same call, before the pass that follows.
        while (startQueue.Count > 0)
        {
            (startQueue, startSwap) = (startSwap, startQueue);
            var batch = startSwap;
            // Sorting is skipped when every order is 0, as the queue is then already in the right
            // sequence. The index as second key keeps equal orders in queue order.
            if (batch.Count > 1 && batch.Any(x => x.Info.Order != 0))
            {
                var sorted = batch.Select((c, i) => (c, i)).OrderBy(x => x.c.Info.Order).ThenBy(x => x.i).Select(x => x.c).ToList();
                batch.Clear(); batch.AddRange(sorted);
            }
            foreach (var c in batch)
            {
                // A component disabled since it was queued is dropped here; Enable queues it
                // again, because started is still false.
                if (c.started || c.destroyed || !c.enabledCalled) continue;
                c.started = true;
                Invoke(c, static x => x.Start(), "Start");
            }
            batch.Clear();
        }
    }

    internal void RunFixedUpdate() => fixedList.Walk();
    internal void RunUpdate() => updateList.Walk();
    internal void RunLateUpdate() => lateList.Walk();

    // ---- application events ----
    internal void SendApplicationPause(bool paused)
    {
        // Iterates over a copy and checks each component again, since an earlier callback may
        // disable or destroy a later listener. Listeners are called in the order they were
        // enabled, not by execution order.
        foreach (var c in appEventListeners.ToArray())
            if (!c.destroyed && c.enabledCalled) Invoke(c, x => x.OnApplicationPause(paused), "OnApplicationPause");
    }

    internal void SendApplicationFocus(bool focused)
    {
        foreach (var c in appEventListeners.ToArray())
            if (!c.destroyed && c.enabledCalled) Invoke(c, x => x.OnApplicationFocus(focused), "OnApplicationFocus");
    }

    internal void SendApplicationQuit()
    {
        foreach (var c in appEventListeners.ToArray())
            if (!c.destroyed && c.enabledCalled) Invoke(c, static x => x.OnApplicationQuit(), "OnApplicationQuit");
    }

    // ---- destruction ----
    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform)
        {
            Debug.LogError("Destroying a transform is not allowed; destroy its object instead.");
            return;
        }
        if (delay > 0f) delayedDestroys.Add((obj, TimeState.time + delay));
        else if (!destroyQueue.Contains(obj)) destroyQueue.Add(obj);
    }

    internal void FlushDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be checked.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
                if (delayedDestroys[i].at <= TimeState.time + 1e-9)
                {
                    if (!destroyQueue.Contains(delayedDestroys[i].obj)) destroyQueue.Add(delayedDestroys[i].obj);
                    delayedDestroys.RemoveAt(i);
                }
        }
        // An OnDestroy may schedule more objects without delay; the loop destroys those in the
        // same flush.
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    /// <summary>
    /// Repeated calls on a destroyed object do nothing. A transform stands for its whole object,
    /// and a single component is also taken off its object's list. Without a current runtime,
    /// objects are marked destroyed but no component callbacks run.
    /// </summary>
    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed) return;
        var rt = Current;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go, rt);
                break;
            case Transform t:
                DestroyGameObject(t.gameObject, rt);
                break;
            case Component c:
                DestroyComponent(c, rt);
                c.gameObject.components.Remove(c);
                break;
            default:
                obj.destroyed = true;
                (obj as IDisposable)?.Dispose();
                break;
        }
    }

    /// <summary>
    /// OnDisable comes before OnDestroy, and OnDestroy runs only for a component that had its
    /// Awake. The destroyed flag is set last, so the component still counts as alive inside both
    /// callbacks. Templates are only marked.
    /// </summary>
    private static void DestroyComponent(Component c, EngineRuntime? rt)
    {
        if (c.destroyed) return;
        if (rt is not null && !c.gameObject.isTemplate)
        {
            rt.Disable(c);
            rt.Tasks.StopAll(c);
            if (c.awoken) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            rt.startQueue.Remove(c);
            rt.pendingAwake.Remove(c);
        }
        c.destroyed = true;
    }

    private static void DestroyGameObject(GameObject go, EngineRuntime? rt)
    {
        if (go.destroyed) return;
        // Children first are disabled together with their parent; OnDestroy runs parent first, like a tree walk.
        var all = new List<GameObject>();
        go.transform.VisitDepthFirst(t => { all.Add(t.gameObject); return true; }, includeInactive: true);
        if (rt is not null && !go.isTemplate)
        {
            // The whole tree is disabled before the first OnDestroy, so no OnDestroy meets a
            // component of this tree that is still enabled from before. The Disable inside
            // DestroyComponent then finds nothing left to do.
            foreach (var o in all)
                foreach (var c in o.components.ToArray())
                    if (c is not Transform) { rt.Disable(c); rt.Tasks.StopAll(c); }
            foreach (var o in all)
                foreach (var c in o.components.ToArray())
                    if (c is not Transform) DestroyComponent(c, rt);
        }
        // Also covers the transforms, which the loops above pass over, and the components of
        // templates.
        foreach (var o in all)
        {
            foreach (var c in o.components) c.destroyed = true;
            o.destroyed = true;
        }
        var t0 = go.transform;
        // Only the top object is unlinked; its descendants stay attached to one another and are
        // reached by nobody walking the live tree.
        if (t0.parentTransform is not null) t0.parentTransform.children.Remove(t0);
        else rt?.RemoveRoot(go);
    }

    // ---- queries ----
    internal IEnumerable<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        VisitAll(t =>
        {
            foreach (var c in t.gameObject.components)
                if (!c.destroyed && c is T x && (includeInactive || c is Transform || c.enabled)) list.Add(x);
            return true;
        }, includeInactive);
        // A game object is not a component, so the first walk cannot find one; a second walk
        // collects the objects themselves.
        if (typeof(T) == typeof(GameObject))
        {
            list.Clear();
            VisitAll(t => { list.Add((t.gameObject as T)!); return true; }, includeInactive);
        }
        return list;
    }
}

/// <summary>An exception thrown by a component callback, logged with the component's name.</summary>
public sealed class CallbackException(string message, Exception inner) : Exception(message, inner);
