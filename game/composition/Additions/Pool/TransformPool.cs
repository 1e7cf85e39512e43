using Engine;

namespace Additions.Pool;

/// <summary>
/// A pool of scene components whose idle copies sit under the pool's own object. A popped copy is unparented (or
/// put under the given parent), world pose kept, and activated; a pushed one goes back under the pool object.
/// </summary>
public abstract class TransformPool<T, A> : GenericPool<T, A> where T : Component, IPoolObject where A : TransformPool<T, A>
{
    public override void InitObj(T obj) => obj.transform.SetParent(transform, true);

    public override T Pop(T origin) => Pop(origin, null);

    public T Pop(T origin, Transform? parent)
    {
        var obj = PopInternal(origin);
        obj.transform.SetParent(parent, true);
        obj.gameObject.SetActive(true);
        return obj;
    }

    public override void Push(T obj)
    {
        PushInternal(obj);
        if (obj) obj.transform.SetParent(transform, true);
    }
}
