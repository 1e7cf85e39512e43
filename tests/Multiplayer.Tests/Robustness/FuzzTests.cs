/*
 * Throws a repeatable mix of junk and damaged requests at a server while Alice and Cleo share a
 * room with a car in it. Framed builds well-formed requests as templates, Packet returns random
 * bytes or a damaged template, and eight raw peers send the results in small portions between rig
 * steps. Afterwards the counters, the server log and both players' state must show that the
 * traffic was handled and changed nothing for them, and a newcomer must still be able to join.
 */
using Engine;
using Engine.Net;
using Tarvo;
using static Multiplayer.Tests.RoomRig;

namespace Multiplayer.Tests.Robustness;

/// <summary>Ten thousand random and mangled packets against a server with a live room: nothing breaks.</summary>
public sealed class FuzzTests
{
    private static byte[] Framed(Action<WireWriter> write)
    {
        var w = new WireWriter();
        w.Byte(0x47);
        write(w);
        return w.ToArray();
    }

    [Fact]
    public void Ten_thousand_random_packets_neither_crash_the_server_nor_disturb_the_room()
    {
        using var rig = new RoomRig(seed: 21);
        var (a, _) = rig.AddClient("Alice");
        var (c, _) = rig.AddClient("Cleo");
        rig.ToLobby(a);
        rig.ToLobby(c);
        rig.CreateRoom(a, "Room 1");
        rig.Join(c, "Room 1");
        var car = On(a, () => QuenbyNetwork.Instantiate(Car, Vector3.Zero, Quaternion.Identity))!.GetComponent<NetworkObject>()!;
        var peers = Enumerable.Range(0, 8).Select(_ => rig.AddRawPeer()).ToList();
        // Cleo must have her copy of the car before the fuzzing starts, since the final check
        // reads the calls on that copy.
        Assert.True(rig.RunUntil(() => peers.All(p => p.IsConnected) && On(c, () => QuenbyNetwork.Client.Objects.ContainsKey(car.ViewId))));
        // Half of the peers ask to join the players' room, so requests arrive from inside it as
        // well as from outside.
        foreach (var p in peers.Take(4)) p.JoinRoom("Room 1");
        rig.Step(10);

        int view = car.ViewId;
        // Several templates aim at the live room: they destroy or call Alice's car, or set the
        // scene to "Arena". Even a request that survives its damage must not succeed there.
        var templates = new[]
        {
            Framed(w => w.Byte(RoomMessage.Hello).String("Mallory")),
            Framed(w => w.Byte(RoomMessage.JoinLobby)),
            Framed(w => w.Byte(RoomMessage.LeaveLobby)),
            Framed(w => w.Byte(RoomMessage.CreateRoom).String("Fuzz").Byte(4).Bool(true).Bool(true)
                .Table(new PropertyTable { ["RoomCreator"] = "M", ["SceneName"] = "Arena" }).Byte(1).String("RoomCreator")),
            Framed(w => w.Byte(RoomMessage.JoinRoom).String("Room 1")),
            Framed(w => w.Byte(RoomMessage.LeaveRoom)),
            Framed(w => w.Byte(RoomMessage.SetRoomProperties).Table(new PropertyTable { ["SceneName"] = "Arena", ["X"] = 1 })),
            Framed(w => w.Byte(RoomMessage.SetPlayerProperties).Table(new PropertyTable { ["PlayerCar"] = "Van", ["SpawnPos"] = Vector3.One, ["SpawnRot"] = Quaternion.Identity })),
            Framed(w => w.Byte(RoomMessage.Instantiate).Int(3001).String(Car).Vector3(Vector3.One).Quaternion(Quaternion.Identity)),
            Framed(w => w.Byte(RoomMessage.Destroy).Int(view)),
            Framed(w => w.Byte(RoomMessage.Rpc).Int(view).Byte(0).String("SetGear").Byte(1).Value((byte)2)),
            Framed(w => w.Byte(RoomMessage.Stream).Int(view).Double(1.0).Bytes(new byte[] { 6, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })),
        };
        // A fixed seed gives the same packets in each run. Adding or removing a draw shifts all
        // later ones.
        var random = new Random(1234);
        byte[] Packet()
        {
            // Three of ten packets are pure junk of 0 to 599 bytes; the rest start from a
            // template.
            if (random.Next(10) < 3)
            {
                var junk = new byte[random.Next(0, 600)];
                random.NextBytes(junk);
                return junk;
            }
            var bytes = templates[random.Next(templates.Length)].ToList();
            switch (random.Next(4))
            {
                // Overwrites one to four bytes, and the header may be among them.
                case 0: for (int i = random.Next(1, 5); i > 0; i--) bytes[random.Next(bytes.Count)] = (byte)random.Next(256); break;
                // Keeps 0 to Count - 1 bytes, so at least the last one is lost and the packet may
                // be empty.
                case 1: bytes = bytes.Take(random.Next(bytes.Count)).ToList(); break;
                case 2: for (int i = random.Next(1, 40); i > 0; i--) bytes.Add((byte)random.Next(256)); break;
                // Inserts at index 1 to Count - 1, so the header stays first. This needs a
                // template of at least two bytes, which the header and the request byte provide.
                default: bytes.Insert(1 + random.Next(bytes.Count - 1), (byte)random.Next(256)); break;
            }
            return bytes.ToArray();
        }

        long before = rig.Server.MessagesReceived;
        int sent = 0;
        double started = rig.Server.Time;
        while (sent < 10_000)
        {
            foreach (var p in peers)
            {
                // Each peer sends two packets a step, 16 in all, so 10,000 take 625 steps. A
                // higher rate per peer could trip the flood limit, and the log must show no
                // flooding.
                for (int k = 0; k < 2 && sent < 10_000; k++, sent++)
                {
                    var packet = Packet();
                    // Only packets of up to 400 bytes may go unreliably, and about a third of
                    // those do.
                    var channel = packet.Length <= 400 && random.Next(3) == 0 ? NetChannel.UnreliableSequenced : NetChannel.ReliableOrdered;
                    p.SendRaw(packet, channel);
                }
            }
            rig.Step();
        }
        rig.Step(30);
        double seconds = rig.Server.Time - started;

        // The lower bound requires every fuzz packet to have been counted as received.
        Assert.InRange(rig.Server.MessagesReceived - before, 10_000, 11_000); // and the two players' own traffic
        // The junk alone should come to about 3,000 packets.
        Assert.InRange(rig.Server.MessagesDropped, 3_000, 10_000);
        var log = rig.ServerLog.Lines;
        Assert.DoesNotContain(log, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("flooding", StringComparison.Ordinal));
        // At least one line for each of the eight peers, and at most one per peer and second with
        // two seconds to spare: 10 seconds would allow 96.
        Assert.InRange(log.Count(l => l.Contains("Dropped", StringComparison.Ordinal) || l.Contains("Refused", StringComparison.Ordinal)), 8, 8 * (seconds + 2));
        foreach (var host in new[] { a, c })
        {
            Assert.DoesNotContain(host.Log, l => l.Type == LogType.Exception);
            Assert.Equal("Room 1", On(host, () => QuenbyNetwork.CurrentRoom?.Name));
            // The scene name is unchanged although some templates ask for "Arena".
            Assert.Equal("Lobby", On(host, () => QuenbyNetwork.CurrentRoom!.CustomProperties["SceneName"]));
        }
        // No SetGear from a raw peer was relayed to Cleo's copy.
        Assert.Empty(On(c, () => QuenbyNetwork.Client.Objects[view].GetComponent<TestCarSync>()!.Calls));

        // The server still serves: a newcomer finds the room and the car in it.
        var (d, _) = rig.AddClient("Dora");
        rig.ToLobby(d);
        rig.Join(d, "Room 1");
        Assert.True(On(d, () => QuenbyNetwork.Client.Objects.ContainsKey(view)));
        Assert.Contains("Alice", On(d, () => QuenbyNetwork.PlayerList.Select(p => p.NickName).ToArray()));
    }
}
