using Engine;

namespace Tarvo;

/// <summary>
/// A scene object shared by the players of a room: made by <see cref="QuenbyNetwork.Instantiate"/> on its owner's
/// device and copied on every other one. Its components take remote calls (methods marked <see cref="NetRpcAttribute"/>)
/// and those implementing <see cref="INetworkObserved"/> carry its stream. Only the owner's calls and stream are taken:
/// the server relays nothing else, and a copy drops what does not come from the owner.
/// </summary>
public sealed class NetworkObject : Component
{
    internal QuenbyClient? client;

    /// <summary>The object's number in its room (its owner's number × 1000 + a count).</summary>
    public int ViewId { get; internal set; }
    public int OwnerActorNr { get; internal set; }
    /// <summary>The resource path of the template it was made from.</summary>
    public string TemplateName { get; internal set; } = "";

    /// <summary>True on the owner's device.</summary>
    public bool IsMine => client is not null && client.LocalActor != 0 && OwnerActorNr == client.LocalActor;

    /// <summary>The owning player, while this client knows them.</summary>
    public NetPlayer? Owner => client?.PlayerOf(OwnerActorNr);

    /// <summary>
    /// Calls <paramref name="methodName"/> on this object on the target devices (with <see cref="RpcTarget.All"/> here
    /// at once too). Only the owner can call: on a copy it logs an error and sends nothing.
    /// </summary>
    public void Rpc(string methodName, RpcTarget target, params object?[] args) => client?.SendRpc(this, methodName, target, args ?? []);

    protected override void OnDestroy() => client?.ObjectDestroyed(this);
}
