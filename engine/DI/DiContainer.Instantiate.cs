namespace Engine.DI;

public sealed partial class DiContainer
{
    /// <summary>
    /// Copies a template (an object or one of its components) and injects every component of the copy before any
    /// of them wakes. The copy is a child of <paramref name="parent"/>, or a root object of the active scene.
    /// When injection fails, the copy is destroyed at once and the error reaches the caller.
    /// </summary>
    public GameObject InstantiatePrefab(EngineObject prefab, Transform? parent = null) => InstantiatePrefabCore(prefab, parent, null);

    /// <summary>As <see cref="InstantiatePrefab(EngineObject, Transform?)"/>, placed at a world position and rotation.</summary>
    public GameObject InstantiatePrefab(EngineObject prefab, Vector3 position, Quaternion rotation, Transform? parent = null)
        => InstantiatePrefabCore(prefab, parent, (position, rotation));

    /// <summary>Copies a template with injection and returns the copy's first <typeparamref name="T"/> component (at its root or below).</summary>
    public T InstantiatePrefabForComponent<T>(EngineObject prefab, Transform? parent = null) where T : class
        => ComponentOfCopy<T>(InstantiatePrefab(prefab, parent));

    public T InstantiatePrefabForComponent<T>(EngineObject prefab, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class
        => ComponentOfCopy<T>(InstantiatePrefab(prefab, position, rotation, parent));

    /// <summary>Copies the template registered at a resource path with injection; fails naming the path when there is none.</summary>
    public GameObject InstantiatePrefabResource(string resourcePath, Transform? parent = null)
    {
        var template = Resources.Load<GameObject>(resourcePath)
            ?? throw new InjectionException($"No template at resource path '{resourcePath}'.");
        return InstantiatePrefab(template, parent);
    }

    /// <summary>As <see cref="InstantiatePrefabResource"/>, returning the copy's first <typeparamref name="T"/> component.</summary>
    public T InstantiatePrefabResourceForComponent<T>(string resourcePath, Transform? parent = null) where T : class
        => ComponentOfCopy<T>(InstantiatePrefabResource(resourcePath, parent));

    private static T ComponentOfCopy<T>(GameObject copy) where T : class
        => copy.GetComponent<T>() ?? copy.GetComponentInChildren<T>(true)
           ?? throw new InjectionException($"The copy '{copy.name}' has no {TypeName(typeof(T))} component.");

    private GameObject InstantiatePrefabCore(EngineObject prefab, Transform? parent, (Vector3 pos, Quaternion rot)? pose)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        if (prefab is not GameObject && prefab is not Component)
            throw new ArgumentException($"'{prefab.name}' is not an object template.", nameof(prefab));
        GameObject? copy = null;
        try
        {
            EngineObject.Instantiate(prefab, parent, go =>
            {
                copy = go;
                if (pose is { } p) go.transform.SetPositionAndRotation(p.pos, p.rot);
                InjectGameObject(go);
            });
        }
        catch
        {
            if (copy is not null) EngineObject.DestroyImmediate(copy);
            throw;
        }
        return copy!;
    }

    /// <summary>Adds a <typeparamref name="T"/> to <paramref name="gameObject"/>, injected before its Awake.</summary>
    public T InstantiateComponent<T>(GameObject gameObject, params object[] extraArgs) where T : Component
        => (T)InstantiateComponent(typeof(T), gameObject, extraArgs);

    public Component InstantiateComponent(Type componentType, GameObject gameObject, params object[] extraArgs)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (!typeof(Component).IsAssignableFrom(componentType)) throw new ArgumentException($"'{TypeName(componentType)}' is not a component type.", nameof(componentType));
        var rt = EngineRuntime.Require();
        Component? added = null;
        rt.AwakeSuspended++;
        try
        {
            added = gameObject.AddComponent(componentType);
            Inject(added, extraArgs);
        }
        catch
        {
            if (added is not null) EngineObject.DestroyImmediate(added);
            throw;
        }
        finally
        {
            rt.AwakeSuspended--;
        }
        rt.FlushPendingAwake();
        return added;
    }

    /// <summary>A new root object of the active scene named <paramref name="name"/> holding one injected <typeparamref name="T"/>.</summary>
    public T InstantiateComponentOnNewGameObject<T>(string? name = null, params object[] extraArgs) where T : Component
    {
        var rt = EngineRuntime.Require();
        GameObject go;
        rt.AwakeSuspended++;
        try { go = new GameObject(name ?? typeof(T).Name); }
        finally { rt.AwakeSuspended--; }
        return InstantiateComponent<T>(go, extraArgs);
    }
}
