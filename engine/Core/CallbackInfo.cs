/*
 * Finds by reflection which callbacks a component type overrides and caches the answer per type,
 * so that the search is not repeated for each component or frame. For is the way in, and calls
 * Build only when the type is not cached yet.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Per-type facts the frame loop needs: which callbacks a component kind overrides and its execution order.</summary>
internal sealed class CallbackInfo
{
    private static readonly ConcurrentDictionary<Type, CallbackInfo> cache = new();

    public bool HasFixedUpdate, HasUpdate, HasLateUpdate, HasStart;
    /// <summary>
    /// Each of the first three flags covers a family: overriding any one of its methods sets it.
    /// </summary>
    public bool HasCollision, HasTrigger, HasApplicationEvents, HasGUI, HasDrawGizmos;
    public int Order;

    public static CallbackInfo For(Type type) => cache.GetOrAdd(type, Build);

    private static CallbackInfo Build(Type type)
    {
        // The lookup returns the most derived match, so an override in an intermediate base class
        // counts, while a method declared by Component itself does not. AudioSource overrides
        // Start but not Update, giving HasStart true and HasUpdate false.
        bool Overrides(string name, params Type[] args)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
            return m is not null && m.DeclaringType != typeof(Component);
        }
        return new CallbackInfo
        {
            HasFixedUpdate = Overrides("FixedUpdate"),
            HasUpdate = Overrides("Update"),
            HasLateUpdate = Overrides("LateUpdate"),
            HasStart = Overrides("Start"),
            HasCollision = Overrides("OnCollisionEnter", typeof(Collision)) || Overrides("OnCollisionStay", typeof(Collision)) || Overrides("OnCollisionExit", typeof(Collision)),
            HasTrigger = Overrides("OnTriggerEnter", typeof(Collider)) || Overrides("OnTriggerStay", typeof(Collider)) || Overrides("OnTriggerExit", typeof(Collider)),
            HasApplicationEvents = Overrides("OnApplicationPause", typeof(bool)) || Overrides("OnApplicationFocus", typeof(bool)) || Overrides("OnApplicationQuit"),
            HasGUI = Overrides("OnGUI"),
            HasDrawGizmos = Overrides("OnDrawGizmos"),
            Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0,
        };
    }
}
