using Engine;
using Game.Race;

namespace Game.Props;

/// <summary>The root object of a player car's collider, or null when the collider is no player car's.</summary>
internal static class PlayerRoot
{
    public static Transform? Of(Collider other)
    {
        if (!PlayerColliders.IsPlayer(other)) return null;
        return other.attachedRigidbody is { } body && body ? body.transform.root : other.transform.root;
    }
}
