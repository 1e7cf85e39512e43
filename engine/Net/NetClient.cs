using System.Buffers.Binary;

namespace Engine.Net;

public enum NetClientState : byte { Connecting, Connected, Disconnected }

/// <summary>
/// The client end of a game connection over any <see cref="INetTransport"/>. It keeps an estimate of the server's
/// clock (<see cref="ServerTime"/>) and the round-trip time (<see cref="RoundTripTime"/>) by probing the server
/// (quickly after connecting, then once a second) and trusting the probe that came back fastest among the last
/// few. Events are raised only inside <see cref="Poll"/>, on its caller's thread; attached to a running game
/// (<see cref="NetworkSystem"/>) that is the main thread, at the start of each frame.
/// </summary>
public sealed class NetClient : IDisposable
{
    /// <summary>Seconds between clock probes once synchronised. Default value: 1 s.</summary>
    public const double ProbeInterval = 1.0;
    private const double FirstProbeInterval = 0.1;
    private const int FirstProbes = 5;
    private const int SamplesKept = 8;

    private readonly INetTransport transport;
    private readonly List<NetEvent> events = new();
    private readonly Queue<(double rtt, double offset)> samples = new();
    private byte[] buffer = new byte[256];
    private int serverPeer = -1;
    private double nextProbeAt;
    private int probesSent;
    private double offset;
    private double lastServerTime = double.NegativeInfinity;
    private double smoothedRtt = -1;

    public NetClient(INetTransport transport) => this.transport = transport ?? throw new ArgumentNullException(nameof(transport));

    public NetClientState State { get; private set; } = NetClientState.Connecting;
    /// <summary>Why the connection ended (empty while it lasts).</summary>
    public string DisconnectReason { get; private set; } = "";
    public bool IsConnected => State == NetClientState.Connected;

    /// <summary>True once at least one clock probe came back.</summary>
    public bool TimeSynchronised => samples.Count > 0;

    /// <summary>The server's clock in seconds as estimated here; never goes back. Before synchronisation: the local clock.</summary>
    public double ServerTime
    {
        get
        {
            double t = transport.Now + offset;
            if (t < lastServerTime) t = lastServerTime;
            lastServerTime = t;
            return t;
        }
    }

    /// <summary>The smoothed round-trip time to the server in milliseconds (0 before the first probe came back).</summary>
    public int RoundTripTime => smoothedRtt < 0 ? 0 : (int)Math.Round(smoothedRtt * 1000);

    public int MaxMessageBytes(NetChannel channel) => transport.MaxMessageBytes(channel) - NetWire.HeaderBytes;

    public event Action? Connected;
    public event Action<string>? Disconnected;
    /// <summary>A game message from the server (the array is the handler's to keep).</summary>
    public event Action<byte[], NetChannel>? Received;

    public bool Send(ReadOnlySpan<byte> data, NetChannel channel)
    {
        if (State != NetClientState.Connected) return false;
        int n = NetWire.Frame(ref buffer, NetWire.Game, data);
        return transport.Send(serverPeer, buffer.AsSpan(0, n), channel);
    }

    /// <summary>Sends raw bytes as they are, without the message header (tests use it to play a broken peer).</summary>
    public bool SendRaw(ReadOnlySpan<byte> data, NetChannel channel)
        => State == NetClientState.Connected && transport.Send(serverPeer, data, channel);

    public void Disconnect()
    {
        if (State == NetClientState.Disconnected) return;
        if (serverPeer >= 0) transport.Disconnect(serverPeer);
        End("Disconnected");
    }

    /// <summary>Takes what arrived, raises the events for it and probes the server's clock when due.</summary>
    public void Poll()
    {
        if (State == NetClientState.Disconnected) return;
        events.Clear();
        transport.Poll(events);
        foreach (var e in events)
        {
            if (State == NetClientState.Disconnected) break;
            switch (e.Kind)
            {
                case NetEventKind.Connected when State == NetClientState.Connecting:
                    serverPeer = e.Peer;
                    State = NetClientState.Connected;
                    nextProbeAt = transport.Now;
                    Connected?.Invoke();
                    break;
                case NetEventKind.Disconnected:
                    End(e.Reason);
                    break;
                case NetEventKind.Data when e.Peer == serverPeer && e.Data.Length > 0:
                    if (e.Data[0] == NetWire.Game) Received?.Invoke(e.Data[1..], e.Channel);
                    else if (e.Data[0] == NetWire.ClockAnswer && e.Data.Length == 1 + 16) TakeClockAnswer(e.Data);
                    break;
            }
        }
        if (State == NetClientState.Connected && transport.Now >= nextProbeAt) Probe();
    }

    private void Probe()
    {
        Span<byte> probe = stackalloc byte[1 + 8];
        probe[0] = NetWire.ClockProbe;
        BinaryPrimitives.WriteDoubleLittleEndian(probe[1..], transport.Now);
        transport.Send(serverPeer, probe, NetChannel.UnreliableSequenced);
        probesSent++;
        nextProbeAt = transport.Now + (probesSent < FirstProbes ? FirstProbeInterval : ProbeInterval);
    }

    private void TakeClockAnswer(byte[] data)
    {
        double sentAt = BinaryPrimitives.ReadDoubleLittleEndian(data.AsSpan(1));
        double serverAt = BinaryPrimitives.ReadDoubleLittleEndian(data.AsSpan(9));
        double now = transport.Now;
        double rtt = now - sentAt;
        if (!double.IsFinite(serverAt) || !double.IsFinite(rtt) || rtt < 0 || rtt > 30) return;
        samples.Enqueue((rtt, serverAt + rtt / 2 - now));
        while (samples.Count > SamplesKept) samples.Dequeue();
        offset = samples.MinBy(s => s.rtt).offset;
        smoothedRtt = smoothedRtt < 0 ? rtt : smoothedRtt + (rtt - smoothedRtt) * 0.25;
    }

    private void End(string reason)
    {
        State = NetClientState.Disconnected;
        DisconnectReason = string.IsNullOrEmpty(reason) ? "Disconnected" : reason;
        Disconnected?.Invoke(DisconnectReason);
    }

    public void Dispose()
    {
        if (State != NetClientState.Disconnected)
        {
            if (serverPeer >= 0) transport.Disconnect(serverPeer);
            State = NetClientState.Disconnected;
            DisconnectReason = "Disconnected";
        }
        transport.Dispose();
    }
}
