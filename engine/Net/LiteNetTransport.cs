using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Engine.Net;

/// <summary>
/// The UDP transport, over LiteNetLib. Its socket and logic threads only queue what arrives; <see cref="Poll"/>
/// hands it over on the calling thread (the library's events are never raised unsynchronised). Peers must present
/// the same connection key, which names the protocol and its version (it is no secret).
/// </summary>
public sealed class LiteNetTransport : INetTransport, ILiteNetEventListener
{
    /// <summary>Largest reliable message (sent in fragments). Default value: 16 KiB.</summary>
    public const int MaxReliableBytes = 16 * 1024;
    /// <summary>Largest unreliable message: below the smallest packet size the library starts a connection with.</summary>
    public const int MaxUnreliableBytes = 480;

    private readonly LiteNetManager manager;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Dictionary<int, LiteNetPeer> peers = new();
    private readonly string key;
    private readonly int maxPeers;
    private List<NetEvent>? sink;
    private readonly List<NetEvent> early = new();

    private LiteNetTransport(string key, int maxPeers)
    {
        this.key = key ?? throw new ArgumentNullException(nameof(key));
        this.maxPeers = maxPeers;
        manager = new LiteNetManager(this)
        {
            UnsyncedEvents = false,
            AutoRecycle = true,
            IPv6Enabled = false,
            UpdateTime = 10,
            DisconnectTimeout = 8000,
        };
    }

    /// <summary>A server listening on <paramref name="bind"/>:<paramref name="port"/> (0: a free port, see <see cref="LocalPort"/>).</summary>
    public static LiteNetTransport Listen(IPAddress bind, int port, string key, int maxPeers = 64)
    {
        ArgumentNullException.ThrowIfNull(bind);
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "A port is 0 to 65535.");
        var t = new LiteNetTransport(key, maxPeers);
        if (!t.manager.Start(bind, IPAddress.IPv6Any, port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        return t;
    }

    /// <summary>A client connecting to <paramref name="host"/>:<paramref name="port"/>; success or failure comes by <see cref="Poll"/>.</summary>
    public static LiteNetTransport Connect(string host, int port, string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        if (port is < 1 or > 65535) throw new ArgumentOutOfRangeException(nameof(port), port, "A port is 1 to 65535.");
        var t = new LiteNetTransport(key, 1);
        if (!t.manager.Start()) throw new SocketException((int)SocketError.AddressNotAvailable);
        if (t.manager.Connect(host, port, key) is null)
            t.early.Add(NetEvent.Disconnect(-1, $"Cannot connect to {host}:{port}"));
        return t;
    }

    /// <summary>The port this end's socket is bound to.</summary>
    public int LocalPort => manager.LocalPort;

    public double Now => clock.Elapsed.TotalSeconds;

    public int MaxMessageBytes(NetChannel channel) => channel == NetChannel.ReliableOrdered ? MaxReliableBytes : MaxUnreliableBytes;

    public bool Send(int peer, ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (data.Length > MaxMessageBytes(channel) || !peers.TryGetValue(peer, out var p)) return false;
        try
        {
            p.Send(data, channel == NetChannel.ReliableOrdered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
            return true;
        }
        catch (TooBigPacketException) { return false; }
    }

    public void Disconnect(int peer)
    {
        if (peers.TryGetValue(peer, out var p)) manager.DisconnectPeer(p);
    }

    public void Poll(List<NetEvent> events)
    {
        events.AddRange(early);
        early.Clear();
        sink = events;
        try { manager.PollEvents(); }
        finally { sink = null; }
    }

    public void Dispose()
    {
        manager.Stop(true);
        peers.Clear();
    }

    // ---- library events: raised inside PollEvents, on the polling thread ----

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        if (peers.Count >= maxPeers) { request.Reject(); return; }
        request.AcceptIfKey(key);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        peers[peer.Id] = peer;
        sink?.Add(NetEvent.Connect(peer.Id));
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        bool known = peers.Remove(peer.Id);
        // A client learns of a refused or failed connection as a disconnect of a peer it never had.
        if (known || maxPeers == 1) sink?.Add(NetEvent.Disconnect(peer.Id, ReasonText(info)));
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod method)
    {
        if (!peers.ContainsKey(peer.Id)) return;
        var channel = method is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered or DeliveryMethod.ReliableSequenced
            ? NetChannel.ReliableOrdered : NetChannel.UnreliableSequenced;
        sink?.Add(NetEvent.Message(peer.Id, channel, reader.GetRemainingBytes()));
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }

    private static string ReasonText(DisconnectInfo info) => info.Reason switch
    {
        DisconnectReason.ConnectionFailed => "Connection failed",
        DisconnectReason.Timeout => "Timed out",
        DisconnectReason.RemoteConnectionClose => "Closed by the other side",
        DisconnectReason.DisconnectPeerCalled => "Disconnected",
        DisconnectReason.ConnectionRejected => "Connection refused",
        _ => info.Reason.ToString(),
    };
}
