/*
 * Carries messages between two in-process ends by putting packets straight into each other's
 * inbox, with a delivery time set by the network's link model. A client's connect packet makes the
 * server open a link and answer with the peer id it assigned; only once that answer is received
 * can the client send. Packets wait in the inbox until Poll finds them due on the network's clock
 * and turns them into events. Nothing reaches the caller outside Poll, so both ends have to be
 * polled for a connection to form.
 */
namespace Engine.Net;

/// <summary>One end on a <see cref="SimulatedNetwork"/>: a listening server or a client (see there).</summary>
public sealed class SimulatedTransport : INetTransport
{
    /// <summary>Largest reliable message. Default value: 16 KiB, as over UDP.</summary>
    public const int MaxReliableBytes = LiteNetTransport.MaxReliableBytes;
    public const int MaxUnreliableBytes = LiteNetTransport.MaxUnreliableBytes;

    private readonly SimulatedNetwork network;
    private readonly double clockOffset;
    private readonly int maxPeers;
    private readonly List<(SimulatedNetwork.Packet packet, SimulatedTransport? from)> inbox = new();
    /// <summary>
    /// Keyed by this end's own peer id: a client uses only 0, a server counts up from 0 and does
    /// not reuse an id.
    /// </summary>
    private readonly Dictionary<int, Link> links = new();
    /// <summary>
    /// Holds disconnects made by this end until the next Poll, so that Disconnect itself hands out
    /// no event.
    /// </summary>
    private readonly List<NetEvent> local = new();
    private int nextPeer;

    private sealed class Link(SimulatedTransport remote, int remotePeer)
    {
        public readonly SimulatedTransport Remote = remote;
        /// <summary>Our id at the other end, or -1 until the server has accepted us.</summary>
        public int RemotePeer = remotePeer;
        /// <summary>
        /// Latest delivery time given to a reliable packet coming in from Remote; later ones are
        /// not scheduled before it.
        /// </summary>
        public double LastReliableAt;
        public long SentSequence;
        public long ReceivedSequence;
        public bool Open = true;
    }

    internal SimulatedTransport(SimulatedNetwork network, int id, double clockOffset, int maxPeers, int port)
    {
        this.network = network;
        Id = id;
        this.clockOffset = clockOffset;
        this.maxPeers = maxPeers;
        Port = port;
    }

    internal int Id { get; }
    internal int Port { get; }
    internal bool IsClosed { get; private set; }
    private bool IsServer => Port != 0;

    public double Now => network.Now + clockOffset;

    /// <summary>The peers connected now.</summary>
    public int PeerCount => links.Count(l => l.Value.Open && l.Value.RemotePeer >= 0);

    public int MaxMessageBytes(NetChannel channel) => channel == NetChannel.ReliableOrdered ? MaxReliableBytes : MaxUnreliableBytes;

    public bool Send(int peer, ReadOnlySpan<byte> data, NetChannel channel)
    {
        // A client's link has RemotePeer -1 until the accept arrives, so sending earlier returns
        // false. True means only that the packet was handed to the network; an unreliable one may
        // still be lost.
        if (IsClosed || data.Length > MaxMessageBytes(channel) || !links.TryGetValue(peer, out var link) || !link.Open || link.RemotePeer < 0) return false;
        // Numbers start at 1, so the first message passes the receiver's check against its initial
        // 0.
        long seq = channel == NetChannel.UnreliableSequenced ? ++link.SentSequence : 0;
        network.Transmit(this, link.Remote, link.RemotePeer, SimulatedNetwork.PacketKind.Data, channel, data.ToArray(), seq);
        return true;
    }

    public void Disconnect(int peer)
    {
        if (!links.TryGetValue(peer, out var link) || !link.Open) return;
        link.Open = false;
        if (link.RemotePeer >= 0) network.Transmit(this, link.Remote, link.RemotePeer, SimulatedNetwork.PacketKind.Close, NetChannel.ReliableOrdered, []);
        links.Remove(peer);
        local.Add(NetEvent.Disconnect(peer, "Disconnected"));
    }

    public void Poll(List<NetEvent> events)
    {
        events.AddRange(local);
        local.Clear();
        if (inbox.Count == 0) return;
        double now = network.Now;
        // Jitter and resends can make a later packet due before an earlier one, so delivery
        // follows DeliverAt, and send order decides ties.
        var due = inbox.Where(e => e.packet.DeliverAt <= now).OrderBy(e => e.packet.DeliverAt).ThenBy(e => e.packet.Order).ToList();
        if (due.Count == 0) return;
        inbox.RemoveAll(e => e.packet.DeliverAt <= now);
        foreach (var (p, from) in due) Receive(p, from, events);
    }

    public void Dispose()
    {
        if (IsClosed) return;
        foreach (var (peer, link) in links.ToArray())
            if (link.Open && link.RemotePeer >= 0)
                network.Transmit(this, link.Remote, link.RemotePeer, SimulatedNetwork.PacketKind.Close, NetChannel.ReliableOrdered, []);
        links.Clear();
        inbox.Clear();
        IsClosed = true;
        if (IsServer) network.Unlisten(this);
    }

    /// <summary>
    /// Has to run before the accept is received, which counts only if link 0 already points at that
    /// server.
    /// </summary>
    internal void BeginConnect(SimulatedTransport server) => links[0] = new Link(server, -1);

    internal void Enqueue(SimulatedNetwork.Packet packet, SimulatedTransport? from = null)
    {
        if (IsClosed) { network.Dropped(); return; }
        // Reliable packets of one link never overtake each other.
        if (from is not null && packet.Channel == NetChannel.ReliableOrdered)
        {
            var link = LinkFrom(from);
            if (link is not null)
            {
                // If a first packet is due at 0.30 after a resend and the next at 0.12, the second
                // is moved to 0.30; send order then settles the tie in Poll and keeps the first
                // ahead.
                double at = Math.Max(packet.DeliverAt, link.LastReliableAt);
                link.LastReliableAt = at;
                packet = packet with { DeliverAt = at };
            }
        }
        inbox.Add((packet, from));
    }

    private Link? LinkFrom(SimulatedTransport from)
    {
        foreach (var l in links.Values) if (l.Remote == from) return l;
        return null;
    }

    private void Receive(SimulatedNetwork.Packet p, SimulatedTransport? from, List<NetEvent> events)
    {
        switch (p.Kind)
        {
            case SimulatedNetwork.PacketKind.Connect when from is not null:
                if (links.Count >= maxPeers || from.IsClosed)
                {
                    // Goes into the client's inbox without a sender, so it takes the plain delay,
                    // with no jitter, loss or reliable ordering.
                    from.Enqueue(new SimulatedNetwork.Packet(network.Now + network.Conditions.Delay, 0, -1, SimulatedNetwork.PacketKind.Refused, NetChannel.ReliableOrdered, [], 0));
                    return;
                }
                int id = nextPeer++;
                links[id] = new Link(from, 0);
                network.Transmit(this, from, 0, SimulatedNetwork.PacketKind.Accept, NetChannel.ReliableOrdered, BitConverter.GetBytes(id));
                events.Add(NetEvent.Connect(id));
                break;
            case SimulatedNetwork.PacketKind.Accept when from is not null:
                if (!links.TryGetValue(0, out var pending) || pending.Remote != from) return;
                pending.RemotePeer = BitConverter.ToInt32(p.Data);
                events.Add(NetEvent.Connect(0));
                break;
            case SimulatedNetwork.PacketKind.Refused:
                links.Remove(0);
                events.Add(NetEvent.Disconnect(-1, "Connection refused"));
                break;
            case SimulatedNetwork.PacketKind.Close:
                // When both ends disconnect at once the link is already gone here, so the end of
                // the connection is reported only once.
                if (links.Remove(p.FromPeer)) events.Add(NetEvent.Disconnect(p.FromPeer, "Closed by the other side"));
                break;
            case SimulatedNetwork.PacketKind.Data:
                if (!links.TryGetValue(p.FromPeer, out var link) || !link.Open || link.Remote != from) { network.Dropped(); return; }
                if (p.Channel == NetChannel.UnreliableSequenced)
                {
                    // Drops late and repeated messages: after 1 and 3 arrive, 2 is counted as
                    // lost.
                    if (p.Sequence <= link.ReceivedSequence) { network.Dropped(); return; }
                    link.ReceivedSequence = p.Sequence;
                }
                events.Add(NetEvent.Message(p.FromPeer, p.Channel, p.Data));
                break;
        }
    }
}
