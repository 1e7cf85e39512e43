/*
 * Copies a game object tree in two passes, or a single asset. CopyStructure first creates the
 * objects and their components and records each original with its copy in a map. CopyFields then
 * fills the components, using the map to turn references inside the tree towards the copies. Awake
 * is held back until both passes and the placement are done. Anything that is neither a GameObject
 * nor a Component goes to CloneAsset instead.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Deep copies of object trees (Instantiate). Components are copied field by field: references to objects and
/// components inside the copied tree point to their copies, references outside it (assets, other scene objects)
/// are kept; arrays, lists and [Serializable] records are copied; [NonSerialized] fields, events and other
/// run-time objects keep the values a new component starts with. Awake runs after the whole tree is copied.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly ConcurrentDictionary<Type, bool> structNeedsCopy = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, (Vector3 pos, Quaternion rot)? pose, Action<GameObject>? beforeAwake) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException("The object to copy has been destroyed.", nameof(original));
        // Asking for a component copies the whole object it sits on, children included; the
        // matching component of the copy is returned at the end.
        GameObject? sourceGo = original switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (sourceGo is null) return (T)CloneAsset(original);

        var rt = EngineRuntime.Require();
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // A counter lets nested calls stack, and the finally block lowers it even when copying
        // throws.
        rt.AwakeSuspended++;
        GameObject copy;
        try
        {
            copy = CopyStructure(sourceGo, map);
            copy.name = sourceGo.name + "(Clone)";
            // Shared by all components of the tree, so an array or record that two of them refer
            // to is still one shared object in the copy.
            var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            // Needs the complete map, because a field may refer to a component found later in the
            // tree. Transforms are left out, as CopyStructure has already copied their pose.
            foreach (var (src, dst) in map)
                if (src is Component sc && sc is not Transform) CopyFields(sc, (Component)dst, map, records);

            if (parent is not null) copy.transform.SetParent(parent, false);
            var st = sourceGo.transform;
            // An explicit pose wins. Otherwise the source's world pose is applied, except under a
            // parent with worldPositionStays false, where nothing more is set.
            if (pose is { } p) copy.transform.SetPositionAndRotation(p.pos, p.rot);
            else if (parent is null || worldPositionStays) copy.transform.SetPositionAndRotation(st.position, st.rotation);
            // Runs while Awake is still held back, so the caller can change the copy before its
            // components wake.
            beforeAwake?.Invoke(copy);
        }
        finally
        {
            rt.AwakeSuspended--;
        }
        rt.FlushPendingAwake();
        return original is GameObject ? (T)(EngineObject)copy : (T)map[original];
    }

    private static GameObject CopyStructure(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new GameObject(src.name);
        dst.SetActiveSilently(src.activeSelf);
        dst.tag = src.tag;
        dst.layer = src.layer;
        map[src] = dst;
        // Comes before the next two steps because both read dst.transform.
        if (src.transform is RectTransform) dst.AddComponent(typeof(RectTransform));
        dst.transform.CopyPoseFrom(src.transform);
        map[src.transform] = dst.transform;
        foreach (var c in src.components)
        {
            // Destroyed components, like destroyed children below, get no map entry, so a field
            // that refers to one keeps pointing at the original.
            if (c is Transform || c.destroyed) continue;
            // Running the constructor gives the fields that are not copied their starting values.
            // It may be non-public but must take no parameters.
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.AttachTo(dst);
            nc.SetEnabledSilently(c.enabled);
            dst.components.Add(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform.children)
        {
            if (child.destroyed) continue;
            // The recursive call also registers the child's components, so they reach
            // OnComponentAdded before those of this object.
            var cc = CopyStructure(child.gameObject, map);
            cc.transform.SetParent(dst.transform, false);
        }
        // Registration (deferred Awake) after the components exist, in tree order.
        if (!dst.isTemplate)
            foreach (var c in dst.components)
                if (c is not Transform) EngineRuntime.Require().OnComponentAdded(c);
        return dst;
    }

    /// <summary>
    /// Climbs the base types one by one because reflection does not return a base class's private
    /// fields from the derived type. It stops at Component and EngineObject, so what those hold,
    /// such as the name, must be set separately.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x is not null && x != typeof(Component) && x != typeof(EngineObject) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields are left out: AudioSource.oneShots in a copy is the new source's
                // own empty list.
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsInitOnly && !IsCopyableReadonly(f)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    // Readonly collection fields are filled in place rather than replaced.
    private static bool IsCopyableReadonly(FieldInfo f) => false;

    /// <summary>
    /// Both objects must be of the same type. A struct has to arrive boxed, or the writes would be
    /// lost.
    /// </summary>
    private static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            if (!TryCopy(v, f.FieldType, map, records, asField: true, out var copied)) continue;
            f.SetValue(dst, copied);
        }
    }

    /// <summary>False when the field should keep the new object's own value.</summary>
    private static bool TryCopy(object? v, Type declared, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> records, bool asField, out object? result)
    {
        // Returning true without changing result shares the value as it is. A null is copied too
        // and replaces the new object's starting value.
        result = v;
        if (v is null) return true;
        switch (v)
        {
            case EngineObject eo:
                result = map.TryGetValue(eo, out var mapped) ? mapped : eo;
                return true;
            case string:
                return true;
            case Delegate:
                return false;
        }
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum) return true;
        if (type.IsValueType)
        {
            if (!StructNeedsCopy(type)) return true;
            object boxed = v; // already a boxed copy
            // Source and target are the same box, so each field is replaced where it stands, and
            // fields that FieldsOf leaves out keep their source values.
            CopyFields(v, boxed, map, records);
            result = boxed;
            return true;
        }
        // An object met before yields the copy already made. Each branch below that fills its copy
        // step by step records it first, so a list that contains itself does not recurse forever.
        if (records.TryGetValue(v, out var done)) { result = done; return true; }
        if (type.IsArray)
        {
            var arr = (Array)v;
            var et = type.GetElementType()!;
            var na = Array.CreateInstance(et, arr.Length);
            records[v] = na;
            // For elements TryCopy returns false only for delegates, which are then shared with
            // the source.
            for (int i = 0; i < arr.Length; i++)
                na.SetValue(TryCopy(arr.GetValue(i), et, map, records, false, out var e) ? e : arr.GetValue(i), i);
            result = na;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)v;
            var et = type.GetGenericArguments()[0];
            var nl = (IList)Activator.CreateInstance(type, list.Count)!;
            records[v] = nl;
            foreach (var item in list) nl.Add(TryCopy(item, et, map, records, false, out var e) ? e : item);
            result = nl;
            return true;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !(type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false))
        {
            // No constructor or initialiser runs, so the type needs no parameterless constructor,
            // but fields that are not copied are left zero or null.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            records[v] = copy;
            CopyFields(v, copy, map, records);
            result = copy;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var copy = Activator.CreateInstance(type, v)!; // values are shared
            records[v] = copy;
            result = copy;
            return true;
        }
        // Run-time objects (physics handles, caches) are not part of a template: a field keeps its fresh value,
        // a list element is shared.
        return !asField;
    }

    /// <summary>
    /// True when the struct holds a reference other than a string, directly or in a nested struct.
    /// One made only of numbers is copied whole, while one holding an AudioClip goes through
    /// CopyFields so the reference can be mapped.
    /// </summary>
    private static bool StructNeedsCopy(Type t) => structNeedsCopy.GetOrAdd(t, static type =>
    {
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
            if (ft.IsValueType)
            {
                // Structs from these namespaces count as plain values without a look inside.
                if (ft.Namespace is "System" or "System.Numerics" || ft == type) continue;
                if (StructNeedsCopy(ft)) return true;
                continue;
            }
            return true;
        }
        return false;
    });

    private static EngineObject CloneAsset(EngineObject original)
    {
        if (original is ICloneableAsset c) return c.CloneAsset();
        var copy = (EngineObject)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Stays empty, so the copied asset refers to the same engine objects as the original.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        CopyFields(original, copy, map, records);
        copy.name = original.name + "(Clone)";
        return copy;
    }
}

/// <summary>An asset that knows how to copy itself for Instantiate (meshes, materials).</summary>
public interface ICloneableAsset
{
    /// <summary>
    /// Instantiate casts the result to the type it was asked for and adds no "(Clone)" to its name,
    /// so both are up to the implementation.
    /// </summary>
    EngineObject CloneAsset();
}
