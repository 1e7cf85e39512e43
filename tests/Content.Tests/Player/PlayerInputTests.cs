/*
 * Checks the way from key presses to the car's controls, and from the game's menu commands to its
 * scene services. Keys go down on the host, frames run, and the results are read from the player
 * input, the car or subscribed events. Keys must be released and stepped as well, since a held key
 * keeps acting in later frames. Small recording services stand in for scene loading and level
 * selection, so scene commands can be checked without loading anything. The last class covers the
 * stored choice of touch layout.
 */
using Engine;
using Engine.Hosting;
using Infrastructure.Services;
using GameScene = Kavra.Scenes;
using Tarvo;

namespace Content.Tests.Player;

public class PlayerInputTests
{
    public enum Control { Throttle, Brake, SteerRight, SteerLeft, HandBrake, Boost }

    /// <summary>
    /// Maps every control to a number where 1 is fully applied and 0 released, so one test body
    /// serves axes and switches alike. Steering left is negated because the axis runs from -1 to 1:
    /// a Horizontal of -1 reads as 1.
    /// </summary>
    private static float Read(CarControllerInput i, Control c) => c switch
    {
        Control.Throttle => i.Acceleration,
        Control.Brake => i.BrakeReverse,
        Control.SteerRight => i.Horizontal,
        Control.SteerLeft => -i.Horizontal,
        Control.HandBrake => i.HandBrake ? 1f : 0f,
        _ => i.Boost ? 1f : 0f,
    };

    [Theory]
    [InlineData(KeyCode.W, Control.Throttle)]
    [InlineData(KeyCode.UpArrow, Control.Throttle)]
    [InlineData(KeyCode.S, Control.Brake)]
    [InlineData(KeyCode.DownArrow, Control.Brake)]
    [InlineData(KeyCode.D, Control.SteerRight)]
    [InlineData(KeyCode.LeftArrow, Control.SteerLeft)]
    [InlineData(KeyCode.Space, Control.HandBrake)]
    [InlineData(KeyCode.LeftShift, Control.Boost)]
    public void A_held_key_reaches_the_car_through_the_player_input_and_lets_go_on_release(KeyCode key, Control control)
    {
        using var t = new PlayerFixture(profile: PlatformProfile.Desktop);
        t.Host.Press(key);
        // Steering builds up over several frames, so the value is read once there has been time to
        // reach the full 1, and likewise to fall back to 0 after release.
        t.Run(0.6f);
        Assert.Equal(1f, Read(t.Input, control), 3);
        Assert.Same(t.Input, t.Car.CarControl);
        t.Host.Release(key);
        t.Run(0.6f);
        Assert.Equal(0f, Read(t.Input, control), 3);
    }

    [Fact]
    public void Keys_steer_gradually_and_leave_a_touch_layouts_values_alone()
    {
        using var t = new PlayerFixture();
        t.Host.Press(KeyCode.D);
        t.Run(0.1f);
        Assert.InRange(t.Input.Horizontal, 0.1f, 0.9f);
        t.Host.Release(KeyCode.D);
        // The released key's steering must have run back to zero first, or its return would
        // overwrite the value set below.
        t.Run(0.5f);
        // A value written by another control source stays while the keys are untouched.
        t.Input.SetSteer(-0.5f);
        t.Input.SetAcceleration(0.7f);
        t.Run(0.5f);
        Assert.Equal(-0.5f, t.Input.Horizontal);
        Assert.Equal(0.7f, t.Input.Acceleration);
    }

    [Fact]
    public void Reset_works_again_only_after_its_cool_down()
    {
        using var t = new PlayerFixture();
        int resets = 0;
        t.Car.AfterResetVehicleAction += () => resets++;
        // One full press and release, two frames long, so that repeated calls count as separate
        // presses.
        void Tap()
        {
            t.Host.Press(KeyCode.R);
            t.Host.Step();
            t.Host.Release(KeyCode.R);
            t.Host.Step();
        }
        Tap();
        Assert.Equal(1, resets);
        // One second after the first reset the key is still refused; after 1.2 seconds more, about
        // 2.2 in total, it works again.
        t.Run(1f);
        Tap();
        Assert.Equal(1, resets);
        t.Run(1.2f);
        Tap();
        Assert.Equal(2, resets);
    }

    [Fact]
    public void Escape_opens_the_menu()
    {
        using var t = new PlayerFixture();
        int menus = 0;
        t.Game.OnButtonMenuClick += () => menus++;
        t.Host.Press(KeyCode.Escape);
        t.Host.Step();
        t.Host.Release(KeyCode.Escape);
        t.Host.Step();
        Assert.Equal(1, menus);
        Assert.Contains(t.Host.Log, l => l.Message == "OnButtonMenuClick");
    }

    [Fact]
    public void Light_and_blinker_keys_send_their_commands()
    {
        using var t = new PlayerFixture();
        var got = new List<CarLightCommand>();
        t.Input.OnLightCommandAction += got.Add;
        foreach (var k in new[] { KeyCode.L, KeyCode.Z, KeyCode.X, KeyCode.H })
        {
            t.Host.Press(k);
            t.Host.Step();
            t.Host.Release(k);
            t.Host.Step();
        }
        Assert.Equal([CarLightCommand.MainLights, CarLightCommand.Left, CarLightCommand.Right, CarLightCommand.Alarm], got);
    }

    /// <summary>
    /// Both NaN and infinity read as 0, so a bad value from a control source cannot reach the car
    /// as throttle or steering.
    /// </summary>
    [Fact]
    public void Values_that_are_not_numbers_read_as_released()
    {
        using var t = new PlayerFixture();
        t.Input.SetAcceleration(float.NaN);
        t.Input.SetSteer(float.PositiveInfinity);
        Assert.Equal(0f, t.Input.Acceleration);
        Assert.Equal(0f, t.Input.Horizontal);
    }

    [Fact]
    public void Without_a_car_the_input_commands_do_nothing()
    {
        using var t = new PlayerFixture();
        var input = t.Input;
        // Unbinding clears the car's control reference, while the input component stays alive and
        // can still receive commands, as from a button pressed between cars.
        t.Rig.Uninitialize();
        Assert.Null(t.Car.CarControl);
        input.NextGear();
        input.PrevGear();
        input.ResetCar();
        input.RestoreCar();
        input.ConnectTrailer();
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void A_car_driven_by_a_race_driver_keeps_it_when_the_player_rig_binds_to_it_again()
    {
        // The scene callback assigns the path while the fixture is being built, so it is set by
        // the time the driver needs it.
        AIPath path = null!;
        using var t = new PlayerFixture("Driven", s =>
        {
            PrototypeScene.Build(s);
            path = Content.Kit.AIRoute.Build("Route", [new(new Vector3(0, 0, -60)), new(new Vector3(0, 0, 100))], looped: false);
        });
        var car = t.Car;
        var driver = car.gameObject.AddComponent<RaceAIControl>();
        // The path and configuration are assigned before the next frame runs, so the driver has
        // both when it starts to drive.
        driver.AIPath = path;
        driver.AIConfigAsset = new RaceAIConfigAsset { name = "Test" };
        t.Run(1f);
        Assert.Same(driver, car.CarControl);
        // The rig binds to the car again (as after a switch of cars) once the driver has taken it over.
        t.Rig.Uninitialize();
        Assert.True(t.Rig.Initialize(car));
        t.Run(1f);
        // Binding succeeds, yet the car's control stays with the race driver; the speed check then
        // shows that the driver's values still move the car.
        Assert.Same(driver, car.CarControl);
        Assert.True(car.CurrentSpeed > 1f, "the race driver did not drive the car");
    }

    /// <summary>
    /// Keeps saved indices in memory and reports a fixed scene and level, so the expected next
    /// index follows from Index alone.
    /// </summary>
    private sealed class Selection : ISceneLevelSelectionService
    {
        public readonly Dictionary<GameScene, int> Saved = new();
        public int Index = 3;
        public void SaveLevelIndex(GameScene scenes, int index) => Saved[scenes] = index;
        public GameScene GetScene() => GameScene.PrototypeScene;
        public int GetIndex() => Index;
        public void UnlockLevel(GameScene sceneName, int index) { }
        public bool CheckUnlockLevel(GameScene sceneName, int index) => true;
    }

    /// <summary>
    /// Records requests in order and raises the event without loading a scene.
    /// </summary>
    private sealed class Loader : ISceneLoaderService
    {
        public readonly List<GameScene> Requests = new();
        public event Action<GameScene>? OnSwitchToScene;
        public void SwitchToScene(GameScene scene) { OnSwitchToScene?.Invoke(scene); Requests.Add(scene); }
    }

    [Fact]
    public void Scene_commands_go_through_the_games_scene_service()
    {
        using var t = new PlayerFixture();
        var loader = new Loader();
        var selection = new Selection();
        // The game's services are replaced by the recording ones after start-up; the three
        // commands below run without the remaining arguments.
        t.Game.Construct(loader, selection, null!, null!, null!);
        // Time is slowed beforehand so the check can tell that moving to the next scene puts the
        // scale back to 1.
        Time.timeScale = 0.5f;
        t.Game.NextScene();
        // The current index is 3, so the next level is saved as 4 under the scene the selection
        // reports.
        Assert.Equal(4, selection.Saved[GameScene.PrototypeScene]);
        Assert.Equal(1f, Time.timeScale);
        t.Game.RestartScene();
        t.Game.MainMenu();
        Assert.Equal([GameScene.PrototypeScene, GameScene.PrototypeScene, GameScene.MainMenu], loader.Requests);
    }
}

/// <summary>
/// Checks that the touch layout survives storing and loading, and that numbers outside 0 to 2 fall
/// back to the buttons.
/// </summary>
public class MobileControlsPreferenceTests
{
    [Theory]
    [InlineData(0, Tarvo.UI.InputType.Buttons)]
    [InlineData(1, Tarvo.UI.InputType.SteerWheel)]
    [InlineData(2, Tarvo.UI.InputType.Accelerometer)]
    [InlineData(3, Tarvo.UI.InputType.Buttons)]
    [InlineData(-4, Tarvo.UI.InputType.Buttons)]
    public void The_stored_touch_layout_is_read_back_and_a_foreign_value_gives_the_buttons(int stored, Tarvo.UI.InputType expected)
    {
        using var t = new PlayerFixture();
        KeyValueStore.SetInt(MobileControlsPreference.Key, stored);
        Assert.Equal(expected, MobileControlsPreference.Load());
        MobileControlsPreference.Save(Tarvo.UI.InputType.SteerWheel);
        // The key is spelled out here instead of using the constant, so renaming it, which would
        // lose players' stored choices, fails the test. The steering wheel must also keep its
        // number 1.
        Assert.Equal(1, KeyValueStore.GetInt("MobileControlsIndex", -1));
    }
}
