using Engine;
using Game.Race;

namespace Game.WipeOut;

/// <summary>
/// A box trigger that reports the player car: <see cref="OnPlayerDetected"/> when one of its colliders enters,
/// <see cref="OnPlayerExit"/> when one leaves; other colliders are ignored. Adding it makes the box collider of its
/// object a trigger.
/// </summary>
[RequireComponent(typeof(BoxCollider))]
public class PlayerDetectTrigger : Component
{
    public const string PlayerTag = PlayerColliders.PlayerTag;

    public BoxCollider? triggerCollider;

    public event Action<Collider>? OnPlayerDetected;
    public event Action<Collider>? OnPlayerExit;

    protected override void Awake()
    {
        triggerCollider ??= GetComponent<BoxCollider>();
        if (triggerCollider is not null) triggerCollider.isTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerColliders.IsPlayer(other)) OnPlayerDetected?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (PlayerColliders.IsPlayer(other)) OnPlayerExit?.Invoke(other);
    }
}
