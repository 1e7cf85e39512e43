using Engine;
using Engine.Hosting;
using Engine.Net;
using Tarvo;

namespace Multiplayer.Tests;

/// <summary>
/// A room server and game clients in one process, stepped together one frame (1/60 s) at a time: on the seeded
/// in-process network (exactly repeatable), or over UDP on the loopback address (bounded by real time).
/// </summary>
public sealed class RoomRig : IDisposable
{
    public const string Car = "Net/TestCar";
    public const double Frame = 1.0 / 60.0;
    private const int Port = 7700;

    public readonly SimulatedNetwork? Network;
    public readonly RoomServer Server;
    public readonly RoomServerLog ServerLog = new();
    private readonly List<HeadlessHost> hosts = new();
    private readonly List<NetClient> rawPeers = new();
    private readonly TempFolder dataRoot = new("rooms");

    /// <param name="scenes">The scenes a room may play in ("Lobby" and "Arena" unless given).</param>
    public RoomRig(bool udp = false, LinkConditions? conditions = null, int seed = 1, IEnumerable<string>? scenes = null)
    {
        var options = new RoomServerOptions { Port = udp ? 0 : Port };
        options.Scenes.UnionWith(scenes ?? ["Lobby", "Arena"]);
        if (udp) Server = RoomServer.Listen(options, ServerLog);
        else
        {
            Network = new SimulatedNetwork(seed, conditions);
            Server = new RoomServer(new NetServer(Network.Listen(Port)), options, ServerLog);
        }
    }

    public bool Udp => Network is null;

    /// <summary>
    /// A game client connecting as <paramref name="nick"/>: a bare one in the scene "Lobby", or <paramref name="game"/>
    /// (started by the caller; the rig disposes it); its callbacks go to the returned recorder.
    /// </summary>
    public (HeadlessHost host, Recorder events) AddClient(string nick, bool connect = true, HeadlessHost? game = null)
    {
        var host = game ?? new HeadlessHost(new HostOptions { DataDir = dataRoot[nick + hosts.Count], Seed = hosts.Count + 1 });
        if (game is null)
        {
            host.Scenes.Register("Lobby", _ => { });
            host.Scenes.Register("Arena", _ => { });
            host.Resources.RegisterTemplate(Car, () =>
            {
                var go = new GameObject("TestCar");
                go.AddComponent<NetworkObject>();
                go.AddComponent<TestCarSync>();
                return go;
            });
            host.Start("Lobby");
        }
        host.MakeCurrent();
        hosts.Add(host);
        var events = new Recorder();
        QuenbyNetwork.AddCallbackTarget(events);
        if (Network is { } network) QuenbyNetwork.Settings.Connector = (_, port) => network.Connect(port);
        else QuenbyNetwork.Settings.ServerPort = Server.Port;
        QuenbyNetwork.NickName = nick;
        if (connect) Assert.True(QuenbyNetwork.ConnectUsingSettings());
        return (host, events);
    }

    /// <summary>A bare protocol peer (no game), for playing a hostile or broken client.</summary>
    public NetClient AddRawPeer()
    {
        var peer = new NetClient(Network is { } n ? n.Connect(Port) : LiteNetTransport.Connect("127.0.0.1", Server.Port, RoomLimits.ConnectionKey));
        rawPeers.Add(peer);
        return peer;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            // The network clock moves first, as the wall clock does: a frame's game time and its stamps then agree.
            if (Network is { } n) n.Advance(Frame);
            Server.Poll();
            foreach (var p in rawPeers) p.Poll();
            foreach (var h in hosts) h.Step(Frame);
            Server.Poll();
            if (Network is null) Thread.Sleep(1);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds: at most <paramref name="maxFrames"/> frames, and over UDP at most 10 s.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        for (int i = 0; i < maxFrames && DateTime.UtcNow < limit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs <paramref name="read"/> with <paramref name="host"/> as the current game.</summary>
    public static T On<T>(HeadlessHost host, Func<T> read)
    {
        host.MakeCurrent();
        return read();
    }

    public static void On(HeadlessHost host, Action act)
    {
        host.MakeCurrent();
        act();
    }

    /// <summary>Connects the client and puts it in the lobby.</summary>
    public void ToLobby(HeadlessHost host)
    {
        Assert.True(RunUntil(() => On(host, () => QuenbyNetwork.IsConnectedAndReady)), "the client did not connect");
        On(host, () => Assert.True(QuenbyNetwork.JoinLobby()));
        Assert.True(RunUntil(() => On(host, () => QuenbyNetwork.InLobby)), "the client did not reach the lobby");
    }

    /// <summary>A room made as the lobby makes one: its creator and scene listed in the lobby.</summary>
    public void CreateRoom(HeadlessHost host, string name, string scene = "Lobby")
    {
        On(host, () => Assert.True(QuenbyNetwork.CreateRoom(name, new RoomOptions
        {
            MaxPlayers = 20,
            CustomRoomProperties = new PropertyTable { ["RoomCreator"] = QuenbyNetwork.NickName, ["SceneName"] = scene },
            CustomRoomPropertiesForLobby = ["RoomCreator", "SceneName"],
        })));
        Assert.True(RunUntil(() => On(host, () => QuenbyNetwork.InRoom)), "the room was not made");
    }

    public void Join(HeadlessHost host, string name)
    {
        On(host, () => Assert.True(QuenbyNetwork.JoinRoom(name)));
        Assert.True(RunUntil(() => On(host, () => QuenbyNetwork.InRoom)), "the client did not get into the room");
    }

    public void Dispose()
    {
        foreach (var p in rawPeers) p.Dispose();
        foreach (var h in hosts) h.Dispose();
        Server.Dispose();
        dataRoot.Dispose();
    }
}
