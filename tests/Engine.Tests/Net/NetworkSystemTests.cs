/*
 * Attaches a NetClient to the running game's NetworkSystem and never polls it directly, so the
 * events it raises must come from the game's frames. Each round polls the server by hand, advances
 * the simulated network and steps the host. Leaving the inner using block ends the game, after
 * which the server must see the client go.
 */
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>A connection attached to a running game is polled by its frames and closed with it.</summary>
public sealed class NetworkSystemTests
{
    [Fact]
    public void An_attached_client_hears_the_server_inside_frames_and_is_closed_when_the_game_ends()
    {
        var network = new SimulatedNetwork(5);
        using var server = new NetServer(network.Listen(1));
        var client = new NetClient(network.Connect(1));
        var heard = new List<(string what, int frame)>();
        int peer = -1;
        server.PeerConnected += p => peer = p;
        bool gone = false;
        server.PeerDisconnected += (_, _) => gone = true;

        using (var t = new HostFixture().Scene("Empty", _ => { }))
        {
            t.Host.Start("Empty");
            client.Connected += () => heard.Add(("connected", Time.frameCount));
            client.Received += (data, _) => heard.Add((System.Text.Encoding.UTF8.GetString(data), Time.frameCount));
            NetworkSystem.Current.Attach(client);
            for (int i = 0; i < 10; i++)
            {
                server.Poll();
                // A count of 1 means only "connected" was heard, so the greeting goes out after
                // the connection stands and is not repeated once it has arrived.
                if (peer >= 0 && heard.Count == 1) server.Send(peer, "hello"u8, NetChannel.ReliableOrdered);
                network.Advance(0.01);
                t.Host.Step();
            }
        }
        Assert.Equal(["connected", "hello"], heard.Select(h => h.what));
        Assert.All(heard, h => Assert.True(h.frame > 0, "an event came outside a frame"));

        // The game is gone, so only the network and the server still run, long enough for the
        // client's closing to reach the server.
        for (int i = 0; i < 5; i++) { network.Advance(0.01); server.Poll(); }
        Assert.True(gone, "the client was not closed with the game");
        Assert.Equal(NetClientState.Disconnected, client.State);
    }
}
