/*
 * Runs two headless games and a room server in one process and checks that a car owned by A shows
 * up and behaves alike on B. The constructor does the shared setup for every test: both clients
 * enter one room, A spawns the car, and B's copy is awaited, leaving mine as the owner's object
 * and copy as B's. Tests change the owner's side, or call the copy's receiving methods directly,
 * and step the rig until the other side shows the result. Code that touches a game runs through On
 * for that game's host, because the hosts share a thread and have static state such as Time and
 * QuenbyNetwork.
 */
using Content;
using Content.Cars;
using Engine;
using Engine.Hosting;
using Engine.Net;
using Tarvo;
using static Multiplayer.Tests.RoomRig;

namespace Multiplayer.Tests.Cars;

/// <summary>
/// Two players' games with the shipped cars, in one room over the lossy in-process network: the owner drives its
/// car and the other player's copy follows, with its gear, lights and hits.
/// </summary>
public sealed class CarSyncTests : IDisposable
{
    private const string CarName = "CityHatch", SceneName = "NetTestArena";
    private readonly List<HostFixture> games = new();
    /// <summary>
    /// One message in twenty is lost and the rest arrive some 30 ms late, so the tests have to wait
    /// for results with RunUntil. The fixed seed makes the losses repeat from run to run.
    /// </summary>
    private readonly RoomRig rig = new(conditions: new LinkConditions { Loss = 0.05, Delay = 0.03, Jitter = 0.01 }, seed: 7);
    private readonly HeadlessHost a, b;
    private readonly CarNetwork mine, copy;

    public CarSyncTests()
    {
        a = rig.AddClient("Alice", game: Game(1)).host;
        b = rig.AddClient("Bob", game: Game(2)).host;
        rig.ToLobby(a);
        rig.ToLobby(b);
        rig.CreateRoom(a, "Room 1");
        rig.Join(b, "Room 1");
        // The network object comes first and the car second: SpawnVehicle is called on the object
        // once a few steps have passed.
        mine = On(a, () => QuenbyNetwork.Instantiate(MultiplayerContent.CarNetworkPrefab, Vector3.Zero, Quaternion.Identity)!.GetComponent<CarNetwork>()!);
        rig.Step(5);
        On(a, () => mine.SpawnVehicle(CarName, new Vector3(0, 0.2f, 0), Quaternion.Identity));
        // The copy's object can exist before its car does, so the wait is for SyncCar and not just
        // for the object.
        Assert.True(rig.RunUntil(() => CopyOn(b) is { SyncCar: not null }), "B never saw A's car");
        copy = CopyOn(b)!;
        Assert.True(mine.isLocalPlayer);
        Assert.False(copy.isLocalPlayer);
    }

    /// <summary>
    /// Each game gets its own seed and its own scene with flat ground and a network manager. The
    /// fixture is kept in games so that Dispose can close it.
    /// </summary>
    private HeadlessHost Game(int seed)
    {
        var f = HostFixture.WithContent(seed: seed);
        games.Add(f);
        f.Host.Scenes.Register(SceneName, _ =>
        {
            TestCars.FlatGround(2000f);
            var go = new GameObject("NetworkManager");
            var panel = new GameObject("RoomPanel");
            // The room panel is switched off before its component is added, and it receives its
            // car list before the manager is given it.
            panel.SetActive(false);
            panel.transform.SetParent(go.transform, false);
            var room = panel.AddComponent<Kelm_RoomManager>();
            room.AvailableCars.Add(Resources.Load<GameObject>(CarModels.TemplatePath(CarName))!.GetComponent<CarController>()!);
            go.AddComponent<Kelm_NetworkManager>().RoomManager = room;
        });
        f.Host.Start(SceneName);
        return f.Host;
    }

    /// <summary>
    /// Looks the object up on the given host by the owner's view id, which both sides share. The
    /// result is null until the object has arrived there, which is why callers poll it.
    /// </summary>
    private CarNetwork? CopyOn(HeadlessHost host)
        => On(host, () => QuenbyNetwork.Client.Objects.TryGetValue(mine.NetworkObject!.ViewId, out var o) && o ? o.GetComponent<CarNetwork>() : null);

    /// <summary>The position on a track of physics steps at time <paramref name="t"/>, between the steps around it.</summary>
    private static Vector3 At(List<(double t, Vector3 p)> track, double t)
    {
        // The track must be in time order and t must lie within it, as the caller's filter
        // ensures.
        int i = track.FindIndex(s => s.t >= t);
        if (i <= 0) return track[Math.Max(i, 0)].p;
        var (t0, p0) = track[i - 1];
        var (t1, p1) = track[i];
        // With steps at 1.00 and 1.02, a time of 1.015 gives a point three quarters of the way
        // between them. The guard avoids dividing by a nearly zero interval.
        return t1 - t0 < 1e-6 ? p1 : Vector3.Lerp(p0, p1, (float)((t - t0) / (t1 - t0)));
    }

    /// <summary>
    /// Compares the physics bodies as they stand now, without allowing for network delay, so it is
    /// only meaningful once the car is at rest.
    /// </summary>
    private float Gap() => Vector3.Distance(mine.SyncCar!.RB!.position, copy.SyncCar!.RB!.position);

    /// <summary>
    /// Reuses the driver already on the car, so a second call changes the inputs of the same driver
    /// instead of adding another.
    /// </summary>
    private ScriptedDriver Drive(float throttle, float steer)
        => On(a, () =>
        {
            var car = mine.SyncCar!;
            var driver = car.GetComponent<ScriptedDriver>() ?? car.gameObject.AddComponent<ScriptedDriver>();
            car.CarControl = driver;
            driver.Acceleration = throttle;
            driver.Horizontal = steer;
            return driver;
        });

    [Fact]
    public void A_car_driven_for_ten_seconds_arrives_on_the_other_player_with_its_gear_and_controls()
    {
        // Lets the freshly spawned car settle on both sides before anything is measured.
        rig.Step(60);
        // Each game's bodies are where its last physics step left them, and two games step at their own phase: B's
        // steps are put half a step after A's, and the copy is compared with where A's car was at the moment of
        // the copy's step. Both tracks are timed on the network's clock, which runs with the frames.
        On(b, () => b.Step(0.01));
        Drive(0.7f, -0.25f);
        var track = new List<(double t, Vector3 p)>();
        var copyTrack = new List<(double t, Vector3 p)>();
        // The offset between each game's clock and the network's. Subtracting it from a fixed time
        // puts the physics steps of both games on one time scale.
        double clockA = On(a, () => Time.timeAsDouble) - rig.Network!.Now, clockB = On(b, () => Time.timeAsDouble) - rig.Network.Now;
        int topGear = 0;
        float topSpeed = 0f;
        for (int i = 0; i < 600; i++)
        {
            rig.Step();
            track.Add((On(a, () => (double)Time.fixedTime) - clockA, mine.SyncCar!.RB!.position));
            copyTrack.Add((On(b, () => (double)Time.fixedTime) - clockB, copy.SyncCar!.RB!.position));
            // The highest gear is recorded during the drive, since the gear at the end alone would
            // not show that a change came through.
            topGear = Math.Max(topGear, copy.SyncCar.CurrentGear);
            topSpeed = MathF.Max(topSpeed, mine.SyncCar.RB.velocity.Length());
        }
        var start = new Vector3(0, 0.2f, 0);
        // A car that barely moved would make the small gap below meaningless, so distance and
        // speed are checked first.
        Assert.True(Vector3.Distance(mine.SyncCar!.RB!.position, start) > 80f && topSpeed > 15f, $"A's car hardly moved (top speed {topSpeed:0.0} m/s)");
        // Copy samples outside the span of the owner's track are left out, because At has nothing
        // to interpolate between there.
        var (worst, when) = copyTrack.Where(c => c.t >= track[0].t && c.t <= track[^1].t)
            .Select(c => (gap: Vector3.Distance(c.p, At(track, c.t)), c.t)).MaxBy(g => g.gap);
        Assert.True(worst < 0.5f, $"the copy was {worst:0.00} m from where the car was, {when - track[0].t:0.00} s into the drive");
        Assert.True(topGear >= 2, "no gear change reached the copy");
        Assert.Equal(mine.SyncCar.CurrentGear, copy.SyncCar!.CurrentGear);
        // Steering −0.25 packs into byte 64 with the left flag.
        Assert.Equal(-64 / 255f, copy.Horizontal, 3);
        Assert.InRange(copy.Acceleration, 0.01f, 1f);
        // The copy's network object acts as the car's control, so the received inputs work the car
        // as a driver's would.
        Assert.Same(copy, copy.SyncCar.CarControl);

        // A's car comes to a stop: where it arrives, the copy arrives.
        var driver = Drive(0f, 0f);
        On(a, () => driver.BrakeReverse = 1f);
        Assert.True(rig.RunUntil(() => mine.SyncCar.RB.velocity.Length() < 1f, 400), "A's car did not slow down");
        // Below 1 m/s the hand brake takes over from the brake input to bring the car to rest and
        // hold it there.
        On(a, () => { driver.BrakeReverse = 0f; driver.HandBrake = true; });
        rig.Step(120);
        Assert.True(mine.SyncCar.RB.velocity.Length() < 0.5f, "A's car did not stop");
        Assert.True(Gap() < 0.5f, $"the copy stopped {Gap():0.00} m from the car");
        // The server logs such a line when it refuses a message, so none may appear for an owner
        // driving its own car.
        Assert.DoesNotContain(rig.ServerLog.Lines, l => l.Contains("Dropped"));
    }

    [Fact]
    public void Light_switches_and_a_negative_pitch_reach_the_copy()
    {
        var driver = Drive(0f, 0f);
        On(a, () =>
        {
            driver.Pitch = -0.6f;
            mine.CarLighting!.SetLights(CarLightType.Main, true);
            mine.CarLighting.SetLights(CarLightType.TurnLeft, true);
        });
        // The count is checked as well, because All is true for an empty list and would pass for a
        // copy without lights.
        Assert.True(rig.RunUntil(() => copy.CarLighting!.MainLights.Count > 0 && copy.CarLighting.MainLights.All(l => l.LightIsOn) && copy.CarLighting.CurrentTurnsState == TurnsStates.Left, 120), "the lights did not arrive");
        Assert.True(rig.RunUntil(() => copy.Pitch < -0.5f, 60), $"pitch arrived as {copy.Pitch}");
        On(a, () => mine.CarLighting!.SetLights(CarLightType.TurnLeft, false));
        // The turn signal goes off by itself: the main lights, checked next, must still be on.
        Assert.True(rig.RunUntil(() => copy.CarLighting!.CurrentTurnsState == TurnsStates.Off, 120), "the blinker did not stop");
        Assert.True(copy.CarLighting!.MainLights.All(l => l.LightIsOn));
    }

    [Fact]
    public void A_hit_on_the_owner_dents_the_copy_at_the_same_place_and_the_copy_takes_no_damage_of_its_own()
    {
        // Gives both cars time to settle, so that the hit is the only cause of the dents compared
        // below.
        rig.Step(60);
        var ownDamage = mine.DamageController!;
        var copyDamage = copy.DamageController!;
        Assert.True(ownDamage.TakesCollisionDamage);
        Assert.False(copyDamage.TakesCollisionDamage);
        On(a, () =>
        {
            var t = mine.SyncCar!.transform;
            // The hit is given in the car's own space, near the front and moving backwards at 30,
            // then turned into world space so that it lands on the same spot wherever the car
            // stands.
            ownDamage.SetDamage(new DamageData(t.TransformPoint(new Vector3(0.3f, 0.6f, 2f)), t.TransformDirection(new Vector3(0, 0, -30f)), t.TransformDirection(-Vector3.UnitZ), 1f));
            ownDamage.inHitMeshAnimation = true;
            // The owner's damage is completed in a coroutine, so it is spread over the steps that
            // follow and not finished here.
            ownDamage.StartCoroutine(ownDamage.IE_FinalizeDamage());
        });
        Assert.True(rig.RunUntil(() => copyDamage.BodyHealth < 1f, 120), "the hit did not reach the copy");
        // Health can change before the meshes have finished bending, so both sides get 30 more
        // steps before their vertices are compared.
        rig.Step(30);
        // A part counts as dented when any vertex differs from its initial place. Sorting the
        // names lets the two sides be compared whatever order their meshes are in.
        string[] Dented(VehicleDamageController d) => d.DamageableMeshes
            .Where(r => r.Mesh is not null && !r.Mesh.vertices.SequenceEqual(r.InitialVerts)).Select(r => r.Transform!.name).Order().ToArray();
        var dentedOwn = Dented(ownDamage);
        // Two empty lists would also be equal, so at least one dent has to exist.
        Assert.NotEmpty(dentedOwn);
        Assert.Equal(dentedOwn, Dented(copyDamage));
        Assert.Equal(ownDamage.BodyHealth, copyDamage.BodyHealth, 3);
    }

    [Fact]
    public void The_copy_drops_bad_values_and_the_server_drops_forged_calls()
    {
        rig.Step(60);
        var copyDamage = copy.DamageController!;
        var before = copy.SyncCar!.RB!.position;
        double now = On(b, () => QuenbyNetwork.Time);
        // Builds an incoming state with a chosen position and velocity, the first and third
        // values. The order and types must match what OnSerializeView reads.
        NetStream Pose(Vector3 p, Vector3 v) => new(false, [p, Vector3.Zero, v, Vector3.Zero, (byte)0, (byte)0, (byte)0, false, (byte)128, false, false]);
        // Names the real owner as sender and the present as the time, so a dropped state is
        // dropped for its values alone.
        var info = new NetMessageInfo(mine.NetworkObject!.Owner, now, copy.NetworkObject);
        On(b, () =>
        {
            copy.OnSerializeView(Pose(new Vector3(float.NaN, 0, 0), Vector3.Zero), info);
            copy.OnSerializeView(Pose(new Vector3(1e9f, 0, 0), Vector3.Zero), info);
            // The two damage calls carry a NaN point and one 500 m away. The index calls below
            // cover a negative index, a huge one, and the first past the end of the array.
            copy.RPCSendDamageData(new Vector3(float.NaN, 0, 0), Vector3.UnitZ * 30, Vector3.UnitZ, 1f, 1f);
            copy.RPCSendDamageData(new Vector3(0, 0, 500f), Vector3.UnitZ * 30, Vector3.UnitZ, 1f, 1f);
            copy.RPCSendLoseObject(-1);
            copy.RPCSendDetachObject(int.MaxValue);
            copy.RPCSendDeathObject(copy.DamageableObjects.Length);
            copy.RpcSendGear(255);
        });
        rig.Step();
        var at = copy.SyncCar.RB.position;
        Assert.True(float.IsFinite(at.X) && Vector3.Distance(at, before) < 2f, $"the copy moved to {at}");
        Assert.Equal(1f, copyDamage.BodyHealth);
        // Gear 255 is not refused but limited to the highest forward gear.
        Assert.Equal(copy.SyncCar.ForwardGearsCount, copy.SyncCar.CurrentGear);
        Assert.Contains(b.Log, l => l.Message.Contains("[VehicleNetwork]") && l.Message.Contains("dropped"));

        // A stamp far in the past extrapolates the pose by at most half a second.
        On(b, () => copy.OnSerializeView(Pose(before, new Vector3(0, 0, 10f)), info with { SentServerTime = now - 1000 }));
        rig.Step();
        // At 10 m/s a lag of half a second moves the copy 5 m, and the extra 0.1 s allows one
        // more. Taken at face value, the 1000 s would carry it 10 km.
        Assert.InRange(copy.SyncCar.RB.position.Z - before.Z, 0f, 10f * (VehicleNetwork.MaxLag + 0.1f));

        // A third player, with a client of its own making, forges a hit for Alice's car: the server drops it and says
        // so, and neither Alice's car nor Bob's copy of it is dented.
        var mallory = rig.AddRawPeer();
        Assert.True(rig.RunUntil(() => mallory.IsConnected));
        mallory.Hello("Mallory");
        mallory.JoinRoom("Room 1");
        Assert.True(rig.RunUntil(() => rig.Server.PlayersOf("Room 1")!.Count == 3), "Mallory did not get in");
        int view = mine.NetworkObject.ViewId;
        mallory.Rpc(view, "RPCSendDamageData", new Vector3(0, 0.6f, 2f), Vector3.UnitZ * -30, -Vector3.UnitZ, 1f, 1f);
        // The third entry in the room's player list is the newcomer. The whole line is matched, so
        // the log must name the call, the object, its owner and the sender.
        string line = $"Dropped a call \"RPCSendDamageData\" for object {view} of player {mine.NetworkObject.OwnerActorNr}: only its owner may send it from player {rig.Server.PlayersOf("Room 1")![2]}";
        Assert.True(rig.RunUntil(() => rig.ServerLog.Lines.Any(l => l.Contains(line)), 60), "no log line for the forged call");
        // The extra steps give a wrongly forwarded call time to arrive, so that the untouched
        // health below means something.
        rig.Step(30);
        Assert.Equal(1f, mine.DamageController!.BodyHealth);
        Assert.Equal(1f, copyDamage.BodyHealth);
    }

    public void Dispose()
    {
        // The rig goes first, while the game hosts its clients run in still exist.
        rig.Dispose();
        foreach (var g in games) g.Dispose();
    }
}
