/*
 * Boots two headless games with the shipped content, joins them to one RoomRig server and drives
 * the lobby's own panels through a whole session. Game starts a host in the lobby scene and hands
 * it to the rig, Manager and CarsOn read one game's state, and the long test acts on a panel and
 * then runs the rig until the other game shows the effect. The steps of that test build on each
 * other: room, second player, cars, scene change. The theory checks the spawn slot arithmetic
 * alone, with no game running.
 */
using Content;
using Engine;
using Engine.Hosting;
using Engine.Net;
using Engine.Scenes;
using Tarvo;
using static Multiplayer.Tests.RoomRig;

namespace Multiplayer.Tests.Cars;

/// <summary>Two players in the shipped lobby scene: the panels connect, list and join a room, spawn cars and follow the master's scene.</summary>
public sealed class LobbySceneTests : IDisposable
{
    private readonly List<HostFixture> games = new();
    /// <summary>
    /// The link loses and delays traffic, so an effect on the other side is awaited with RunUntil
    /// and not expected in the next step.
    /// </summary>
    private readonly RoomRig rig = new(conditions: new LinkConditions { Loss = 0.02, Delay = 0.02 }, seed: 3, scenes: MultiplayerContent.SceneNames);

    private HeadlessHost Game(string nick, int seed)
    {
        var f = HostFixture.WithContent(seed: seed);
        games.Add(f);
        f.Host.Start(MultiplayerScenes.Lobby);
        // The rig is told not to connect, because the lobby scene does that itself; the test only
        // waits for InLobby.
        var host = rig.AddClient(nick, connect: false, game: f.Host).host;
        // Runs inside On so that Singleton is this game's manager and not the other's. The name
        // has to be in place before the room is made, as B's list later shows the room as "Alice".
        On(host, () => Kelm_NetworkManager.Singleton!.LobbyManager!.PlayerNickName!.text = nick);
        return host;
    }

    private static Kelm_NetworkManager Manager(HeadlessHost h) => On(h, () => Kelm_NetworkManager.Singleton!);

    /// <summary>
    /// The slot is (actor - 1) modulo the number of points: actor 25 of 24 points is back at 0, and
    /// actor 47 of 20 gives 46 % 20 = 6. Without points the result is -1, which is no valid index.
    /// </summary>
    [Theory]
    [InlineData(1, 24, 0)]
    [InlineData(2, 24, 1)]
    [InlineData(24, 24, 23)]
    [InlineData(25, 24, 0)]
    [InlineData(47, 20, 6)]
    [InlineData(3, 0, -1)]
    public void Spawn_slots_wrap_around_the_points(int actor, int points, int slot)
        => Assert.Equal(slot, Kelm_RoomManager.SpawnSlot(actor, points));

    [Fact]
    public void Two_players_meet_in_a_room_spawn_their_cars_and_follow_the_master_to_the_arena()
    {
        var a = Game("Alice", 1);
        var b = Game("Bob", 2);
        Assert.True(rig.RunUntil(() => On(a, () => QuenbyNetwork.InLobby) && On(b, () => QuenbyNetwork.InLobby)), "the lobbies did not connect");
        var lobbyA = Manager(a).LobbyManager!;
        Assert.Equal("Connected ", lobbyA.ConnectedStatusTex!.text);
        Assert.Equal("(Auto)Europe", lobbyA.ServerList!.options[0].text);
        Assert.Equal(15, lobbyA.Tokens.Count);

        On(a, lobbyA.CreateRoom);
        Assert.True(rig.RunUntil(() => Manager(a).RoomManager!.isActiveAndEnabled), "A's room panel did not open");
        Assert.False(lobbyA.isActiveAndEnabled);
        var lobbyB = Manager(b).LobbyManager!;
        // AllRooms also holds rows that are switched off, so a row counts only when it is active
        // and has its RoomInfo.
        Assert.True(rig.RunUntil(() => lobbyB.AllRooms.Any(r => r.gameObject.activeSelf && r.RoomInfo is not null)), "B saw no room");
        var row = lobbyB.AllRooms.First(r => r.gameObject.activeSelf);
        Assert.Equal("Alice", row.RoomNameText!.text);
        Assert.Equal("1/20", row.PlayersCount!.text);
        On(b, row.ConnectToRoom);
        var roomA = Manager(a).RoomManager!;
        var roomB = Manager(b).RoomManager!;
        // B's panel opening and A's list growing are separate effects, so both are awaited.
        Assert.True(rig.RunUntil(() => roomB.isActiveAndEnabled && roomA.AllPlayers.Count(p => p.gameObject.activeSelf) == 2), "B did not get in");
        Assert.Equal(["Alice", "Bob"], roomA.AllPlayers.Where(p => p.gameObject.activeSelf).Select(p => p.PlayerName!.text));
        Assert.All(roomA.AllPlayers.Where(p => p.gameObject.activeSelf), p => Assert.Equal("---", p.PlayerCar!.text));
        Assert.True(roomA.MasterClientUI!.activeSelf);
        Assert.False(roomB.MasterClientUI!.activeSelf);
        // The room takes 20 players, so with 20 points actors 1 to 20 get slots 0 to 19 and none
        // is shared.
        Assert.True(roomA.FindSpawnPoints().Length >= 20);

        On(a, roomA.SpawnSelectedCar);
        // B picks another entry than A, so the two cars can be told apart by name below.
        On(b, () => { roomB.CarsListDropdown!.value = 1; roomB.SpawnSelectedCar(); });
        Assert.True(rig.RunUntil(() => CarsOn(a).Length == 2 && CarsOn(b).Length == 2, 300), "the cars did not spawn on both sides");
        // Names are sorted before comparing, so the order in which the engine finds the cars does
        // not matter.
        Assert.Equal(["CityHatch", "ModernSedan"], CarsOn(a).Select(c => c.name).Order());
        Assert.Equal(CarsOn(a).Select(c => c.name).Order(), CarsOn(b).Select(c => c.name).Order());
        var points = roomA.FindSpawnPoints();
        int actorA = On(a, () => QuenbyNetwork.LocalPlayer!.ActorNumber);
        // The car has been simulated since it spawned, so it need only be within 1.5 of its point.
        Assert.True(Vector3.Distance(roomA.LocalNetworkController!.SyncCar!.transform.position, points[Kelm_RoomManager.SpawnSlot(actorA, points.Length)].transform.position) < 1.5f);
        Assert.True(rig.RunUntil(() => roomB.AllPlayers.Any(p => p.gameObject.activeSelf && p.PlayerCar!.text == "CityHatch")), "B's list does not show A's car");
        Assert.False(roomA.UIHolder!.activeSelf);

        // Only the master picks the scene; then everybody goes there and the cars are gone until spawned again.
        On(b, () => { roomB.ScenesListDropdown!.value = 1; roomB.LoadSelectedScene(); });
        // That nothing happens can only be checked after giving B's request time to arrive and
        // act.
        rig.Step(30);
        Assert.Equal(MultiplayerScenes.Lobby, On(b, () => SceneManager.GetActiveScene().name));
        On(a, () => { roomA.ScenesListDropdown!.value = 1; roomA.LoadSelectedScene(); });
        Assert.True(rig.RunUntil(() => On(a, () => SceneManager.GetActiveScene().name) == MultiplayerScenes.Arena
            && On(b, () => SceneManager.GetActiveScene().name) == MultiplayerScenes.Arena, 300), "the players did not go to the arena");
        rig.Step(30);
        Assert.Empty(CarsOn(a));
        // The room panel is the same object after the scene change, so roomA may still be used
        // below.
        Assert.Same(roomA, Manager(a).RoomManager);
        Assert.True(roomA.TempCamera!.gameObject.activeSelf);
        Assert.True(rig.RunUntil(() => On(b, () => QuenbyNetwork.PlayerList.All(p => !p.CustomProperties.ContainsKey(VehicleNetwork.PlayerCarKey)))), "the cars stayed listed");
        // B asked for a scene without being the master, so a refusal that mentions the master is
        // allowed; another refusal fails the test.
        Assert.DoesNotContain(rig.ServerLog.Lines, l => l.Contains("refused", StringComparison.OrdinalIgnoreCase) && !l.Contains("master"));
    }

    private static CarController[] CarsOn(HeadlessHost h)
        => On(h, () => EngineObject.FindObjectsOfType<CarController>().Where(c => c && c.gameObject.activeInHierarchy).ToArray());

    public void Dispose()
    {
        // The rig goes first, since its clients run on the hosts disposed after it.
        rig.Dispose();
        foreach (var g in games) g.Dispose();
    }
}
