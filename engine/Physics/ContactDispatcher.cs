namespace Engine;

/// <summary>
/// Delivers the physics world's collision and trigger callbacks. One event goes to the receiving collider's object
/// and, when the collider belongs to a rigidbody on another object, to the rigidbody's object as well; on each,
/// every live, awake component that overrides one of the kind's callbacks gets it, in component order, on an
/// active object only. A callback that throws is logged and the others still run. Main thread only.
/// </summary>
internal static class ContactDispatcher
{
    /// <summary>Phases, in the order of a kind's callbacks.</summary>
    public const int Enter = 0, Stay = 1, Exit = 2;

    /// <summary>One kind of contact event: who listens, and its enter, stay and exit callbacks with their names.</summary>
    public sealed class Kind<T>(Func<CallbackInfo, bool> listens, Action<Component, T>[] callbacks, string[] names)
    {
        public readonly Func<CallbackInfo, bool> Listens = listens;
        public readonly Action<Component, T>[] Callbacks = callbacks;
        public readonly string[] Names = names;
    }

    public static readonly Kind<Collision> Collisions = new(
        static i => i.HasCollision,
        [static (c, x) => c.OnCollisionEnter(x), static (c, x) => c.OnCollisionStay(x), static (c, x) => c.OnCollisionExit(x)],
        ["OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"]);

    public static readonly Kind<Collider> Triggers = new(
        static i => i.HasTrigger,
        [static (c, x) => c.OnTriggerEnter(x), static (c, x) => c.OnTriggerStay(x), static (c, x) => c.OnTriggerExit(x)],
        ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"]);

    /// <summary>Sends <paramref name="arg"/> in <paramref name="phase"/> to the receiver's object and its rigidbody's object.</summary>
    public static void Send<T>(Kind<T> kind, Collider receiver, T arg, int phase)
    {
        SendTo(kind, receiver.gameObject, arg, phase);
        if (receiver.ownerRigidbody is { } rb && !ReferenceEquals(rb.gameObject, receiver.gameObject)) SendTo(kind, rb.gameObject, arg, phase);
    }

    private static void SendTo<T>(Kind<T> kind, GameObject go, T arg, int phase)
    {
        if (go.destroyed || !go.activeInHierarchy) return;
        var callback = kind.Callbacks[phase];
        var name = kind.Names[phase];
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.awoken || !kind.Listens(c.Info)) continue;
            EngineRuntime.Invoke(c, x => callback(x, arg), name);
        }
    }
}
