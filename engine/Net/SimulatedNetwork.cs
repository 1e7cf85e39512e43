namespace Engine.Net;

/// <summary>
/// An in-process network for tests: transports made here exchange packets through a seeded model of a lossy link
/// (<see cref="LinkConditions"/>) on a clock that only moves by <see cref="Advance"/>, so a run repeats exactly.
/// The channels keep their promises as the UDP transport does: reliable messages all arrive, in order (loss only
/// delays them); unreliable ones may be lost or come reordered, and a receiver drops one older than the last it took.
/// </summary>
public sealed class SimulatedNetwork
{
    private readonly Random random;
    private readonly Dictionary<int, SimulatedTransport> listeners = new();
    private long sendOrder;
    private int nextEndpoint = 1;
    private LinkConditions conditions;

    public SimulatedNetwork(int seed, LinkConditions? conditions = null)
    {
        random = new Random(seed);
        this.conditions = conditions ?? LinkConditions.Clean;
        this.conditions.Validate();
    }

    /// <summary>The network's clock in seconds.</summary>
    public double Now { get; private set; }

    /// <summary>Applies to every packet sent from now on.</summary>
    public LinkConditions Conditions
    {
        get => conditions;
        set { ArgumentNullException.ThrowIfNull(value); value.Validate(); conditions = value; }
    }

    /// <summary>Packets dropped on the way so far (unreliable ones lost, and any sent to nobody).</summary>
    public int PacketsLost { get; private set; }

    public void Advance(double seconds)
    {
        if (!(seconds >= 0) || !double.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Time moves forward by finite seconds.");
        Now += seconds;
    }

    /// <summary>A server on <paramref name="port"/> taking up to <paramref name="maxPeers"/> clients.</summary>
    public SimulatedTransport Listen(int port, int maxPeers = 64)
    {
        if (listeners.ContainsKey(port)) throw new InvalidOperationException($"Port {port} is already in use on the simulated network.");
        var t = new SimulatedTransport(this, nextEndpoint++, 0, maxPeers, port);
        listeners[port] = t;
        return t;
    }

    /// <summary>
    /// A client connecting to the server on <paramref name="port"/>; its clock reads <paramref name="clockOffset"/>
    /// seconds ahead of the network's (to exercise time synchronisation).
    /// </summary>
    public SimulatedTransport Connect(int port, double clockOffset = 0)
    {
        var client = new SimulatedTransport(this, nextEndpoint++, clockOffset, 1, 0);
        if (listeners.TryGetValue(port, out var server) && !server.IsClosed)
        {
            client.BeginConnect(server);
            Transmit(client, server, -1, PacketKind.Connect, NetChannel.ReliableOrdered, []);
        }
        else
            client.Enqueue(new Packet(Now + conditions.Delay * 2, sendOrder++, -1, PacketKind.Refused, NetChannel.ReliableOrdered, [], 0));
        return client;
    }

    internal void Unlisten(SimulatedTransport server)
    {
        if (listeners.TryGetValue(server.Port, out var t) && t == server) listeners.Remove(server.Port);
    }

    internal void Transmit(SimulatedTransport from, SimulatedTransport to, int fromPeer, PacketKind kind, NetChannel channel, byte[] data, long sequence = 0)
    {
        var c = conditions;
        double delay = c.Delay + (c.Jitter > 0 ? random.NextDouble() * c.Jitter : 0);
        if (kind == PacketKind.Data && channel == NetChannel.UnreliableSequenced)
        {
            if (c.Loss > 0 && random.NextDouble() < c.Loss) { PacketsLost++; return; }
        }
        else
        {
            // A reliable packet is sent again until it gets through; each loss costs one resend delay.
            for (int tries = 0; tries < 16 && c.Loss > 0 && random.NextDouble() < c.Loss; tries++) delay += c.ResendDelay;
        }
        to.Enqueue(new Packet(Now + delay, sendOrder++, fromPeer, kind, channel, data, sequence), from);
    }

    internal void Dropped() => PacketsLost++;

    internal enum PacketKind : byte { Connect, Accept, Refused, Data, Close }

    internal readonly record struct Packet(double DeliverAt, long Order, int FromPeer, PacketKind Kind, NetChannel Channel, byte[] Data, long Sequence);
}
