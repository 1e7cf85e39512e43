namespace Additions.EventAggregator;

/// <summary>
/// A process-wide publish/subscribe hub keyed by event type. A listener is any object; it subscribes one callback
/// per event type and unsubscribes by naming itself. Publishing calls the callbacks of exactly that type argument,
/// in subscription order, from the chain as it stood when the publication began. A throwing callback ends the
/// publication and reaches the publisher. Main thread; the handler chains are swapped atomically.
/// </summary>
public static class EventBus
{
    public delegate void EventHandler<in T>(T value);

    /// <summary>One container per event type (stored untyped); entries are added, never removed.</summary>
    public static readonly Dictionary<Type, object> GlobalListeners = new();

    /// <summary>Subscribes <paramref name="listener"/> to events of type <typeparamref name="T"/>; a second subscription of the same listener object is ignored.</summary>
    public static void AddListener<T>(object listener, Action<T> action) where T : IEventBusEvent
    {
        ArgumentNullException.ThrowIfNull(action);
        EventHandler<T> handler = value => action(value);
        if (!GlobalListeners.TryGetValue(typeof(T), out var found))
        {
            GlobalListeners[typeof(T)] = new EventContainer<T>(listener, handler);
            return;
        }
        var container = (EventContainer<T>)found;
        if (container.HasDuplicates(listener)) return;
        container.AddToEvent(listener, handler);
    }

    /// <summary>Publishes <paramref name="data"/> to the listeners of <typeparamref name="T"/> (the type argument, not the value's run-time type).</summary>
    public static void Invoke<T>(T data) where T : IEventBusEvent
    {
        if (GlobalListeners.TryGetValue(typeof(T), out var found)) ((EventContainer<T>)found).Invoke(data);
    }

    public static void RemoveListener<T>(object listener) where T : IEventBusEvent
    {
        if (GlobalListeners.TryGetValue(typeof(T), out var found)) ((EventContainer<T>)found).RemoveFromEvent(listener);
    }

    /// <summary>The listeners of one event type and their chained handlers.</summary>
    public sealed class EventContainer<T>
    {
        /// <summary>Listener → its handler; keyed by the listeners' own equality, looked up by identity.</summary>
        private readonly Dictionary<object, EventHandler<T>> _activeListenersOfThisType = new();

        /// <summary>The chain; a field-like event's add and remove swap it with a compare-and-swap loop.</summary>
        public event EventHandler<T>? EventKeeper;

        public EventContainer(object listener, EventHandler<T> action)
        {
            EventKeeper += action;
            _activeListenersOfThisType.Add(listener, action);
        }

        /// <summary>Whether this very object is a listener already.</summary>
        public bool HasDuplicates(object listener) => FindKey(listener) is not null;

        public void AddToEvent(object listener, EventHandler<T> action)
        {
            _activeListenersOfThisType.Add(listener, action);
            EventKeeper += _activeListenersOfThisType[listener];
        }

        public void RemoveFromEvent(object listener)
        {
            var key = FindKey(listener);
            if (key is null) return;
            EventKeeper -= _activeListenersOfThisType[key];
            _activeListenersOfThisType.Remove(key);
        }

        public void Invoke(T t) => EventKeeper?.Invoke(t);

        private object? FindKey(object? listener)
        {
            if (listener is null) return null;
            foreach (var k in _activeListenersOfThisType.Keys)
                if (ReferenceEquals(k, listener)) return k;
            return null;
        }
    }
}
