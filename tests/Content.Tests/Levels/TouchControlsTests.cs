using Engine;
using Tarvo;
using Tarvo.UI;
using GameScenes = Kavra.Scenes;

namespace Content.Tests.Levels;

/// <summary>The phone's touch HUD on the test track, played with the mouse as the finger.</summary>
public sealed class TouchControlsTests
{
    private static void Hold(LevelRun run, Component button)
    {
        var p = UiPieces.WindowPoint(button);
        run.Host.MoveMouse(p.X, p.Y);
        run.Host.Press(KeyCode.Mouse0);
    }

    private static float Yaw(CarController car) => car.transform.eulerAngles.Y;

    [Fact]
    public void Holding_the_throttle_button_drives_forward_and_the_gauges_read_the_cars_speed_and_gear()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.PrototypeScene, 1);
        var buttons = run.InHud<ButtonControls>();
        var gauges = run.InHud<CarStateUI>();
        Assert.True(buttons.gameObject.activeInHierarchy);
        var car = run.Car;
        var start = car.transform.position;

        Hold(run, buttons.AccelerationBtn!);
        float fastest = 0f;
        int highestGear = 0, checks = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            run.Host.Step();
            if (frame % 12 != 0) continue;
            // The HUD shows this frame's speed, rounded to the whole unit, and the gear the box is in.
            Assert.InRange(int.Parse(gauges.CurrentSpeedText!.text) - car.SpeedInHour, -1f, 1f);
            if (!car.InChangeGear) Assert.Equal(CarStateUI.GearText(car.CurrentGear), gauges.CurrentGearText!.text);
            fastest = MathF.Max(fastest, car.SpeedInHour);
            highestGear = Math.Max(highestGear, car.CurrentGear);
            checks++;
        }
        run.Host.Release(KeyCode.Mouse0);
        run.Host.Step();
        Assert.Equal(20, checks);
        Assert.True(fastest > 30f, $"top speed {fastest:0} km/h");
        Assert.True(highestGear >= 2, $"highest gear {highestGear}");
        Assert.True(Vector3.Dot(car.transform.position - start, Vector3.UnitZ) > 15f);
    }

    [Fact]
    public void The_tilt_layout_steers_with_the_tilt_and_its_pedals_press_on_the_finger()
    {
        using var run = new LevelRun();
        run.Enter(GameScenes.PrototypeScene, 1);
        var mobile = run.InHud<MobileUI>();
        var tilt = run.InHud<AccelerometerControls>();
        mobile.SelectedControl((int)InputType.Accelerometer);
        Assert.True(tilt.gameObject.activeInHierarchy);
        Assert.False(run.InHud<ButtonControls>().gameObject.activeInHierarchy);
        Assert.Equal((int)InputType.Accelerometer, KeyValueStore.GetInt(MobileUI.ControlsKey));
        var input = PlayerController.Instance!.GetComponent<CarControllerInput>()!;
        var car = run.Car;

        // The phone lies level: no steering.
        Hold(run, tilt.AccelerationBtn!);
        run.Host.RunFor(TimeSpan.FromSeconds(2));
        Assert.Equal(1f, input.Acceleration);
        float yaw0 = Yaw(car);
        // Tilted right by 0.5 g: (45° − 5°) / 45° of full lock (plus the slip assist once moving).
        run.Host.Runtime.Input.Acceleration = new Vector3(0.5f, -0.866f, 0f);
        run.Host.Step();
        Assert.InRange(input.Horizontal, 0.85f, 1f);
        run.Host.RunFor(TimeSpan.FromSeconds(1.5));
        float turned = Mathf.DeltaAngle(yaw0, Yaw(car));
        Assert.True(turned > 20f, $"turned {turned:0} degrees");
        run.Host.Runtime.Input.Acceleration = new Vector3(-0.5f, -0.866f, 0f);
        run.Host.RunFor(TimeSpan.FromSeconds(1.5));
        Assert.True(Mathf.DeltaAngle(yaw0, Yaw(car)) < turned - 20f);
        run.Host.Release(KeyCode.Mouse0);
        run.Host.Step();
        Assert.Equal(0f, input.Acceleration);

        // On a desktop the keys tilt the emulated phone while the tilt layout shows.
        run.Host.Runtime.Input.Acceleration = new Vector3(0f, -1f, 0f);
        run.Host.Press(KeyCode.D);
        run.Host.RunFor(TimeSpan.FromSeconds(0.5));
        run.Host.Release(KeyCode.D);
        Assert.Equal(0.5f, Input.acceleration.X, 3);
        run.Host.RunFor(TimeSpan.FromSeconds(0.5));
        Assert.Equal(0f, Input.acceleration.X, 3);

        // A locked choice is stored but shows no other layout; a stored choice that names no layout shows none.
        mobile.ControlLocked = true;
        mobile.SelectedControl((int)InputType.SteerWheel);
        Assert.Equal((int)InputType.SteerWheel, KeyValueStore.GetInt(MobileUI.ControlsKey));
        Assert.True(tilt.gameObject.activeInHierarchy);
        mobile.ControlLocked = false;
        mobile.SelectedControl(7);
        Assert.All(mobile.AllControls, l => Assert.False(l.gameObject.activeSelf));
        Assert.False(Input.emulateTiltWithKeys);
    }
}
