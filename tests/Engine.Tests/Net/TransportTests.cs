/*
 * Checks NetServer and NetClient over real UDP on loopback and over SimulatedNetwork, whose time
 * moves only when Advance is called. Pair builds both ends on one transport, and its Pump polls
 * them and then lets time pass, so every test drives traffic by pumping until a condition holds.
 * Tests for both transports take the kind as theory data. Loss, repeatability and clock tests use
 * the simulated link alone, because they depend on its seed, its delays and its clock offset.
 */
using System.Net;
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>
/// Both transports keep the channel promises: reliable messages all arrive once and in order, unreliable ones
/// never arrive twice or older than one already taken; events come only from Poll, on the polling thread.
/// </summary>
public sealed class TransportTests
{
    /// <summary>A server and one client on either transport, pumped together.</summary>
    internal sealed class Pair : IDisposable
    {
        public readonly NetServer Server;
        public readonly NetClient Client;
        /// <summary>
        /// Null over UDP, which is how Pump knows to let real time pass instead of simulated time.
        /// </summary>
        private readonly SimulatedNetwork? network;

        /// <summary>
        /// Any kind other than "udp" gives the simulated link. The conditions, seed and clock
        /// offset apply only there; over UDP they are ignored.
        /// </summary>
        public Pair(string kind, LinkConditions? conditions = null, int seed = 7, double clockOffset = 0)
        {
            if (kind == "udp")
            {
                // Port 0 lets the system choose, so the client must read LocalPort from the
                // listener. Both ends pass the same "test/1".
                var listen = LiteNetTransport.Listen(IPAddress.Loopback, 0, "test/1");
                Server = new NetServer(listen);
                Client = new NetClient(LiteNetTransport.Connect("127.0.0.1", listen.LocalPort, "test/1"));
            }
            else
            {
                network = new SimulatedNetwork(seed, conditions);
                Server = new NetServer(network.Listen(9000));
                Client = new NetClient(network.Connect(9000, clockOffset));
            }
        }

        /// <summary>
        /// Both ends are polled before time moves on, so whatever this advance delivers raises its
        /// events on the next call. Over UDP dt has no effect.
        /// </summary>
        public void Pump(double dt = 0.01)
        {
            Server.Poll();
            Client.Poll();
            if (network is not null) network.Advance(dt);
            else Thread.Sleep(1);
        }

        /// <summary>Pumps until the condition holds: at most 5 s of real time over UDP, 20 s of network time simulated.</summary>
        public bool PumpUntil(Func<bool> condition, double dt = 0.01)
        {
            // The real-time limit guards the simulated link as well. There the 2000 rounds at 0.01
            // s, which make the 20 s, normally run out first.
            var limit = DateTime.UtcNow.AddSeconds(5);
            for (int i = 0; i < 2000 && DateTime.UtcNow < limit; i++)
            {
                if (condition()) return true;
                Pump(dt);
            }
            // Looks once more, because the last Pump may have fulfilled the condition.
            return condition();
        }

        public void Dispose()
        {
            Client.Dispose();
            Server.Dispose();
        }
    }

    [Theory]
    [InlineData("udp")]
    [InlineData("simulated")]
    public void Reliable_messages_arrive_in_order_and_events_come_on_the_polling_thread(string kind)
    {
        using var pair = new Pair(kind);
        int thread = Environment.CurrentManagedThreadId;
        // A set keeps one entry per thread, so comparing it with the single test thread at the end
        // shows that no handler ran elsewhere.
        var threads = new HashSet<int>();
        var received = new List<int>();
        int connectedPeer = -1;
        pair.Server.PeerConnected += p => { connectedPeer = p; threads.Add(Environment.CurrentManagedThreadId); };
        pair.Server.Received += (p, data, ch) =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            Assert.Equal(NetChannel.ReliableOrdered, ch);
            received.Add(BitConverter.ToInt32(data));
        };
        pair.Client.Connected += () => threads.Add(Environment.CurrentManagedThreadId);
        // Waits for both ends, since the client and the server may learn of the connection in
        // different rounds.
        Assert.True(pair.PumpUntil(() => pair.Client.IsConnected && connectedPeer >= 0), "the client did not connect");

        // All 200 go out without a pump between them, so Send has to accept the whole burst before
        // anything is polled.
        for (int i = 0; i < 200; i++) Assert.True(pair.Client.Send(BitConverter.GetBytes(i), NetChannel.ReliableOrdered));
        Assert.True(pair.PumpUntil(() => received.Count == 200), $"only {received.Count} of 200 arrived");
        Assert.Equal(Enumerable.Range(0, 200), received);
        Assert.Equal([thread], threads);

        string? why = null;
        pair.Server.PeerDisconnected += (p, reason) => why = reason;
        pair.Client.Disconnect();
        Assert.True(pair.PumpUntil(() => why is not null), "the server did not see the client go");
        // After Disconnect, Send reports the refusal by returning false.
        Assert.False(pair.Client.Send([1], NetChannel.ReliableOrdered));
    }

    [Theory]
    [InlineData("udp")]
    [InlineData("simulated")]
    public void Messages_over_the_channel_limit_are_refused(string kind)
    {
        using var pair = new Pair(kind);
        Assert.True(pair.PumpUntil(() => pair.Client.IsConnected && pair.Server.Peers.Count == 1));
        int peer = pair.Server.Peers.Single();
        // The limit is asked for per channel. It is inclusive: exactly max bytes pass and one more
        // is refused, on the client as on the server.
        int max = pair.Client.MaxMessageBytes(NetChannel.UnreliableSequenced);
        Assert.True(pair.Client.Send(new byte[max], NetChannel.UnreliableSequenced));
        Assert.False(pair.Client.Send(new byte[max + 1], NetChannel.UnreliableSequenced));
        Assert.False(pair.Server.Send(peer, new byte[pair.Server.MaxMessageBytes(NetChannel.ReliableOrdered) + 1], NetChannel.ReliableOrdered));
    }

    /// <summary>
    /// Sends the numbers 0 to 299 on both channels over a link that loses a fifth, and returns what
    /// the server took from each. It pumps until all reliable messages are in; of the unreliable
    /// ones about 300 × 0.8 = 240 survive the loss, before those overtaken are dropped.
    /// </summary>
    private static (List<int> reliable, List<int> unreliable) RunLossyLink(int seed)
    {
        using var pair = new Pair("simulated", new LinkConditions { Loss = 0.2, Delay = 0.02, Jitter = 0.03 }, seed);
        var reliable = new List<int>();
        var unreliable = new List<int>();
        pair.Server.Received += (p, data, ch) => (ch == NetChannel.ReliableOrdered ? reliable : unreliable).Add(BitConverter.ToInt32(data));
        Assert.True(pair.PumpUntil(() => pair.Client.IsConnected));
        for (int i = 0; i < 300; i++)
        {
            pair.Client.Send(BitConverter.GetBytes(i), NetChannel.ReliableOrdered);
            pair.Client.Send(BitConverter.GetBytes(i), NetChannel.UnreliableSequenced);
            // One pump per number spaces the messages 10 ms apart. The jitter of up to 30 ms is
            // larger than that, so later messages can overtake earlier ones.
            pair.Pump(0.01);
        }
        Assert.True(pair.PumpUntil(() => reliable.Count == 300), $"{reliable.Count} of 300 reliable messages arrived");
        return (reliable, unreliable);
    }

    [Fact]
    public void A_lossy_reordering_link_delays_reliable_messages_and_thins_unreliable_ones_repeatably()
    {
        var (reliable, unreliable) = RunLossyLink(seed: 3);
        Assert.Equal(Enumerable.Range(0, 300), reliable);
        // Lost (a fifth) and overtaken ones (dropped as older) are missing; the rest only ever go forward.
        Assert.InRange(unreliable.Count, 120, 250);
        // Pairs each number with the one after it: 3, 5, 9 gives (3, 5) and (5, 9). The strict
        // comparison rules out duplicates as well as steps back.
        Assert.True(unreliable.Zip(unreliable.Skip(1)).All(p => p.First < p.Second), "an unreliable message arrived after a newer one");

        // The same seed must lose and delay the same messages. The other seed shows that the
        // outcome really depends on it.
        Assert.Equal(unreliable, RunLossyLink(seed: 3).unreliable);
        Assert.NotEqual(unreliable, RunLossyLink(seed: 4).unreliable);
    }

    [Fact]
    public void The_client_learns_the_server_clock_and_the_round_trip_time()
    {
        // The client's own clock runs 100 s ahead; each way takes 40 to 50 ms.
        using var pair = new Pair("simulated", new LinkConditions { Delay = 0.04, Jitter = 0.01 }, clockOffset: 100);
        Assert.True(pair.PumpUntil(() => pair.Client.IsConnected));
        // Being connected is not enough: the clock is learned only from traffic that follows, here
        // 300 × 0.01 = 3 s of network time.
        Assert.False(pair.Client.TimeSynchronised);
        for (int i = 0; i < 300; i++) pair.Pump(0.01);
        Assert.True(pair.Client.TimeSynchronised);
        // Without the correction the two clocks would differ by about 100 s, so a few milliseconds
        // of difference show that the offset was found.
        Assert.InRange(pair.Client.ServerTime - pair.Server.Time, -0.012, 0.012);
        // The round trip is in milliseconds, whereas the link's delays are in seconds: twice 40 to
        // twice 50 ms.
        Assert.InRange(pair.Client.RoundTripTime, 80, 100);

        double before = pair.Client.ServerTime;
        pair.Pump(0.01);
        // The estimate must not run backwards from one pump to the next.
        Assert.True(pair.Client.ServerTime >= before);
    }

    [Fact]
    public void Connecting_to_a_port_nobody_listens_on_ends_in_a_refusal()
    {
        var network = new SimulatedNetwork(1);
        using var client = new NetClient(network.Connect(1234));
        string? why = null;
        client.Disconnected += r => why = r;
        // There is no server to poll, so the client and the network are driven directly, for at
        // most 0.1 s of network time.
        for (int i = 0; i < 10 && why is null; i++) { client.Poll(); network.Advance(0.01); }
        Assert.Equal("Connection refused", why);
        Assert.Equal(NetClientState.Disconnected, client.State);
    }
}
