/*
 * Walks players through the lobby and rooms and compares what each one is told with what the
 * server holds. Requests go out from one host, RunUntil steps the rig until the answer shows, and
 * the Recorder of each client keeps the callbacks in the order they came. Several assertions
 * depend on that order, so a changed callback sequence fails here even when the final state is
 * right.
 */
using Engine;
using Engine.Net;
using Tarvo;
using static Multiplayer.Tests.RoomRig;

namespace Multiplayer.Tests.Rooms;

/// <summary>Players meet through the room server: lobby, room list, rooms, players, properties and the master client.</summary>
public sealed class RoomFlowTests
{
    /// <summary>
    /// The same steps run over real UDP on the loopback address (true) and on the simulated network
    /// (false), so they may not rely on exact frame counts.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_creates_a_room_B_joins_it_and_both_see_two_players_and_the_creator(bool udp)
    {
        using var rig = new RoomRig(udp);
        var (a, aEvents) = rig.AddClient("Alice");
        var (b, bEvents) = rig.AddClient("Bob");
        rig.ToLobby(a);
        rig.ToLobby(b);
        // The whole sequence is compared: a room list is reported on entering the lobby even
        // though no room exists yet.
        Assert.Equal(["connected", "master", "lobby", "room list"], aEvents.Events);
        Assert.Equal("eu", On(a, () => QuenbyNetwork.CloudRegion));

        rig.CreateRoom(a, "Room 1");
        Assert.True(rig.RunUntil(() => bEvents.Rooms.ContainsKey("Room 1")), "B's lobby did not list the room");
        var listed = bEvents.Rooms["Room 1"];
        // The creator and scene are visible from outside only because CreateRoom names both keys
        // for the lobby. The count of 1 is Alice herself.
        Assert.Equal(("Alice", "Lobby", 1, 20), (listed.CustomProperties["RoomCreator"], listed.CustomProperties["SceneName"], listed.PlayerCount, listed.MaxPlayers));

        rig.Join(b, "Room 1");
        // Join returns once B is in the room, which says nothing about A, so A's notice needs its
        // own wait.
        Assert.True(rig.RunUntil(() => aEvents.Has("entered Bob")), "A did not see B enter");
        foreach (var host in new[] { a, b })
        {
            On(host, () =>
            {
                Assert.Equal(["Alice", "Bob"], QuenbyNetwork.PlayerList.Select(p => p.NickName));
                Assert.Equal("Alice", QuenbyNetwork.CurrentRoom!.CustomProperties["RoomCreator"]);
                Assert.Equal("Alice", QuenbyNetwork.MasterClient!.NickName);
                Assert.Equal(2, QuenbyNetwork.CurrentRoom.PlayerCount);
            });
        }
        Assert.True(On(a, () => QuenbyNetwork.IsMasterClient));
        Assert.False(On(b, () => QuenbyNetwork.IsMasterClient));
        // The creator hears "created" first and then "joined"; someone entering an existing room
        // hears only "joined".
        Assert.Equal(["created", "joined"], aEvents.Events.Where(e => e is "created" or "joined"));
        Assert.Equal(["joined"], bEvents.Events.Where(e => e is "created" or "joined"));

        // A player's properties reach everybody in the room once the server has taken them.
        On(b, () => Assert.True(QuenbyNetwork.LocalPlayer!.SetCustomProperties("PlayerCar", "SportHatch")));
        // Still null straight after the call, before any step: the setter does not change the
        // local copy, which waits for the server's report like the others.
        Assert.Null(On(b, () => QuenbyNetwork.LocalPlayer!.CustomProperties.GetValueOrDefault("PlayerCar")));
        // Over UDP the two copies of the report arrive in either order.
        Assert.True(rig.RunUntil(() => On(a, () => QuenbyNetwork.PlayerList[1].CustomProperties.GetValueOrDefault("PlayerCar")) is "SportHatch"
            && On(b, () => QuenbyNetwork.LocalPlayer!.CustomProperties.GetValueOrDefault("PlayerCar")) is "SportHatch"));
        Assert.Contains("player props Bob PlayerCar", aEvents.Events);
        // Zero is allowed, since a round trip on the simulated network may take no measurable
        // time.
        Assert.True(On(a, () => QuenbyNetwork.GetPing()) >= 0);
    }

    [Fact]
    public void Failures_to_make_or_join_a_room_come_back_with_their_reason()
    {
        using var rig = new RoomRig();
        var (a, _) = rig.AddClient("Alice");
        var (b, bEvents) = rig.AddClient("Bob");
        rig.ToLobby(a);
        rig.ToLobby(b);
        rig.CreateRoom(a, "Room 1");
        // Both requests leave before a frame is stepped, so the two failures must come back in the
        // order they were asked for.
        On(b, () => QuenbyNetwork.CreateRoom("Room 1", new RoomOptions()));
        On(b, () => QuenbyNetwork.JoinRoom("Room 404"));
        // Waits for both failures, because checking after the first would compare an incomplete
        // list.
        Assert.True(rig.RunUntil(() => bEvents.Events.Count(e => e.Contains("failed")) == 2));
        Assert.Equal([$"create failed {RoomMessage.RoomExists}", $"join failed {RoomMessage.RoomNotFound}"], bEvents.Events.Where(e => e.Contains("failed")));
        Assert.False(On(b, () => QuenbyNetwork.InRoom));
    }

    [Fact]
    public void When_the_master_leaves_the_next_player_becomes_master_and_an_empty_room_leaves_the_list()
    {
        using var rig = new RoomRig();
        var (a, _) = rig.AddClient("Alice");
        var (b, bEvents) = rig.AddClient("Bob");
        var (c, cEvents) = rig.AddClient("Cleo");
        rig.ToLobby(a);
        rig.ToLobby(b);
        rig.ToLobby(c);
        rig.CreateRoom(a, "Room 1");
        rig.Join(b, "Room 1");
        // C stays in the lobby throughout and serves as the outside observer. Waiting for a count
        // of 2 makes sure the list has taken in B's arrival before A leaves.
        Assert.True(rig.RunUntil(() => cEvents.Rooms.TryGetValue("Room 1", out var r) && r.PlayerCount == 2));

        On(a, () => QuenbyNetwork.LeaveRoom());
        // Bob follows Alice in order of entry, so the role passes to him. Alice's departure must
        // have been reported by the time this event is seen.
        Assert.True(rig.RunUntil(() => bEvents.Has("master Bob")), "B did not become master");
        Assert.Contains("gone Alice", bEvents.Events);
        Assert.True(On(b, () => QuenbyNetwork.IsMasterClient));
        Assert.False(On(a, () => QuenbyNetwork.InRoom));

        // Dropping the connection, unlike A's LeaveRoom, checks that the server also empties a
        // room when its last player disconnects.
        On(b, () => QuenbyNetwork.Disconnect());
        Assert.True(rig.RunUntil(() => !cEvents.Rooms.ContainsKey("Room 1")), "the empty room stayed listed");
        Assert.Equal(DisconnectCause.DisconnectByClient, bEvents.Disconnect);
        // The room must be gone from the server itself, not merely missing from the list that C
        // receives.
        Assert.Empty(rig.Server.RoomNames);
    }
}
