using System.Buffers.Binary;

namespace Engine.Net;

/// <summary>
/// The server end of a game connection over any <see cref="INetTransport"/>: reports peers and their messages by
/// <see cref="Poll"/> and answers the clients' clock probes, so that every client can read <see cref="Time"/>.
/// Main thread (or the server's one loop thread) only.
/// </summary>
public sealed class NetServer : IDisposable
{
    private readonly INetTransport transport;
    private readonly List<NetEvent> events = new();
    private readonly HashSet<int> peers = new();
    private byte[] buffer = new byte[256];
    private readonly byte[] clockAnswer = new byte[1 + 16];

    public NetServer(INetTransport transport) => this.transport = transport ?? throw new ArgumentNullException(nameof(transport));

    /// <summary>The server's clock in seconds: the time every client synchronises to.</summary>
    public double Time => transport.Now;

    public IReadOnlyCollection<int> Peers => peers;

    /// <summary>The largest game message that <see cref="Send"/> takes on the channel.</summary>
    public int MaxMessageBytes(NetChannel channel) => transport.MaxMessageBytes(channel) - NetWire.HeaderBytes;

    public event Action<int>? PeerConnected;
    public event Action<int, string>? PeerDisconnected;
    /// <summary>A game message from a peer (the array is the handler's to keep).</summary>
    public event Action<int, byte[], NetChannel>? Received;

    /// <summary>A packet from a peer that is no message of this connection (no header, or a bad clock probe).</summary>
    public event Action<int, byte[]>? Malformed;

    public bool Send(int peer, ReadOnlySpan<byte> data, NetChannel channel)
    {
        int n = NetWire.Frame(ref buffer, NetWire.Game, data);
        return transport.Send(peer, buffer.AsSpan(0, n), channel);
    }

    public void Disconnect(int peer) => transport.Disconnect(peer);

    /// <summary>Takes what arrived and raises the events for it, on the calling thread.</summary>
    public void Poll()
    {
        events.Clear();
        transport.Poll(events);
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case NetEventKind.Connected:
                    if (peers.Add(e.Peer)) PeerConnected?.Invoke(e.Peer);
                    break;
                case NetEventKind.Disconnected:
                    if (peers.Remove(e.Peer)) PeerDisconnected?.Invoke(e.Peer, e.Reason);
                    break;
                case NetEventKind.Data when peers.Contains(e.Peer):
                    if (e.Data.Length == 0) { Malformed?.Invoke(e.Peer, e.Data); break; }
                    switch (e.Data[0])
                    {
                        case NetWire.Game:
                            Received?.Invoke(e.Peer, e.Data[1..], e.Channel);
                            break;
                        case NetWire.ClockProbe when e.Data.Length == 1 + 8:
                            var answer = clockAnswer;
                            answer[0] = NetWire.ClockAnswer;
                            e.Data.AsSpan(1, 8).CopyTo(answer.AsSpan(1));
                            BinaryPrimitives.WriteDoubleLittleEndian(answer.AsSpan(9), Time);
                            transport.Send(e.Peer, answer, NetChannel.UnreliableSequenced);
                            break;
                        default:
                            Malformed?.Invoke(e.Peer, e.Data);
                            break;
                    }
                    break;
            }
        }
    }

    public void Dispose() => transport.Dispose();
}
