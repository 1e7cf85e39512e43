using Engine;
using Engine.Hosting;
using Engine.UI;
using Tarvo;

namespace Content.Tests.Player;

/// <summary>The dashboard's gauges bound to the test track's car: tachometer, engine-speed bands, lamps, the wheel sketch and the cockpit needles.</summary>
public sealed class DashboardTests
{
    private static float ZAngle(Transform t)
    {
        var up = Vector3.Transform(Vector3.UnitY, t.localRotation);
        return MathF.Atan2(-up.X, up.Y) * Mathf.Rad2Deg;
    }

    [Theory]
    [InlineData(5800f, CarStateUI.RpmState.High)]
    [InlineData(5701f, CarStateUI.RpmState.High)]
    [InlineData(5700f, CarStateUI.RpmState.Medium)]
    [InlineData(5000f, CarStateUI.RpmState.Medium)]
    [InlineData(4500f, CarStateUI.RpmState.Low)]
    [InlineData(4400f, CarStateUI.RpmState.Low)]
    public void Engine_speed_bands_sit_below_the_cut_off(float rpm, CarStateUI.RpmState band)
        => Assert.Equal(band, CarStateUI.BandOf(rpm, 6000f));

    private sealed class Gauges
    {
        public required CarStateUI Ui;
        public required Transform Needle;
        public required Image Fill, Wheel, Engine, Hand;
        public required TextLabel Gear;
    }

    private static Gauges BuildGauges()
    {
        var canvas = UiPieces.Canvas(5, "TestGauges");
        var go = UiPieces.Rect(canvas.transform, "Cluster", 0, 0, 300, 200).gameObject;
        var ui = go.AddComponent<CarStateUI>();
        var gauges = new Gauges
        {
            Ui = ui,
            Needle = UiPieces.Rect(go.transform, "Needle", 0, 0, 4, 60),
            Fill = UiPieces.Rect(go.transform, "Fill", 0, 0, 100, 100).gameObject.AddComponent<Image>(),
            Wheel = UiPieces.Rect(go.transform, "Wheel", 0, 0, 8, 14).gameObject.AddComponent<Image>(),
            Engine = UiPieces.Rect(go.transform, "Engine", 0, 0, 8, 8).gameObject.AddComponent<Image>(),
            Hand = UiPieces.Rect(go.transform, "HandBrake", 0, 0, 8, 8).gameObject.AddComponent<Image>(),
            Gear = UiPieces.Rect(go.transform, "Gear", 0, 0, 40, 40).gameObject.AddComponent<TextLabel>(),
        };
        ui.CurrentGearText = gauges.Gear;
        ui.ArrowRotateTransform = gauges.Needle;
        ui.ZeroRpmArrowAngle = 120f;
        ui.MaxRpmArrowAnle = -120f;
        ui.FillTachometrImage = gauges.Fill;
        ui.ZeroRpmFill = 0.1f;
        ui.MaxRpmFill = 0.9f;
        ui.LowRpmColor = Color.white;
        ui.MediumRpmColor = new Color(1f, 0.6f, 0f);
        ui.HighRpmColor = Color.red;
        ui.WheelImageRef = gauges.Wheel;
        ui.EngineImage = gauges.Engine;
        ui.HandbrakeIcon = gauges.Hand;
        ui.FullHPPartColor = Color.green;
        ui.HightHPPartColor = Color.yellow;
        ui.LowHPPartColor = Color.red;
        ui.DeadPartColor = Color.black;
        return gauges;
    }

    [Fact]
    public void The_tachometer_follows_the_engine_and_the_wheel_sketch_shows_each_wheels_health_until_unbound()
    {
        using var t = new PlayerFixture(profile: PlatformProfile.Desktop);
        var car = t.Car;
        var g = BuildGauges();
        Assert.True(g.Ui.Initialize(car));

        // One icon per wheel, placed as the wheels stand seen from above, scaled by the farthest wheel.
        Assert.Equal(car.Wheels.Length, g.Ui.WheelIcons.Count);
        Assert.False(g.Wheel.gameObject.activeSelf);
        float far = car.Wheels.Max(w => w.LocalPositionOnAwake.Length());
        for (int i = 0; i < car.Wheels.Length; i++)
        {
            var p = car.Wheels[i].LocalPositionOnAwake;
            var icon = g.Ui.WheelIcons[i];
            Assert.Equal($"Wheel_{i}", icon.name);
            Assert.True(Vector3.Distance(new Vector3(p.X, p.Z, 0f) * (20f / far), icon.transform.localPosition) < 1e-3f);
            Assert.Equal(Color.green, icon.color);
        }

        // Rev the engine: needle and fill follow the share of the maximum engine speed, the gear text blends to the band's colour.
        t.Host.Press(KeyCode.W);
        t.Run(2.5f);
        float share = Mathf.Clamp01(g.Ui.RpmPercent);
        Assert.InRange(share, 0.3f, 1f);
        Assert.Equal(120f - 240f * share, ZAngle(g.Needle), 1);
        Assert.Equal(0.1f + 0.8f * share, g.Fill.fillAmount, 3);
        Assert.InRange(MathF.Abs(car.EngineRPM / car.Engine.MaxRPM - g.Ui.RpmPercent), 0f, 0.1f);
        t.Host.Release(KeyCode.W);
        t.Run(1.5f);
        // A colour blend runs a tenth of a second at the default speed, then lands on its target exactly.
        Assert.Equal(CarStateUI.RpmState.Low, g.Ui.CurrentRpmBand);
        g.Gear.color = Color.white;
        g.Ui.StartCoroutine(g.Ui.DoSetColor(Color.blue));
        t.Host.Step(0.05);
        Assert.InRange(g.Gear.color.b, 0.99f, 1f);
        Assert.InRange(g.Gear.color.r, 0.3f, 0.7f);
        t.Host.Step(0.06);
        Assert.Equal(Color.blue, g.Gear.color);
        Assert.Equal(0f, g.Hand.color.a);
        // The hand-brake lamp lights at once and fades out over a tenth of a second.
        t.Host.Press(KeyCode.Space);
        t.Run(0.1f);
        Assert.Equal(1f, g.Hand.color.a);
        t.Host.Release(KeyCode.Space);
        t.Run(0.2f);
        Assert.Equal(0f, g.Hand.color.a);

        // A damaged wheel colours its icon between the low and high colours; a dead one is drawn dead.
        var wheel = car.Wheels[0];
        wheel.SetDamage(wheel.InitHealth * 0.5f);
        Assert.Equal(Color.Lerp(Color.red, Color.yellow, wheel.HealthPercent), g.Ui.WheelIcons[0].color);

        // Unbound: the icons go and the parts are no longer listened to.
        var icon0 = g.Ui.WheelIcons[0];
        g.Ui.Uninitialize();
        t.Host.Step();
        Assert.False(icon0);
        Assert.Empty(g.Ui.WheelIcons);
        wheel.SetDamage(wheel.InitHealth);
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void The_cockpit_needles_follow_speed_and_engine_stop_when_the_dashboard_is_dead_and_drop_when_switched_off()
    {
        using var t = new PlayerFixture(profile: PlatformProfile.Desktop);
        var car = t.Car;
        var dash = new GameObject("TestDashboard");
        dash.transform.SetParent(car.transform, false);
        var speed = new GameObject("Speed").transform;
        speed.SetParent(dash.transform, false);
        var rpm = new GameObject("Rpm").transform;
        rpm.SetParent(dash.transform, false);
        var d = dash.AddComponent<DashboardInsideCar>();
        d.SpeedArrow = speed;
        d.RPMArrow = rpm;
        d.MaxSpeed = 280f / 3.6f;
        d.MinSpeedAngle = d.MinRPMAngle = 120f;
        d.MaxSpeedAngle = d.MaxRPMAngle = -120f;

        t.Host.Press(KeyCode.W);
        t.Run(3f);
        t.Host.Step();
        Assert.Same(car, d.Car);
        Assert.InRange(car.CurrentSpeed, 5f, 60f);
        Assert.Equal(120f - 240f * car.CurrentSpeed / d.MaxSpeed, ZAngle(speed), 0);
        Assert.Equal(120f - 240f * car.EngineRPM / car.Engine.MaxRPM, ZAngle(rpm), 0);

        // Dead: the needles stay where they stopped.
        d.SetDamage(1e6f);
        var stopped = ZAngle(speed);
        t.Run(1f);
        Assert.Equal(stopped, ZAngle(speed), 3);
        t.Host.Release(KeyCode.W);

        d.enabled = false;
        Assert.Equal(120f, ZAngle(speed), 2);
        Assert.Equal(120f, ZAngle(rpm), 2);

        // Outside a car it says so and removes itself.
        var stray = new GameObject("StrayDashboard").AddComponent<DashboardInsideCar>();
        t.Host.RunFrames(2);
        Assert.False(stray);
        Assert.True(t.Host.Logged("Car in parent not found"));
    }
}
