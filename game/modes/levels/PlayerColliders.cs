using Engine;

namespace Game.Race;

/// <summary>
/// Whether a collider belongs to the player car. The car's root object carries the "Player" tag, while its
/// colliders often sit on child objects of their own; a collider counts when its object or the object of the body
/// it is attached to is tagged "Player".
/// </summary>
public static class PlayerColliders
{
    public const string PlayerTag = "Player";

    public static bool IsPlayer(Collider? collider)
    {
        if (collider is null || !collider) return false;
        if (collider.gameObject.CompareTag(PlayerTag)) return true;
        var body = collider.attachedRigidbody;
        return body is not null && body && body.gameObject.CompareTag(PlayerTag);
    }
}
