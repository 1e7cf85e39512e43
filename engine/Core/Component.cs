using System.Collections;
using Engine.Tasks;

namespace Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls the protected callbacks:
/// Awake (inside AddComponent / Instantiate, or when the object first becomes active), OnEnable, Start (once,
/// before the first FixedUpdate / Update / LateUpdate), FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy,
/// collision and trigger callbacks, and the application events. A component whose object is destroyed is missing
/// and gets no further callbacks.
/// </summary>
public abstract partial class Component : EngineObject
{
    private GameObject? owner;
    private bool enabledFlag = true;

    internal bool awoken;
    internal bool started;
    internal bool registered;   // in the runtime's per-frame lists
    internal bool enabledCalled; // OnEnable has run and OnDisable has not
    internal CallbackInfo? callbacks;
    internal int fixedToken, updateToken, lateToken;

    internal CallbackInfo Info => callbacks ??= CallbackInfo.For(GetType());

    internal void AttachTo(GameObject go) => owner = go;
    internal void SetEnabledSilently(bool value) => enabledFlag = value || this is Transform;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? base.name;
        set { if (owner is not null) owner.name = value; else base.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.CompareTag(t);

    /// <summary>Enabled components get per-frame callbacks while their object is active. Transforms are always enabled.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (this is Transform || enabledFlag == value) return;
            enabledFlag = value;
            if (owner is { isTemplate: false } && !destroyed) EngineRuntime.Current?.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => !destroyed && enabledFlag && owner is { } o && o.activeInHierarchy && awoken;

    // ---- look-ups, forwarded to the object ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    // ---- tasks ----

    /// <summary>Runs the enumerator as a task on this component: synchronously to its first wait, then resumed by the engine.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (destroyed || !gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive or destroyed.");
            return null;
        }
        return EngineRuntime.Require().Tasks.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) EngineRuntime.Current?.Tasks.Stop(this, routine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null) EngineRuntime.Current?.Tasks.Stop(this, routine);
    }

    public void StopAllCoroutines() => EngineRuntime.Current?.Tasks.StopAll(this);

    // ---- callbacks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnJointBreak(float breakForce) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTransformParentChanged() { }
    /// <summary>Immediate-mode debug GUI: called once per input event and once to draw, after LateUpdate.</summary>
    protected internal virtual void OnGUI() { }
    /// <summary>Adds this component's gizmo lines (<see cref="Gizmos"/>) while debug lines are shown.</summary>
    protected internal virtual void OnDrawGizmos() { }
}
