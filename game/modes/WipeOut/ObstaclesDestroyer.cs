using Engine;

namespace Game.WipeOut;

/// <summary>A volume that collects spent obstacles: pooled ones go back to their pool, destroyable ones are taken out of play.</summary>
[RequireComponent(typeof(BoxCollider))]
public class ObstaclesDestroyer : Component
{
    public BoxCollider? triggerCollider;

    protected override void Awake()
    {
        triggerCollider ??= GetComponent<BoxCollider>();
        if (triggerCollider is not null) triggerCollider.isTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject.GetComponent<ObstaclePooledObject>() is null && other.gameObject.GetComponent<IDestroyableObstacle>() is null && other.attachedRigidbody is { } body
            ? body.gameObject
            : other.gameObject;
        go.GetComponent<ObstaclePooledObject>()?.PushToPool();
        go.GetComponent<IDestroyableObstacle>()?.Destroy();
    }
}
