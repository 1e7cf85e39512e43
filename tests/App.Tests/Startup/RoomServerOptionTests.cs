/*
 * Covers the room server's options and one real run of it. The theory feeds argument strings to
 * CommandLine.Parse and compares either the parsed values or the refusal; the next test follows
 * --server-address into NetworkSettings. The last one runs the server on a background task, reads
 * its port from the text it prints, connects a client, then cancels and checks the closing line.
 */
using Engine.Net;
using Tarvo;

namespace App.Tests.Startup;

/// <summary>"CarGame --room-server": the options, and a server that answers on its port and stops when told.</summary>
public sealed class RoomServerOptionTests
{
    /// <summary>
    /// An empty refusal marks a row that must parse. In the other rows port and lan are fillers, as
    /// the test returns before comparing them.
    /// </summary>
    [Theory]
    [InlineData("--room-server", 7700, false, "")]
    [InlineData("--room-server --port 7800 --lan", 7800, true, "")]
    [InlineData("--room-server --port=0", 0, false, "")]
    [InlineData("--port 7800", 0, false, "--port belongs to --room-server")]
    [InlineData("--lan", 0, false, "--lan belongs to --room-server")]
    [InlineData("--room-server --port 70000", 0, false, "--port needs a port number from 0 to 65535, not '70000'")]
    [InlineData("--room-server --port", 0, false, "--port needs a port number")]
    [InlineData("--room-server=yes", 0, false, "--room-server takes no value")]
    [InlineData("--room-server --screenshot a.png", 0, false, "the room server has none")]
    [InlineData("--server-address host:x", 0, false, "--server-address needs HOST or HOST:PORT, not 'host:x'")]
    public void Room_server_options_are_read_or_refused(string args, int port, bool lan, string refusal)
    {
        // Arguments are cut at each space, so no value in a row can contain one.
        var cl = App.CommandLine.Parse(args.Split(' '), out var error);
        if (refusal.Length > 0)
        {
            Assert.Null(cl);
            Assert.Contains(refusal, error);
            return;
        }
        Assert.NotNull(cl);
        Assert.Equal((true, port, lan), (cl.RoomServer, cl.Port, cl.Lan));
    }

    [Fact]
    public void The_game_finds_the_room_server_it_was_told_of()
    {
        var cl = App.CommandLine.Parse(["--server-address", "192.0.2.7:7811"], out _)!;
        var settings = NetworkSettings.FromOptions(cl.ToHostOptions());
        Assert.Equal(("192.0.2.7", 7811), (settings.ServerHost, settings.ServerPort));
        Assert.Equal(("192.0.2.7", 7811), settings.EndpointOf("jp"));
        Assert.Equal(("127.0.0.1", RoomServerOptions.DefaultPort), NetworkSettings.FromOptions(new Engine.Hosting.HostOptions()).EndpointOf(""));
    }

    [Fact]
    public async Task The_room_server_takes_a_player_on_the_loopback_address_and_stops_when_told()
    {
        // Port 0 asks the system for a free port, so the test cannot collide with a server already
        // running; the real number is known only from the output.
        var cl = App.CommandLine.Parse(["--room-server", "--port", "0"], out _)!;
        var output = new StringWriter();
        // The server writes from its own thread through the synchronized wrapper, which locks on itself; reading the
        // text under the same lock keeps a read from meeting a write half done.
        var shared = TextWriter.Synchronized(output);
        string Text() { lock (shared) return output.ToString(); }
        using var stop = new CancellationTokenSource();
        var run = Task.Run(() => App.Program.RunRoomServer(cl, shared, TextWriter.Null, stop.Token));

        int port = 0;
        // One limit of 10 s covers both waits, for the port and for the welcome.
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (port == 0 && DateTime.UtcNow < limit)
        {
            var m = System.Text.RegularExpressions.Regex.Match(Text(), @"127\.0\.0\.1 \(this machine only\), port (\d+)");
            if (m.Success) port = int.Parse(m.Groups[1].Value);
            else Thread.Sleep(10);
        }
        Assert.True(port > 0, "the server did not say where it listens: " + Text());

        using var client = new NetClient(LiteNetTransport.Connect("127.0.0.1", port, RoomLimits.ConnectionKey));
        byte welcome = 0;
        client.Received += (data, _) => welcome = data[0];
        while (welcome == 0 && DateTime.UtcNow < limit) { client.Poll(); Thread.Sleep(2); }
        Assert.Equal(RoomMessage.Welcome, welcome);

        stop.Cancel();
        // WaitAsync throws after 5 s, so a server that ignores the cancellation fails the test
        // instead of hanging it.
        Assert.Equal(App.Program.ExitOk, await run.WaitAsync(TimeSpan.FromSeconds(5)));
        // The client is disposed only at the end of the method, so the server still counts 1
        // player when it stops.
        Assert.Contains("Room server stopping: 1 players connected, 0 rooms open", Text());
    }
}
