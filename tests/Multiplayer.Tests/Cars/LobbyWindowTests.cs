using Content;
using Engine;
using Engine.Hosting;
using Raylib_cs;
using Tarvo;

namespace Multiplayer.Tests.Cars;

/// <summary>
/// Two players in the shipped lobby over a real room server on the loopback address: Alice's game in a (hidden)
/// window, Bob's headless. Once both cars are out, Alice's picture shows her car and Bob's, each where its body is,
/// and Bob's camera has Alice's car ahead.
/// </summary>
public sealed class LobbyWindowTests
{
    private readonly RoomServerLog log = new();

    [SkippableFact]
    public void After_spawning_each_player_sees_both_cars()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        var options = new RoomServerOptions { Port = 0 };
        options.Scenes.UnionWith(MultiplayerContent.SceneNames);
        using var server = RoomServer.Listen(options, log);
        string address = $"{NetworkSettings.ServerAddressFlag}=127.0.0.1:{server.Port}";
        using var folder = new TempFolder("lobby-window");
        using var bob = new WindowHost(new HostOptions { DataDir = folder["bob"], Flags = { "ads=nofill", address } }) { Hidden = true, Title = "lobby" };
        GameContent.Install(bob);
        Assert.True(bob.Open(out var error), error);
        bob.Start(MultiplayerScenes.Lobby);
        using var aliceGame = HostFixture.WithContent(seed: 2, dataDir: folder["alice"], configure: o => o.Flags.Add(address));
        var alice = aliceGame.Host;
        alice.Start(MultiplayerScenes.Lobby);

        // Both games and the server take turns on this thread; the network is real, so waits are bounded in wall time,
        // generously: on a busy machine the window draws few frames a second.
        bool bobRuns = false;
        void Step()
        {
            server.Poll();
            if (bobRuns) bob.Step();
            server.Poll();
            alice.Step();
        }
        void Until(Func<bool> condition, string what, double seconds = 90)
        {
            var limit = DateTime.UtcNow.AddSeconds(seconds);
            while (!condition())
            {
                Assert.True(DateTime.UtcNow < limit, what);
                Step();
            }
        }
        T On<T>(EngineHost host, Func<T> read) { host.MakeCurrent(); return read(); }
        Kelm_NetworkManager Manager(EngineHost host) => On(host, () => Kelm_NetworkManager.Singleton!);

        // Alice comes first: she is the room's first player and Bob its second, who joins and spawns last.
        Until(() => On(alice, () => QuenbyNetwork.InLobby), "Alice's lobby did not connect");
        bobRuns = true;
        Until(() => On(bob, () => QuenbyNetwork.InLobby), "Bob's lobby did not connect");
        On(alice, () => { Manager(alice).LobbyManager!.CreateRoom(); return 0; });
        var roomA = Manager(alice).RoomManager!;
        var lobbyB = Manager(bob).LobbyManager!;
        Until(() => lobbyB.AllRooms.Any(r => r.gameObject.activeSelf && r.RoomInfo is not null), "Bob saw no room");
        On(bob, () => { lobbyB.AllRooms.First(r => r.gameObject.activeSelf).ConnectToRoom(); return 0; });
        var roomB = Manager(bob).RoomManager!;
        Until(() => roomB.isActiveAndEnabled && roomA.AllPlayers.Count(p => p.gameObject.activeSelf) == 2, "Bob did not get into the room");
        On(alice, () => { roomA.SpawnSelectedCar(); return 0; });
        var later = DateTime.UtcNow.AddSeconds(1);
        Until(() => DateTime.UtcNow > later, "the games stopped");
        On(bob, () => { roomB.SpawnSelectedCar(); return 0; });
        Until(() => Cars(alice).Length == 2 && Cars(bob).Length == 2, "the cars did not reach both games");
        // The cars settle on their wheels and the cameras come round behind them: two seconds of each game's time.
        float aliceFrom = On(alice, () => Time.time), bobFrom = On(bob, () => Time.time);
        Until(() => On(alice, () => Time.time) > aliceFrom + 2f && On(bob, () => Time.time) > bobFrom + 2f, "the games did not run on");

        // Alice's camera has Bob's car ahead of it.
        On(alice, () =>
        {
            var other = Cars(alice).Single(c => !c.IsLocalVehicle);
            var seen = Drawing().WorldToViewportPoint(other.transform.position);
            Assert.True(seen.Z > 5f && seen.X is > 0.2f and < 0.8f && seen.Y is > 0.2f and < 0.8f, $"Bob's car is at {seen} in Alice's view");
            return 0;
        });

        // Bob's picture, with the world held still: taking each car out of the picture in turn changes it where that
        // car's body is on the screen, and hardly anywhere else. Alice's car came to Bob's game before his own and his
        // player rig.
        bob.MakeCurrent();
        Time.timeScale = 0f;
        bob.Run(3);
        var own = Cars(bob).Single(c => c.IsLocalVehicle);
        var copy = Cars(bob).Single(c => !c.IsLocalVehicle);
        var full = Shot(bob, folder["both.png"]);
        foreach (var (car, name) in new[] { (copy, "Alice's"), (own, "Bob's") })
        {
            var box = ScreenBox(Drawing(), car);
            var renderers = car.GetComponentsInChildren<Renderer>().Where(r => r.enabled).ToArray();
            foreach (var r in renderers) r.enabled = false;
            var without = Shot(bob, folder[name + ".png"]).px;
            foreach (var r in renderers) r.enabled = true;
            int inside = 0, outside = 0;
            for (int i = 0; i < full.px.Length; i++)
            {
                var (a, b) = (full.px[i], without[i]);
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 40) continue;
                int x = i % full.w, y = i / full.w;
                if (box.Contains(x, y)) inside++; else outside++;
            }
            Assert.True(inside > 300, $"{name} car hardly shows: {inside} pixels change where it is ({box}), {outside} elsewhere");
            // Its shadow lies beside it; the rest of the picture stays.
            Assert.True(outside < inside, $"{name} car: {inside} pixels change where it is ({box}) but {outside} elsewhere");
        }
        Time.timeScale = 1f;
    }

    /// <summary>The camera the player's picture comes from: the rig's, tagged as the main one, and switched on.</summary>
    private static Camera Drawing()
    {
        var camera = Camera.main;
        Assert.True(camera is not null && camera.isActiveAndEnabled, $"the main camera is {(camera is null ? "missing" : "switched off")}");
        return camera!;
    }

    private static CarController[] Cars(EngineHost host)
    {
        host.MakeCurrent();
        return EngineObject.FindObjectsOfType<CarController>().Where(c => c && c.gameObject.activeInHierarchy).ToArray();
    }

    private static unsafe (Color32[] px, int w) Shot(WindowHost host, string path)
    {
        host.RequestScreenshot(path);
        host.Run(1);
        Assert.True(host.Presenter!.LastScreenshot is { saved: true }, $"no screenshot at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return (new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height).ToArray(), image.Width);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The screen rectangle (pixels, rows from the top) around a car's drawn parts.</summary>
    private static System.Drawing.Rectangle ScreenBox(Camera camera, CarController car)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var r in car.GetComponentsInChildren<Renderer>().Where(r => r.enabled))
        {
            var b = r.bounds;
            for (int k = 0; k < 8; k++)
            {
                var corner = b.center + new Vector3((k & 1) == 0 ? -b.extents.X : b.extents.X, (k & 2) == 0 ? -b.extents.Y : b.extents.Y, (k & 4) == 0 ? -b.extents.Z : b.extents.Z);
                var s = camera.WorldToScreenPoint(corner);
                Assert.True(s.Z > 0.5f, $"part of {car.name} is behind the camera");
                x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
                y0 = MathF.Min(y0, Screen.height - s.Y); y1 = MathF.Max(y1, Screen.height - s.Y);
            }
        }
        Assert.True(x1 > 0 && y1 > 0 && x0 < Screen.width && y0 < Screen.height, $"{car.name} lies off the screen ({x0:0},{y0:0})-({x1:0},{y1:0})");
        return System.Drawing.Rectangle.FromLTRB((int)x0 - 2, (int)y0 - 2, (int)x1 + 3, (int)y1 + 3);
    }
}
