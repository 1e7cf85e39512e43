/*
 * Checks what the room server does with messages a peer has no right to send, with scene changes,
 * and with names containing markup. The first two tests build a Scene: Alice owns a car, Cleo
 * watches, and Bob is a raw protocol peer, so his messages skip the checks a game client would
 * make itself. Each test acts on one peer, steps the rig so the message can travel, then compares
 * the server's log or state with what the other players see. Game state is read through On,
 * because QuenbyNetwork answers for whichever host is current.
 */
using Engine;
using Engine.Hosting;
using Engine.Net;
using Tarvo;
using static Multiplayer.Tests.RoomRig;

namespace Multiplayer.Tests.Robustness;

/// <summary>The room server trusts no peer: calls and streams only from an object's owner, the scene only from the master.</summary>
public sealed class ServerSafetyTests
{
    /// <summary>A's room with A's car in it and C watching; B is a bare peer that joined as "Bob".</summary>
    private sealed class Scene : IDisposable
    {
        public readonly RoomRig Rig = new();
        public readonly HeadlessHost A, C;
        public readonly Recorder AEvents, CEvents;
        public readonly NetClient B;
        public readonly NetworkObject Car;
        /// <summary>
        /// Looked up by view number with C made current, because each host keeps its own object
        /// under the same number.
        /// </summary>
        public TestCarSync CarOnC => On(C, () => QuenbyNetwork.Client.Objects[Car.ViewId].GetComponent<TestCarSync>()!);

        public Scene()
        {
            (A, AEvents) = Rig.AddClient("Alice");
            (C, CEvents) = Rig.AddClient("Cleo");
            Rig.ToLobby(A);
            Rig.ToLobby(C);
            Rig.CreateRoom(A, "Room 1");
            Rig.Join(C, "Room 1");
            Car = On(A, () => QuenbyNetwork.Instantiate(RoomRig.Car, Vector3.Zero, Quaternion.Identity))!.GetComponent<NetworkObject>()!;
            B = Rig.AddRawPeer();
            // C must hold its copy before B enters; otherwise the later check that a forged
            // removal left the copy alone would prove nothing.
            Assert.True(Rig.RunUntil(() => B.IsConnected && On(C, () => QuenbyNetwork.Client.Objects.ContainsKey(Car.ViewId))));
            B.Hello("Bob");
            B.JoinRoom("Room 1");
            Assert.True(Rig.RunUntil(() => Rig.Server.PlayersOf("Room 1")!.Count == 3), "B did not get in");
        }

        public bool ServerLogHas(string part) => Rig.ServerLog.Lines.Any(l => l.Contains(part, StringComparison.Ordinal));

        /// <summary>
        /// Players are listed in the order they entered: A at 0, C at 1, B at 2. The index is valid
        /// because the constructor waits for the third player.
        /// </summary>
        public int BActor => Rig.Server.PlayersOf("Room 1")![2];

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Forged_calls_streams_and_removals_for_another_players_object_are_dropped_with_a_log_line()
    {
        using var s = new Scene();
        // Each pair holds the log line expected from the server and the message that should cause
        // it. The last one claims the number after the car's, which lies in the block belonging to
        // the car's owner, so B may not use it even though it is free.
        var forgeries = new (string line, Action send)[]
        {
            ($"Dropped a call \"SetGear\" for object {s.Car.ViewId} of player {s.Car.OwnerActorNr}: only its owner may send it from player {s.BActor}",
                () => s.B.Rpc(s.Car.ViewId, "SetGear", (byte)5)),
            ($"Dropped a view stream for object {s.Car.ViewId} of player {s.Car.OwnerActorNr}: only its owner may send it from player {s.BActor}",
                () => s.B.Stream(s.Car.ViewId, s.Rig.Server.Time, new Vector3(50, 0, 0), 99)),
            ($"Dropped a removal for object {s.Car.ViewId} of player {s.Car.OwnerActorNr}: only its owner may send it",
                () => s.B.Send(w => w.Byte(RoomMessage.Destroy).Int(s.Car.ViewId))),
            ($"Dropped object {s.Car.ViewId + 1}: player {s.BActor} may number its objects",
                () => s.B.Send(w => w.Byte(RoomMessage.Instantiate).Int(s.Car.ViewId + 1).String(Car).Vector3(Vector3.Zero).Quaternion(Quaternion.Identity))),
        };
        foreach (var (line, send) in forgeries)
        {
            send();
            Assert.True(s.Rig.RunUntil(() => s.ServerLogHas(line), 10), $"no log line \"{line}\"");
            // 65 frames of 1/60 s make about 1.08 s, just past the log's limit, so the next
            // forgery's line is not held back. The wait also gives a wrongly relayed message time
            // to reach C.
            s.Rig.Step(65); // one line per peer and second
        }
        var onC = s.CarOnC;
        Assert.Empty(onC.Calls);
        // The forged stream carried 99, while the owner's own stream carries the untouched 0, so
        // any other value here would have come from B.
        Assert.Equal(0, onC.Counter);
        Assert.Empty(s.Car.GetComponent<TestCarSync>()!.Calls);
        Assert.True(On(s.C, () => QuenbyNetwork.Client.Objects.ContainsKey(s.Car.ViewId + 0)), "the forged removal removed the copy");
        Assert.False(On(s.C, () => QuenbyNetwork.Client.Objects.ContainsKey(s.Car.ViewId + 1)), "a forged object was made");
        // B still counts as a player: the messages are dropped, but the peer is not thrown out.
        Assert.Equal(3, s.Rig.Server.PlayersOf("Room 1")!.Count);
    }

    [Theory]
    [InlineData("master", "Arena", true)]
    [InlineData("other", "Arena", false)]
    [InlineData("master", "Nowhere", false)]
    [InlineData("master", "../../../etc/passwd", false)]
    [InlineData("master", null, false)]
    public void Only_the_master_client_may_change_the_scene_and_only_to_a_room_scene(string who, string? scene, bool accepted)
    {
        using var s = new Scene();
        // "other" is C, a regular player in the room who is not its master, so only the role
        // differs from the first case.
        var (host, events) = who == "master" ? (s.A, s.AEvents) : (s.C, s.CEvents);
        On(host, () => QuenbyNetwork.CurrentRoom!.SetCustomProperties(RoomServer.SceneNameKey, scene));
        // A fixed wait, because a refused change leaves nothing in the properties to wait for. 20
        // frames are a third of a second.
        s.Rig.Step(20);
        // The room was created with the scene "Lobby", so a refused change must leave that value
        // on both clients and on the server.
        string expected = accepted ? scene! : "Lobby";
        Assert.Equal(expected, On(s.A, () => QuenbyNetwork.CurrentRoom!.CustomProperties[RoomServer.SceneNameKey]));
        Assert.Equal(expected, On(s.C, () => QuenbyNetwork.CurrentRoom!.CustomProperties[RoomServer.SceneNameKey]));
        Assert.Equal(expected, s.Rig.Server.PropertiesOf("Room 1")![RoomServer.SceneNameKey]);
        // The log line and the sender's "refused" event must be absent when the change is
        // accepted, so equality with the negated flag covers both outcomes.
        Assert.Equal(!accepted, s.ServerLogHas("Refused the change of \"SceneName\" in room \"Room 1\""));
        Assert.Equal(!accepted, events.Events.Any(e => e.StartsWith("refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void Names_and_room_names_reach_others_with_markup_escaped_and_lengths_capped()
    {
        using var rig = new RoomRig();
        var (a, _) = rig.AddClient("x");
        var (b, bEvents) = rig.AddClient("Bob");
        rig.ToLobby(a);
        rig.ToLobby(b);
        // Set once the client is already in the lobby, so the new name has to reach the server
        // after connecting, in place of "x".
        On(a, () => QuenbyNetwork.NickName = "<color=red>Al</color>\u0007ice and a very long tail of a name");
        rig.CreateRoom(a, "<b>Big</b>\nroom" + new string('!', 80));
        Assert.True(rig.RunUntil(() => bEvents.Rooms.Count == 1));
        var listed = bEvents.Rooms.Values.Single();
        // The brackets become look-alike characters and the line break is dropped.
        // "‹b›Big‹/b›room" takes 14 characters, so 34 of the 80 exclamation marks fit under the
        // cap of 48.
        Assert.Equal("\u2039b\u203aBig\u2039/b\u203aroom" + new string('!', 48 - 14), listed.Name);
        rig.Join(b, listed.Name);
        string nick = On(b, () => QuenbyNetwork.PlayerList[0].NickName);
        // The control character is dropped before the cut: 11 characters for the opening tag, 2
        // for "Al", 8 for the closing tag and 3 for "ice" make 24, and the rest of the name is
        // gone.
        Assert.Equal("\u2039color=red\u203aAl\u2039/color\u203aice", nick);
        Assert.Equal(nick, On(b, () => QuenbyNetwork.CurrentRoom!.CustomProperties["RoomCreator"]));
        Assert.DoesNotContain('<', nick + listed.Name);
    }
}
