namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object is "missing": it compares equal to null and converts to false,
/// although the C# reference itself stays valid.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;
    private readonly int instanceId = Interlocked.Increment(ref nextInstanceId);
    private string objectName = "";

    internal bool destroyed;

    protected EngineObject() { }

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    /// <summary>False once the engine has destroyed this object.</summary>
    public bool IsAlive => !destroyed;

    public int GetInstanceID() => instanceId;

    public override string ToString() => $"{objectName} ({GetType().Name})";

    /// <summary>Identity, so engine objects are safe dictionary keys; a missing object also equals null.</summary>
    public override bool Equals(object? obj) => obj is null ? destroyed : ReferenceEquals(this, obj);

    public override int GetHashCode() => instanceId;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = a is null || a.destroyed;
        bool bMissing = b is null || b.destroyed;
        if (aMissing || bMissing) return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="t"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float t = 0f)
    {
        if (obj is null || obj.destroyed) return;
        EngineRuntime.Require().ScheduleDestroy(obj, t);
    }

    /// <summary>Destroys the object now. Meant for tools and tests; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        EngineRuntime.DestroyNow(obj);
    }

    /// <summary>Keeps a root scene object (and its tree) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        EngineRuntime.Require().MoveToPersistentScene(go);
    }

    public static T Instantiate<T>(T original) where T : EngineObject
        => Cloner.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => Cloner.Instantiate(original, parent, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
        => Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent, false, (position, rotation), null);

    /// <summary>
    /// Copies a template and lets <paramref name="beforeAwake"/> see the copy before any of its components wake
    /// (used by the dependency-injection container to inject templates).
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, Action<GameObject> beforeAwake) where T : EngineObject
        => Cloner.Instantiate(original, parent, false, null, beforeAwake);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Require().FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineRuntime.Require().FindObjectsOfType<T>(includeInactive).ToArray();
}
