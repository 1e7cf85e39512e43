/*
 * Checks how the player rig, the game controller, the car and the camera are tied together in a
 * running game, from the first spawn to a restart, a car switch and leaving the level. A test
 * starts a PlayerFixture, either on its default scene or on one that a callback fills, then
 * presses keys or calls the game controller and lets time pass. Results are read back through the
 * fixture and through statics such as Camera.main, Time.timeScale and the active scene. Those
 * statics change with the scene, so after a reload a test must settle the fixture before it reads
 * them again.
 */
using Content;
using Content.Player;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Tarvo;

namespace Content.Tests.Player;

public class PlayerRigTests
{
    /// <summary>Writes down the game controller's events from the moment it wakes.</summary>
    private sealed class EventLog : Component
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Needs a game controller that is already reachable through Instance, so the scene
        /// callback adds this component only after the track has been built.
        /// </summary>
        protected override void Awake()
        {
            var gc = GameController.Instance!;
            // The suffix is worked out when the event fires, not when it is subscribed to, so it
            // records whether a rig existed at the moment of the spawn.
            gc.OnPlayerSpawned += car => Events.Add("spawned " + car.name + (PlayerController.Instance is null ? " before rig" : " with rig"));
            // Reading the tag inside the handler shows that the car was already tagged when init
            // was raised; a tag set later would be logged with its old value.
            gc.OnPlayerInit += () => Events.Add("init " + GameController.Instance!.PlayerCar1!.gameObject.tag);
        }
    }

    [Fact]
    public void The_track_hands_its_car_to_the_player_rig()
    {
        using var t = new PlayerFixture("RigEvents", s =>
        {
            PrototypeScene.Build(s);
            // The track's cars without its bike.
            EngineObject.DestroyImmediate(GameObject.Find("Bike")!);
            new GameObject("Log").AddComponent<EventLog>();
        });
        var car = GameObject.Find(PrototypeScene.DefaultCar)!.GetComponent<CarController>()!;
        Assert.Same(car, t.Game.PlayerCar1);
        Assert.Equal([car], t.Game.AllCars);
        Assert.Equal(3, t.Game.StartPositions!.Length);
        Assert.Equal("PlayerController_" + PrototypeScene.DefaultCar, t.Rig.name);
        Assert.Same(t.Rig, t.Game.Player1);
        Assert.Equal("Player", car.gameObject.tag);
        Assert.True(car.IsPlayerVehicle);
        Assert.Same(t.Input, car.CarControl);
        Assert.Same(car, t.Camera.Car);
        Assert.NotNull(Camera.main);
        Assert.True(Camera.main!.transform.IsChildOf(t.Camera.CameraParentTransform!));
        // Order matters here: the car is announced while no rig exists yet, and init follows once
        // the car carries the player tag. The exact list also fails on a second spawn or init.
        Assert.Equal(["spawned SportHatch before rig", "init Player"], GameObject.Find("Log")!.GetComponent<EventLog>()!.Events);
        Assert.Single(EngineObject.FindObjectsOfType<PlayerController>());
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_scene_without_a_car_creates_the_first_available_car_at_the_first_start_position()
    {
        using var t = new PlayerFixture("NoCar", _ =>
        {
            // The box is 1 m thick and centred at -0.5, so its top lies at height 0 and the start
            // position is 0.2 m above it.
            var ground = new GameObject("Ground");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            var start = new GameObject("Start") { tag = "Respawn" };
            start.transform.position = new Vector3(12, 0.2f, 30);
            // A quarter turn about the vertical points the start along +X, so a car that ignored
            // the rotation and faced +Z would fail the direction check below.
            start.transform.rotation = Mathf.Euler(0, 90, 0);
            new GameObject("GameController").AddComponent<GameController>();
        });
        var car = t.Car;
        Assert.Equal(PrototypeScene.DefaultCar, car.VehicleName);
        Assert.Single(t.Game.AllCars);
        Assert.Contains(car, t.Game.AllVehicles);
        // The 1 m allowance leaves room for the car to settle on its wheels. The dot product below
        // allows about 18 degrees of turn, as cos 18° is about 0.95.
        Assert.True(Vector3.Distance(new Vector3(12, 0.2f, 30), car.transform.position) < 1f);
        Assert.True(Vector3.Dot(car.transform.forward, Vector3.UnitX) > 0.95f);
        Assert.Same(t.Input, car.CarControl);
    }

    [Theory]
    [InlineData(PlatformProfile.Desktop)]
    [InlineData(PlatformProfile.Phone)]
    public void The_keyboard_drives_the_car_and_the_camera_follows_behind_it(PlatformProfile profile)
    {
        using var t = new PlayerFixture(profile: profile);
        // The phone rig carries the touch HUD, the desktop rig does not; both drive from the keyboard.
        Assert.Equal(profile == PlatformProfile.Phone, t.Rig.MobileUI!.gameObject.activeSelf);
        var car = t.Car;
        var start = car.transform.position;
        t.Host.Press(KeyCode.W);
        t.Run(4f);
        t.Host.Release(KeyCode.W);
        Assert.True(car.transform.position.Z - start.Z > 8f, $"the car moved {car.transform.position.Z - start.Z:0.0} m forward");
        var cam = Camera.main!.transform.position;
        // Projects the line from camera to car onto the car's forward direction, so a positive
        // result means the camera is behind. With the car at Z 20 facing +Z and the camera at Z
        // 14, it gives 6.
        float behind = Vector3.Dot(car.transform.position - cam, car.transform.forward);
        Assert.InRange(behind, 3f, 12f);
        Assert.InRange(cam.Y - car.transform.position.Y, 0.5f, 5f);
    }

    [Fact]
    public void Restart_reloads_the_scene_with_a_new_rig_and_car()
    {
        using var t = new PlayerFixture();
        // The old objects are kept to compare with after the reload, because t.Game and t.Car are
        // expected to give the new ones by then.
        var oldGame = t.Game;
        var oldCar = t.Car;
        t.Host.Press(KeyCode.W);
        t.Run(2f);
        t.Host.Release(KeyCode.W);
        oldGame.RestartScene();
        Assert.True(t.Settle());
        t.Host.RunFrames(3);
        // An engine object converts to false once it is destroyed, even though the C# reference is
        // not null; Assert.Null would not show this.
        Assert.False(oldGame);
        Assert.False(oldCar);
        Assert.NotSame(oldGame, t.Game);
        Assert.Equal(PrototypeScene.Name, SceneManager.GetActiveScene().name);
        // Two seconds of driving moved the old car along Z, so being within 1 m of the first start
        // position shows that the car was placed afresh.
        Assert.True(MathF.Abs(t.Car.transform.position.Z - PrototypeScene.StartPositions[0].Z) < 1f);
        Assert.Same(t.Input, t.Car.CarControl);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_main_menu_command_leaves_the_level()
    {
        using var t = new PlayerFixture();
        t.Game.MainMenu();
        Assert.True(t.Settle());
        Assert.Equal(MainMenuScene.Name, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Switching_cars_moves_the_input_the_camera_and_the_player_tag_to_the_next_car()
    {
        using var t = new PlayerFixture("TwoCars", s =>
        {
            PrototypeScene.Build(s);
            // The track's cars without its bike.
            EngineObject.DestroyImmediate(GameObject.Find("Bike")!);
            var second = EngineObject.Instantiate(Resources.Load<GameObject>(PlayerContent.DriveCarPath(PrototypeScene.DefaultCar))!, PrototypeScene.StartPositions[1] with { Y = 0.15f }, Quaternion.Identity);
            second.name = "Second";
        });
        var first = t.Car;
        Assert.Equal(2, t.Game.AllCars.Count);
        // Single throws unless exactly one other car exists, so it also guards the set-up.
        var second = t.Game.AllCars.Single(c => c != first)!;
        var rig = t.Rig;

        t.Game.SetNextCar();
        t.Host.RunFrames(2);
        Assert.Same(second, t.Game.PlayerCar1);
        // The rig survives the switch and only changes its car, which is why its name must follow
        // the new car further down.
        Assert.Same(rig, t.Rig);
        Assert.Same(second, t.Camera.Car);
        Assert.Same(t.Input, second.CarControl);
        // The car left behind must lose its input, or one key press would drive both cars.
        Assert.Null(first!.CarControl);
        Assert.False(first.IsPlayerVehicle);
        Assert.True(second.IsPlayerVehicle);
        Assert.Equal("Player", second.gameObject.tag);
        Assert.NotEqual("Player", first.gameObject.tag);
        Assert.Equal("PlayerController_Second", rig.name);
        // The camera pivot is at the new car.
        Assert.True(Vector3.Distance(t.Camera.transform.position, second.transform.position) < 3f);

        // Past the last car the list starts again.
        t.Game.SetNextCar();
        // With two cars the choice goes first, second, first. No frame runs between the call and
        // these checks, so the car and its tag must change within SetNextCar itself.
        Assert.Same(first, t.Game.PlayerCar1);
        Assert.Equal("Player", first.gameObject.tag);
    }

    /// <summary>
    /// The delta is added to a scale that starts at 1, and the sum is then limited: 1 + 0.5 gives
    /// 1.5, 1 + 5 = 6 is cut to 2, 1 - 5 = -4 is raised to 0.1, and 0 leaves 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.5f)]
    [InlineData(5f, 2f)]
    [InlineData(-5f, 0.1f)]
    [InlineData(0f, 1f)]
    public void The_time_scale_stays_between_a_tenth_and_two(float delta, float expected)
    {
        using var t = new PlayerFixture();
        t.Game.ChangeTimeScale(delta);
        Assert.Equal(expected, Time.timeScale, 4);
    }
}
