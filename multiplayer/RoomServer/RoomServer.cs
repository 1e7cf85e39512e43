using System.Net;
using Engine.Net;

namespace Tarvo;

/// <summary>
/// The room server: a lobby listing the open rooms, and rooms with players, a master client, properties and
/// network objects, relaying remote calls and view streams between the players of a room. It trusts no peer:
/// an object's calls and stream are relayed only from the object's owner, a room's "SceneName" only from its
/// master client and only naming one of <see cref="RoomServerOptions.Scenes"/>, names and texts are cleaned and
/// capped, a malformed or oversized message is dropped (one log line per peer and second), and a peer that floods
/// is disconnected. No message can make it throw: whatever goes wrong in one is logged and the server goes on.
/// One thread: everything happens inside <see cref="Poll"/>.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    public const string SceneNameKey = "SceneName";

    private readonly NetServer net;
    private readonly Dictionary<int, ServerPeer> peers = new();
    private readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    private readonly WireWriter w = new(512);
    private int nextActor = 1;

    public RoomServer(NetServer net, RoomServerOptions? options = null, RoomServerLog? log = null)
    {
        this.net = net ?? throw new ArgumentNullException(nameof(net));
        Options = options ?? new RoomServerOptions();
        Log = log ?? new RoomServerLog();
        net.PeerConnected += OnPeerConnected;
        net.PeerDisconnected += OnPeerDisconnected;
        net.Received += OnReceived;
        net.Malformed += (peer, data) =>
        {
            MessagesReceived++;
            if (peers.TryGetValue(peer, out var p) && Admit(p, data.Length)) Drop(p, $"a packet of {data.Length} bytes without a message header");
        };
    }

    /// <summary>Listens on UDP: on the loopback address, or on every address with <see cref="RoomServerOptions.Lan"/>.</summary>
    public static RoomServer Listen(RoomServerOptions options, RoomServerLog log)
    {
        var address = options.Lan ? IPAddress.Any : IPAddress.Loopback;
        var transport = LiteNetTransport.Listen(address, options.Port, RoomLimits.ConnectionKey, options.MaxPeers);
        var server = new RoomServer(new NetServer(transport), options, log);
        server.Port = transport.LocalPort;
        log.Info($"Room server listening on {(options.Lan ? "every address (local network)" : "127.0.0.1 (this machine only)")}, port {server.Port}");
        return server;
    }

    public RoomServerOptions Options { get; }
    public RoomServerLog Log { get; }
    /// <summary>The UDP port listened on (0 on another transport).</summary>
    public int Port { get; private set; }
    public double Time => net.Time;

    public int PeerCount => peers.Count;
    /// <summary>Packets taken from peers so far (before any check), and those of them dropped as malformed, oversized or not allowed.</summary>
    public long MessagesReceived { get; private set; }
    public long MessagesDropped { get; private set; }
    public IReadOnlyCollection<string> RoomNames => rooms.Keys;

    /// <summary>The players of a room in order of joining (actor numbers), or null when there is no such room.</summary>
    public IReadOnlyList<int>? PlayersOf(string room) => rooms.TryGetValue(room, out var r) ? r.Players.Select(p => p.Actor).ToArray() : null;

    /// <summary>A room's properties as the server holds them, or null when there is no such room.</summary>
    public IReadOnlyDictionary<string, object?>? PropertiesOf(string room) => rooms.TryGetValue(room, out var r) ? new PropertyTable(r.Properties) : null;

    /// <summary>Takes what arrived and answers it.</summary>
    public void Poll()
    {
        try { net.Poll(); }
        catch (Exception ex) { Log.Error($"The network poll failed: {ex}"); }
    }

    /// <summary>Polls until <paramref name="stop"/> is cancelled, sleeping a little between polls.</summary>
    public void Run(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            Poll();
            stop.WaitHandle.WaitOne(2);
        }
    }

    public void Dispose() => net.Dispose();

    // ---- peers ----

    private void OnPeerConnected(int peer)
    {
        var p = new ServerPeer(peer, nextActor++, Time, Options);
        peers[peer] = p;
        Send(p, w.Clear().Byte(RoomMessage.Welcome).Int(p.Actor).String(Options.Region));
        Log.Info($"{p} connected");
    }

    private void OnPeerDisconnected(int peer, string reason)
    {
        if (!peers.Remove(peer, out var p)) return;
        LeaveRoom(p, notify: false);
        Log.Info($"{p} left: {reason}");
    }

    private void Kick(ServerPeer p, string why)
    {
        Log.Warning($"Disconnected {p}: {why}");
        peers.Remove(p.Peer);
        LeaveRoom(p, notify: false);
        net.Disconnect(p.Peer);
    }

    /// <summary>Counts a message against the peer's allowance; a peer over it is disconnected.</summary>
    private bool Admit(ServerPeer p, int bytes)
    {
        if (p.Spend(bytes, Time, Options)) return true;
        Kick(p, $"flooding (more than {Options.MessagesPerSecond:0} messages or {Options.BytesPerSecond / 1024:0} KiB a second)");
        return false;
    }

    private void Drop(ServerPeer p, string what)
    {
        MessagesDropped++;
        if (!p.ShouldReport(Time, out int silent)) return;
        Log.Warning($"Dropped {what} from {p}" + (silent > 0 ? $" ({silent} more dropped without a line since the last)" : ""));
    }

    private void OnReceived(int peer, byte[] data, NetChannel channel)
    {
        MessagesReceived++;
        if (!peers.TryGetValue(peer, out var p) || !Admit(p, data.Length)) return;
        if (data.Length > RoomLimits.RequestBytes)
        {
            Drop(p, $"an oversized message of {data.Length} bytes");
            return;
        }
        try
        {
            Handle(p, data, channel);
        }
        catch (WireFormatException ex)
        {
            Drop(p, $"a malformed message ({ex.Message})");
        }
        catch (Exception ex)
        {
            Log.Error($"A message from {p} failed: {ex}");
        }
    }

    // ---- sending ----

    private void Send(ServerPeer p, WireWriter message, NetChannel channel = NetChannel.ReliableOrdered)
    {
        if (!net.Send(p.Peer, message.Span, channel) && peers.ContainsKey(p.Peer))
            Log.Error($"A message of {message.Length} bytes to {p} could not be sent");
    }

    private void SendAll(IEnumerable<ServerPeer> to, WireWriter message, NetChannel channel = NetChannel.ReliableOrdered)
    {
        foreach (var p in to.ToArray()) Send(p, message, channel);
    }
}
