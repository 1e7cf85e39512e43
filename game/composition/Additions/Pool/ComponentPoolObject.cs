using Engine;

namespace Additions.Pool;

/// <summary>
/// A pooled scene component: copies are engine copies of its object, popping activates the object and pushing
/// deactivates it. Each concrete kind returns itself to its own pool in <see cref="Push"/>.
/// </summary>
public abstract class ComponentPoolObject : Component, IPoolObject
{
    /// <summary>Copies a preload makes when no count is given. Default 10.</summary>
    public int preloadCount = 10;

    public virtual int PreloadCount => preloadCount;

    /// <summary>The template this copy was made from (set by the copying); none on a template.</summary>
    public virtual IPoolObject? Origin { get; set; }

    /// <summary>
    /// Copies this object (a root object at its pose, with its active state), records <paramref name="origin"/> on
    /// the copy, and deactivates this object: the pool always copies the template itself, so the first copy of an
    /// active template is active and every later copy starts inactive.
    /// </summary>
    public virtual IPoolObject LoadObject(IPoolObject origin)
    {
        var copyObject = Instantiate(gameObject);
        var copy = (ComponentPoolObject)copyObject.GetComponent(GetType())!;
        copy.Origin = origin;
        gameObject.SetActive(false);
        return copy;
    }

    /// <summary>Returns this object to its pool.</summary>
    public abstract void Push();

    public virtual void OnPop() => gameObject.SetActive(true);

    public virtual void OnPush() => gameObject.SetActive(false);
}
