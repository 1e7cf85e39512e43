namespace Engine.Net;

public enum NetEventKind : byte { Connected, Disconnected, Data }

/// <summary>
/// Something a transport reports: a peer connected or disconnected, or a message arrived. <see cref="Data"/> is the
/// message's own copy (empty for the other kinds); <see cref="Reason"/> says why a peer went (empty otherwise).
/// </summary>
public readonly record struct NetEvent(NetEventKind Kind, int Peer, NetChannel Channel, byte[] Data, string Reason)
{
    public static NetEvent Connect(int peer) => new(NetEventKind.Connected, peer, NetChannel.ReliableOrdered, [], "");
    public static NetEvent Disconnect(int peer, string reason) => new(NetEventKind.Disconnected, peer, NetChannel.ReliableOrdered, [], reason);
    public static NetEvent Message(int peer, NetChannel channel, byte[] data) => new(NetEventKind.Data, peer, channel, data, "");
}
