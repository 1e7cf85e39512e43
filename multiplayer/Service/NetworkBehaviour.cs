using Engine;

namespace Tarvo;

/// <summary>
/// Base of a component that lives on a network object: it finds the object's <see cref="NetworkObject"/> and, while
/// enabled, receives the service's callbacks of every callback interface it implements.
/// </summary>
public abstract class NetworkBehaviour : Component
{
    private NetworkObject? networkObject;

    /// <summary>The network object this component belongs to (on its own object or above it), or null.</summary>
    public NetworkObject? NetworkObject => networkObject ? networkObject : networkObject = GetComponentInParent<NetworkObject>(true);

    /// <summary>True on the device that owns the network object.</summary>
    public bool IsMine => NetworkObject is { } o && o.IsMine;

    protected override void OnEnable() => QuenbyNetwork.AddCallbackTarget(this);
    protected override void OnDisable() => QuenbyNetwork.RemoveCallbackTarget(this);
}
