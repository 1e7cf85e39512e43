using Engine;

namespace Kavra;

/// <summary>
/// A lazily created singleton service component ("agent") on the persistent "ServiceContainer". The first
/// instance becomes the agent; a second instance removes its own component when it wakes. Main thread only.
/// </summary>
public abstract class AgentObject<T> : Component where T : AgentObject<T>
{
    private sealed class Slot { public T? agent; }

    /// <summary>The current instance; a plain reference test (null or not), not the engine's validity test.</summary>
    protected static T? agent
    {
        get => RuntimeLocal<Slot>.Value.agent;
        set => RuntimeLocal<Slot>.Value.agent = value;
    }

    /// <summary>The current agent; may be null, never creates it.</summary>
    public static T? Instance => agent;

    protected sealed override void Awake()
    {
        if (agent is not null && !ReferenceEquals(agent, this))
        {
            EngineObject.Destroy(this);
            return;
        }
        agent = (T)this;
        OnAgentAwake();
    }

    /// <summary>Runs once when this instance has become the agent.</summary>
    protected virtual void OnAgentAwake() { }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(agent, this)) agent = null;
    }

    /// <summary>Makes sure the agent exists, adding it to the container when it does not.</summary>
    protected static void CheckAgent()
    {
        if (agent is not null) return;
        var added = ServiceContainer.AddComponent(typeof(T));
        // Awake is postponed while a scene is being built; claim the slot now so a second call adds nothing.
        if (agent is null && added is T t && t) agent = t;
    }

    /// <summary>Makes sure the agent exists, copying the template at <paramref name="path"/> into the container.</summary>
    protected static bool CheckAgent(string path) => CheckAgentFrom(path, ServiceContainer.Instantiate);

    /// <summary>Makes sure the agent exists, copying the template at <paramref name="path"/> under the overlay canvas.</summary>
    protected static bool CheckUIAgent(string path, bool first) => CheckAgentFrom(path, t => ServiceContainer.InstantiateUI(t, first));

    private static bool CheckAgentFrom(string path, Func<GameObject, GameObject> place)
    {
        if (agent is not null) return true;
        var template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Debug.LogWarning(typeof(T).FullName + ": Prefab not found to path " + path);
            return false;
        }
        var copy = place(template);
        if (agent is null && copy.GetComponentInChildren<T>(true) is { } t) agent = t;
        return agent is not null;
    }

    public static void Destroy(EngineObject obj) => Destroy(obj, 0f);

    /// <summary>Destroys an object after <paramref name="delay"/> seconds; the container itself is refused.</summary>
    public static new void Destroy(EngineObject obj, float delay)
    {
        if (obj is GameObject go && ReferenceEquals(go, ServiceContainer.gameObject))
        {
            Debug.LogError("It is impossible to destroy a service container!");
            return;
        }
        EngineObject.Destroy(obj, delay);
    }
}
