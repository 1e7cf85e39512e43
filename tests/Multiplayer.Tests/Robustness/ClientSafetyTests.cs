/*
 * Connects a real client to a bare NetServer that the test scripts by hand, so the client receives
 * reports a proper room server would not relay. Say writes and sends one message, and Run moves
 * server, client and network on together. The test first brings the client into a room with a copy
 * of Alice's car, then sends one good call among bad reports and checks that only the good one
 * took effect.
 */
using Engine;
using Engine.Hosting;
using Engine.Net;
using Tarvo;
using static Multiplayer.Tests.RoomRig;

namespace Multiplayer.Tests.Robustness;

/// <summary>A client checks what even its server relays: a copy takes calls and streams only from its owner.</summary>
public sealed class ClientSafetyTests
{
    [Fact]
    public void A_copy_drops_calls_streams_and_objects_that_do_not_come_from_their_owner()
    {
        var network = new SimulatedNetwork(3);
        using var rogue = new NetServer(network.Listen(7700));
        // Shared by all messages and cleared by Say, so a payload built inside a message needs a
        // writer of its own.
        var w = new WireWriter();
        // Stays -1 until the client connects. Say sends to this number, so it must not be called
        // before the check below has passed.
        int peer = -1;
        rogue.PeerConnected += p => peer = p;
        void Say(Action<WireWriter> write, NetChannel channel = NetChannel.ReliableOrdered)
        {
            write(w.Clear());
            rogue.Send(peer, w.Span, channel);
        }

        using var temp = new TempFolder("client");
        using var host = new HeadlessHost(new HostOptions { DataDir = temp.Path });
        host.Scenes.Register("Lobby", _ => { });
        host.Resources.RegisterTemplate(Car, () => { var go = new GameObject("TestCar"); go.AddComponent<NetworkObject>(); go.AddComponent<TestCarSync>(); return go; });
        host.Start("Lobby");
        // Ignores the address and connects through the simulated network; the port has to be the
        // one the rogue server listens on.
        QuenbyNetwork.Settings.Connector = (_, port) => network.Connect(port);
        QuenbyNetwork.ConnectUsingSettings();
        void Run(int frames) { for (int i = 0; i < frames; i++) { rogue.Poll(); host.Step(); network.Advance(Frame); } }
        Run(5);
        Assert.True(peer >= 0);

        // Makes the client actor 5, so the objects of actors 1 and 2 are copies owned by others.
        Say(x => x.Byte(RoomMessage.Welcome).Int(5).String("eu"));
        Say(x => x.Byte(RoomMessage.RoomState).String("R").Byte(20).Bool(true).Bool(true).Table(new PropertyTable()).Int(1));
        foreach (var (actor, nick) in new[] { (1, "Alice"), (2, "Bob"), (5, "Me") })
            Say(x => x.Byte(RoomMessage.PlayerEntered).Int(actor).String(nick).Table(new PropertyTable()));
        Say(x => x.Byte(RoomMessage.Instantiated).Int(1001).Int(1).String(Car).Vector3(Vector3.Zero).Quaternion(Quaternion.Identity));
        Say(x => x.Byte(RoomMessage.Instantiated).Int(1002).Int(2).String(Car).Vector3(Vector3.Zero).Quaternion(Quaternion.Identity)); // not Bob's number
        Say(x => x.Byte(RoomMessage.JoinedRoom));
        Run(5);
        Assert.True(QuenbyNetwork.InRoom);
        // Object 1002 was announced for Bob but is not a number of his, so only Alice's 1001
        // exists.
        Assert.Equal([1001], QuenbyNetwork.Client.Objects.Keys);
        var copy = QuenbyNetwork.Client.Objects[1001].GetComponent<TestCarSync>()!;

        // Bob calls a method on Alice's car. Only the next call, from Alice with a byte argument,
        // may get through.
        Say(x => x.Byte(RoomMessage.RpcRelay).Int(1001).Int(2).String("SetGear").Byte(1).Value((byte)9));
        Say(x => x.Byte(RoomMessage.RpcRelay).Int(1001).Int(1).String("SetGear").Byte(1).Value((byte)4));
        Say(x => x.Byte(RoomMessage.RpcRelay).Int(1001).Int(1).String("Explode").Byte(0));
        Say(x => x.Byte(RoomMessage.RpcRelay).Int(1001).Int(1).String("SetGear").Byte(1).Value(4));   // an int where a byte goes
        Say(x => x.Byte(RoomMessage.StreamRelay).Int(1001).Int(2).Double(1).Bytes(new WireWriter().Value(new Vector3(9, 9, 9)).Value(1).Span), NetChannel.UnreliableSequenced);
        Say(x => x.Byte(RoomMessage.StreamRelay).Int(1001).Int(1).Double(1).Bytes([0xFF, 0x00]), NetChannel.UnreliableSequenced); // garbage payload
        // The bytes 0, 0, 0xC0, 0x7F are a little-endian float NaN as X; Y and Z are 0. The layout
        // is otherwise valid, so only a check of the value itself can reject it.
        var nanPose = new byte[] { (byte)WireType.Vector3, 0, 0, 0xC0, 0x7F, 0, 0, 0, 0, 0, 0, 0, 0, (byte)WireType.Int, 1, 0, 0, 0 };
        Say(x => x.Byte(RoomMessage.StreamRelay).Int(1001).Int(1).Double(1).Bytes(nanPose), NetChannel.UnreliableSequenced);       // the owner's NaN pose
        Say(x => x.Byte(99).Int(1));
        // By now the client has had eight bad reports: object 1002, three calls, three streams and
        // the unknown message 99.
        Run(5);
        Assert.Equal(["gear 4 from 1"], copy.Calls);
        Assert.Equal(0, copy.Streams);
        Assert.True(QuenbyNetwork.InRoom);
        Assert.DoesNotContain(host.Log, l => l.Type == LogType.Exception);
        // Eight bad reports within a second: one log line.
        Assert.Single(host.Log, l => l.Message.StartsWith("Network: dropped", StringComparison.Ordinal));
    }
}
