/*
 * Keeps track of the loaded scenes and their root objects, and carries out scene loads and
 * unloads. Requests are only queued when made; ProcessSceneRequests runs them near the end of the
 * frame, unloads first, when no update pass is under way. LoadNow runs the scene's registered
 * builder with Awake held back, then wakes the components and raises the loaded event. Each root
 * belongs to one scene through sceneRef, and that scene's roots list gives its position.
 */
using Engine.Scenes;

namespace Engine;

public sealed partial class EngineRuntime
{
    internal readonly List<Scene> LoadedScenes = new();
    internal Scene? ActiveScene;
    /// <summary>
    /// Not a member of LoadedScenes, which is why single loads and unload requests leave its
    /// objects alone.
    /// </summary>
    internal readonly Scene PersistentScene = new("DontDestroyOnLoad", -1) { isLoaded = true };
    /// <summary>
    /// Set only while a builder runs, so that new roots join that scene even if another one is
    /// active.
    /// </summary>
    private Scene? buildingScene;
    internal Action<Scene, LoadSceneMode>? SceneLoadedHandlers;
    internal Action<Scene>? SceneUnloadedHandlers;
    internal Action<Scene, Scene>? ActiveSceneChangedHandlers;

    private sealed class LoadRequest
    {
        public required string Name;
        public required int BuildIndex;
        public required LoadSceneMode Mode;
        /// <summary>
        /// Null marks a synchronous load, which has no progress and runs as soon as it reaches the
        /// head of the queue.
        /// </summary>
        public AsyncOperation? Operation;
        public int FramesWaited;
    }

    private readonly List<LoadRequest> loadRequests = new();
    private readonly List<(Scene scene, AsyncOperation op)> unloadRequests = new();

    // ---- roots ----
    internal void RegisterNewRoot(GameObject go)
    {
        var scene = buildingScene ?? ActiveScene ?? EnsureActiveScene();
        go.sceneRef = scene;
        scene.roots.Add(go);
    }

    /// <summary>
    /// Gives roots created before any scene is loaded a home. The active scene changes here without
    /// raising the change event.
    /// </summary>
    private Scene EnsureActiveScene()
    {
        var s = new Scene("Untitled", -1) { isLoaded = true };
        LoadedScenes.Add(s);
        ActiveScene = s;
        return s;
    }

    /// <summary>
    /// Leaves sceneRef as it was; callers that move the root set it afterwards.
    /// </summary>
    internal void RemoveRoot(GameObject go) => go.sceneRef?.roots.Remove(go);

    internal void AddRoot(GameObject go, Scene? scene)
    {
        scene ??= ActiveScene ?? EnsureActiveScene();
        go.sceneRef = scene;
        if (!scene.roots.Contains(go)) scene.roots.Add(go);
    }

    /// <summary>
    /// Gives 0 for an object without a scene, but -1 for one whose scene does not list it as a
    /// root.
    /// </summary>
    internal int RootIndex(GameObject go) => go.sceneRef?.roots.IndexOf(go) ?? 0;

    internal void SetRootIndex(GameObject go, int index)
    {
        var roots = go.sceneRef?.roots;
        if (roots is null) return;
        roots.Remove(go);
        // The count is read after the removal, so the index refers to the list without this
        // object: among 3 roots, index 5 is clamped to 2, the last place.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>
    /// Moves the whole tree, so calling it on a child also keeps the child's root and siblings.
    /// Templates and trees that are already persistent are left as they are.
    /// </summary>
    internal void MoveToPersistentScene(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (root.isTemplate || ReferenceEquals(root.sceneRef, PersistentScene)) return;
        if (!ReferenceEquals(root, go)) Debug.LogWarning("DontDestroyOnLoad only works for root objects; keeping the whole tree of '" + root.name + "'.");
        RemoveRoot(root);
        root.sceneRef = PersistentScene;
        PersistentScene.roots.Add(root);
    }

    internal void MoveRootToScene(GameObject go, Scene scene)
    {
        if (go.transform.parent is not null) throw new ArgumentException("Only root objects can move between scenes.", nameof(go));
        if (!scene.IsValid() || !scene.isLoaded) throw new ArgumentException("The target scene is not loaded.", nameof(scene));
        RemoveRoot(go);
        go.sceneRef = scene;
        scene.roots.Add(go);
    }

    /// <summary>Root objects: the persistent scene first, then the loaded scenes in load order.</summary>
    internal IEnumerable<Transform> AllRoots()
    {
        foreach (var r in PersistentScene.roots.ToArray()) if (!r.destroyed) yield return r.transform;
        foreach (var s in LoadedScenes.ToArray())
            foreach (var r in s.roots.ToArray()) if (!r.destroyed) yield return r.transform;
    }

    /// <summary>
    /// A visitor that returns false ends the walk over all scenes, not just the current root.
    /// </summary>
    internal void VisitAll(Func<Transform, bool> visitor, bool includeInactive)
    {
        foreach (var root in AllRoots())
            if (!root.VisitDepthFirst(visitor, includeInactive)) return;
    }

    // ---- requests ----
    internal AsyncOperation? RequestLoad(string name, LoadSceneMode mode, bool async, int buildIndex = -2)
    {
        int index = SceneRegistry.IndexOf(name ?? "");
        if (index < 0)
        {
            Debug.LogError(buildIndex >= -1 && string.IsNullOrEmpty(name)
                ? $"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list."
                : $"Scene '{name}' couldn't be loaded because it has not been added to the build list.");
            return null;
        }
        var req = new LoadRequest { Name = name!, BuildIndex = index, Mode = mode, Operation = async ? new AsyncOperation() : null };
        loadRequests.Add(req);
        return req.Operation;
    }

    internal AsyncOperation? RequestUnload(Scene scene)
    {
        if (!scene.IsValid() || !LoadedScenes.Contains(scene))
        {
            Debug.LogError("Scene to unload is invalid or not loaded.");
            return null;
        }
        // Unloads already queued are counted as done, so that one scene remains: with 2 loaded and
        // 1 queued, a further request is refused.
        if (LoadedScenes.Count - unloadRequests.Count <= 1)
        {
            Debug.LogError($"Unloading the last loaded scene '{scene.name}' is not supported.");
            return null;
        }
        var op = new AsyncOperation();
        unloadRequests.Add((scene, op));
        return op;
    }

    /// <summary>
    /// The new scene is loaded but not made active, and no event is raised.
    /// </summary>
    internal Scene CreateEmptyScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (LoadedScenes.Any(s => s.name == name)) throw new ArgumentException($"A scene named '{name}' is already loaded.", nameof(name));
        var s = new Scene(name, -1) { isLoaded = true };
        LoadedScenes.Add(s);
        return s;
    }

    internal bool SetActiveScene(Scene scene)
    {
        if (!scene.IsValid() || !scene.isLoaded || ReferenceEquals(scene, PersistentScene)) return false;
        if (ReferenceEquals(ActiveScene, scene)) return true;
        var old = ActiveScene ?? Scene.Invalid;
        // Assigned before the event, so handlers that read ActiveScene see the new one. Selecting
        // the scene that is already active succeeds without an event.
        ActiveScene = scene;
        RaiseSafely(() => ActiveSceneChangedHandlers?.Invoke(old, scene));
        return true;
    }

    /// <summary>End-of-frame step: advances asynchronous loads, activates those allowed, runs unloads and sync loads.</summary>
    internal void ProcessSceneRequests()
    {
        if (unloadRequests.Count > 0)
        {
            // Copied and cleared first, so an unload requested by a callback waits for the next
            // call.
            var batch = unloadRequests.ToArray();
            unloadRequests.Clear();
            foreach (var (scene, op) in batch)
            {
                UnloadNow(scene);
                op.Complete();
            }
        }
        // Requests activate in order: one held at 0.9 keeps those behind it waiting.
        while (loadRequests.Count > 0)
        {
            var req = loadRequests[0];
            if (req.Operation is { } op)
            {
                req.FramesWaited++;
                // Progress goes 0.3, 0.6, 0.9 over three calls, so an asynchronous load activates
                // on the third at the earliest, and stays at 0.9 while activation is not allowed.
                op.progress = MathF.Min(0.9f, req.FramesWaited * 0.3f);
                if (op.progress < 0.9f || !op.allowSceneActivation) break;
            }
            // Taken off the queue before loading, because callbacks during the load may queue
            // further requests.
            loadRequests.RemoveAt(0);
            LoadNow(req.Name, req.BuildIndex, req.Mode);
            req.Operation?.Complete();
        }
        // Starts at 1 because the head was advanced above. Requests behind it gain progress while
        // they wait, so two loads queued together can both activate in the third call.
        for (int i = 1; i < loadRequests.Count; i++)
            if (loadRequests[i].Operation is { } later) later.progress = MathF.Min(0.9f, ++loadRequests[i].FramesWaited * 0.3f);
    }

    /// <summary>Builds a registered scene now (single: after destroying every non-persistent scene).</summary>
    internal Scene LoadNow(string name, int buildIndex, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in LoadedScenes.ToArray()) UnloadNow(s, force: true);
        }
        var scene = new Scene(name, buildIndex) { isLoaded = true };
        LoadedScenes.Add(scene);
        // The scene becomes active before its builder runs, so handlers of this event see it still
        // empty.
        if (mode == LoadSceneMode.Single) { var old = ActiveScene ?? Scene.Invalid; ActiveScene = scene; TimeState.levelLoadTime = TimeState.time; RaiseSafely(() => ActiveSceneChangedHandlers?.Invoke(old, scene)); }

        var previousBuilding = buildingScene;
        buildingScene = scene;
        // A counter, so a load nested in a builder does not release Awake early; only the
        // outermost load flushes.
        AwakeSuspended++;
        try
        {
            SceneRegistry.BuilderAt(buildIndex)(scene);
        }
        catch (Exception ex)
        {
            // A failed build is logged and the load goes on: objects made so far stay, are woken,
            // and the loaded event is still raised.
            Debug.LogException(new InvalidOperationException($"Building scene '{name}' failed: {ex.Message}", ex));
        }
        finally
        {
            AwakeSuspended--;
            buildingScene = previousBuilding;
        }
        // Must follow the decrement above, or it would return at once. Handlers of the loaded
        // event therefore find components awake and enabled, with Start left to RunStarts.
        FlushPendingAwake();
        RaiseSafely(() => SceneLoadedHandlers?.Invoke(scene, mode));
        return scene;
    }

    /// <summary>
    /// With force, as in a single load, no substitute active scene is picked, since the remaining
    /// scenes are about to go too. Otherwise the first scene still loaded takes over.
    /// </summary>
    private void UnloadNow(Scene scene, bool force = false)
    {
        if (!LoadedScenes.Contains(scene)) return;
        foreach (var root in scene.roots.ToArray()) DestroyNow(root);
        scene.roots.Clear();
        scene.isLoaded = false;
        LoadedScenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            ActiveScene = null;
            if (!force && LoadedScenes.Count > 0) SetActiveScene(LoadedScenes[0]);
        }
        foreach (var s in SystemsSnapshot()) s.SceneUnloaded(scene);
        RaiseSafely(() => SceneUnloadedHandlers?.Invoke(scene));
    }

    /// <summary>
    /// Keeps a throwing handler from breaking the load or unload in progress; handlers after it in
    /// the same delegate are not called for that event.
    /// </summary>
    private static void RaiseSafely(Action a)
    {
        try { a(); }
        catch (Exception ex) { Debug.LogException(ex); }
    }
}
