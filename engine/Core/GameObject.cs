/*
 * Ties a named scene object to its component list, its transform and the engine runtime.
 * Construction creates the transform first, registers non-template objects as roots, then adds the
 * requested components. AddComponent reports each new non-transform component to the runtime,
 * except on templates. Hierarchy questions such as active state, scene and parent look-ups follow
 * the transform's parent links, while child look-ups use its depth-first walk. The static finders
 * search the current runtime's objects.
 */
using Engine.Scenes;

namespace Engine;

/// <summary>A scene object: a name, tag, layer, an active flag, a transform and the components on it.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform at index 0, and AddComponent relies on that when a
    /// RectTransform replaces it.
    /// </summary>
    internal readonly List<Component> components = new(4);
    internal Transform transformComponent;
    /// <summary>
    /// Transform.SetParent clears this on a parented object and restores it when the object becomes
    /// a root, so the scene property reads it from the root.
    /// </summary>
    internal Scene? sceneRef;
    internal bool isTemplate;
    internal readonly EngineRuntime? runtimeRef;
    private bool activeSelfFlag = true;
    private string tagName = "Untagged";
    private int layerIndex;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        var rt = EngineRuntime.Current;
        runtimeRef = rt;
        // Without a runtime, or while templates are being built, the object joins no scene and its
        // components are never reported to the runtime.
        isTemplate = rt is null || rt.BuildingTemplates > 0;
        // Any rectangle type in the list makes the first transform a RectTransform, so no
        // replacement is needed later; the loop below then skips transform types.
        bool rect = components.Any(t => typeof(RectTransform).IsAssignableFrom(t));
        transformComponent = rect ? new RectTransform() : new Transform();
        transformComponent.AttachTo(this);
        this.components.Add(transformComponent);
        // Registration comes before the listed components are added, so OnComponentAdded runs for
        // an object that is already registered.
        if (!isTemplate) rt!.RegisterNewRoot(this);
        foreach (var t in components)
        {
            if (typeof(Transform).IsAssignableFrom(t)) continue;
            AddComponent(t);
        }
    }

    /// <summary>Creates an object that belongs to no scene and receives no callbacks (a template).</summary>
    public static GameObject CreateTemplate(string name)
    {
        var rt = EngineRuntime.Current;
        if (rt is null) return new GameObject(name);
        // A counter rather than a flag lets template building nest, and the finally block restores
        // it even if construction throws.
        rt.BuildingTemplates++;
        try { return new GameObject(name); }
        finally { rt.BuildingTemplates--; }
    }

    public Transform transform => transformComponent;
    public GameObject gameObject => this;

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene scene => transformComponent.root.gameObject.sceneRef ?? Scene.Invalid;

    /// <summary>True when the object is a template (not in any scene).</summary>
    public bool IsTemplate => isTemplate;

    public string tag
    {
        get => tagName;
        // Null and empty both become "Untagged", so the stored tag is never null.
        set => tagName = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string t) => tagName == t;

    public int layer
    {
        get => layerIndex;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0 to 31.");
            if (layerIndex == value) return;
            layerIndex = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="layer"/> changes (the physics layer listens).</summary>
    internal static event Action<GameObject>? LayerChanged;

    public bool activeSelf => activeSelfFlag;

    /// <summary>
    /// An object is active only if its own flag and that of each ancestor are set, so the cost
    /// grows with depth.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (destroyed) return false;
            for (var t = transformComponent; t is not null; t = t.parentTransform)
                if (!t.gameObject.activeSelfFlag) return false;
            return true;
        }
    }

    internal void SetActiveSilently(bool value) => activeSelfFlag = value;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed) return;
        // The state is compared before and after because the own flag may not matter: under an
        // inactive parent, switching it leaves both values false and the runtime is not told.
        bool wasActive = activeInHierarchy;
        activeSelfFlag = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive && !isTemplate) EngineRuntime.Current?.OnHierarchyActiveChanged(this, nowActive);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        if (typeof(RectTransform).IsAssignableFrom(type))
        {
            // An existing rectangle is returned as is. Otherwise the new one takes over parent,
            // children and pose from the old transform, which must happen before the references to
            // the old one are overwritten. This path returns without calling OnComponentAdded;
            // ReplaceTransform marks the new transform awoken itself.
            if (transformComponent is RectTransform existing) return existing;
            var rect = (RectTransform)Activator.CreateInstance(type)!;
            rect.ReplaceTransform(transformComponent);
            components[0] = rect;
            transformComponent = rect;
            return rect;
        }
        if (typeof(Transform).IsAssignableFrom(type)) return transformComponent;
        // GetComponent also matches derived types, so an instance of a subclass already on the
        // object is returned too.
        if (Attribute.IsDefined(type, typeof(DisallowMultipleComponentAttribute)) && GetComponent(type) is { } already)
            return already;
        var c = (Component)Activator.CreateInstance(type)!;
        c.AttachTo(this);
        // The component is listed before its requirements are resolved, so two types that require
        // each other find one another instead of recursing forever.
        components.Add(c);
        foreach (RequireComponentAttribute req in type.GetCustomAttributes(typeof(RequireComponentAttribute), true))
            foreach (var rtype in req.Types)
                if (GetComponent(rtype) is null) AddComponent(rtype);
        // Required components were added by nested calls above, so the runtime hears of them
        // before it hears of this one.
        if (!isTemplate) EngineRuntime.Require().OnComponentAdded(c);
        return c;
    }

    /// <summary>
    /// The first match in list order wins. T may be an interface, since matching is by type test.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The result is null when the method returns false, despite the non-nullable out type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // The caller's list is emptied first, which lets one list be reused without allocating an
        // array.
        results.Clear();
        foreach (var c in components)
            if (!c.destroyed && c is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        T? found = null;
        transformComponent.VisitDepthFirst(t =>
        {
            // The walk already skips objects whose own flag is off; this check covers a start
            // object below an inactive ancestor, where nothing can match, so the walk ends.
            if (!includeInactive && !t.gameObject.activeInHierarchy) return false;
            found = t.gameObject.GetComponent<T>();
            return found is null;
        }, includeInactive);
        return found;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        transformComponent.VisitDepthFirst(t =>
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) return true;
            foreach (var c in t.gameObject.components)
                if (!c.destroyed && c is T x) list.Add(x);
            return true;
        }, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transformComponent; t is not null; t = t.parentTransform)
        {
            // Skipping continues upwards: if the child is off but its parent is on, the parent is
            // still searched.
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            if (t.gameObject.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transformComponent; t is not null; t = t.parentTransform)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            foreach (var c in t.gameObject.components)
                if (!c.destroyed && c is T x) list.Add(x);
        }
        return list.ToArray();
    }

    internal IReadOnlyList<Component> Components => components;

    // ---- scene-wide look-ups ----

    /// <summary>The first active object with this name, in scene load order.</summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            foreach (var root in EngineRuntime.Require().AllRoots())
            {
                if (!root.gameObject.activeInHierarchy) continue;
                // "Car/Body/Hood" splits into root name "Car" and remaining path "Body/Hood". If
                // the path fails under one root, later roots of the same name are still tried.
                var first = name.Split('/', 2);
                if (root.name != first[0]) continue;
                var t = root.Find(first[1]);
                if (t is not null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
            return null;
        }
        GameObject? hit = null;
        EngineRuntime.Require().VisitAll(t =>
        {
            if (t.gameObject.name == name) { hit = t.gameObject; return false; }
            return true;
        }, includeInactive: false);
        return hit;
    }

    /// <summary>
    /// The whole walk finishes before the first match is taken.
    /// </summary>
    public static GameObject? FindWithTag(string tag) => FindGameObjectsWithTag(tag).FirstOrDefault();

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        EngineRuntime.Require().VisitAll(t =>
        {
            if (t.gameObject.tagName == tag) list.Add(t.gameObject);
            return true;
        }, includeInactive: false);
        return list.ToArray();
    }
}
