using Engine;

namespace Additions.Pool;

/// <summary>
/// Returns its object to the pool a fixed time of game time after each enabling. The wait belongs to this
/// component: deactivating the object earlier (an early push) ends it, and the next enabling starts a new one.
/// </summary>
public sealed class PushOverLifetimeComponent : Component
{
    /// <summary>The pooled object to return; taken from the same object when left unset.</summary>
    public ComponentPoolObject? obj;
    /// <summary>Seconds of scaled game time.</summary>
    public float lifeTime;

    protected override void Awake()
    {
        if (obj is null) obj = GetComponent<ComponentPoolObject>();
    }

    protected override void OnEnable()
    {
        if (obj is null || !obj)
        {
            Debug.LogError($"{nameof(PushOverLifetimeComponent)} on '{name}': its object is not a {nameof(ComponentPoolObject)}.");
            return;
        }
        StartCoroutine(PushOverLifetime(obj));
    }

    public IEnumerator PushOverLifetime(ComponentPoolObject poolObject)
    {
        yield return new WaitForSeconds(lifeTime);
        if (poolObject) poolObject.Push();
    }
}
