using Engine;

namespace Additions.Pool;

/// <summary>
/// Hands out a fixed list of scene objects in turn (list order, round and round). An entity handed out stays in use
/// until it is pushed back: the turn passes over entities in use, so none is handed to two users, and asking for
/// one when all are in use is an error.
/// </summary>
public abstract class EntityHolder<T> : Component where T : Component
{
    public List<T> entities = new();
    [NonSerialized] private Queue<T> _queue = new();
    [NonSerialized] private readonly HashSet<T> inUse = new(ReferenceEqualityComparer.Instance);

    /// <summary>The next idle entity in turn (the queue starts over from the list when it runs out).</summary>
    public T QueueEntity
    {
        get
        {
            if (entities.Count == 0) throw new InvalidOperationException($"{GetType().Name} '{name}' has no entities.");
            for (int tries = 0; tries <= entities.Count; tries++)
            {
                if (_queue.Count == 0) _queue = new Queue<T>(entities);
                var entity = _queue.Dequeue();
                if (entity && !inUse.Contains(entity)) return entity;
            }
            throw new InvalidOperationException($"{GetType().Name} '{name}': all {entities.Count} entities are in use.");
        }
    }

    /// <summary>Hands out the next idle entity: activated, unparented, then <see cref="PopInternal"/>.</summary>
    public T Pop()
    {
        var entity = QueueEntity;
        inUse.Add(entity);
        entity.gameObject.SetActive(true);
        entity.transform.SetParent(null);
        PopInternal(entity);
        return entity;
    }

    /// <summary>Retires an entity: deactivated and parented under the holder; it may be handed out again.</summary>
    public virtual void Push(T entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        inUse.Remove(entity);
        entity.gameObject.SetActive(false);
        entity.transform.SetParent(transform);
    }

    /// <summary>Called by <see cref="Pop"/> once the entity is out. Does nothing here.</summary>
    public virtual void PopInternal(T entity) { }
}
