namespace Additions.Pool;

/// <summary>An object a pool keeps: it makes copies of itself and hears when it leaves and re-enters the pool.</summary>
public interface IPoolObject
{
    /// <summary>How many copies a preload makes when the caller gives no count.</summary>
    int PreloadCount { get; }

    /// <summary>The template this object was copied from; none on a template itself.</summary>
    IPoolObject? Origin { get; }

    /// <summary>Makes a new copy of the object it is called on, whose <see cref="Origin"/> is <paramref name="origin"/>.</summary>
    IPoolObject LoadObject(IPoolObject origin);

    /// <summary>Called when the object leaves the pool.</summary>
    void OnPop();

    /// <summary>Called when the object goes back into the pool.</summary>
    void OnPush();
}
