using Engine;
using Content.Cars;
using Engine.Hosting;
using Tarvo;

namespace Content.Tests.Player;

/// <summary>The first-person view's instrument cluster on the test track's car, through the real frame loop.</summary>
public sealed class CockpitTests
{
    private static float ZAngle(Transform t) => DashboardTests.ZAngle(t);

    [Fact]
    public void In_the_drivers_seat_the_cars_cluster_shows_speed_gear_and_revs_as_the_drivetrain_has_them()
    {
        using var t = new PlayerFixture(profile: PlatformProfile.Desktop);
        var car = t.Car;
        var cockpit = t.Rig.GetComponentInChildren<CockpitView>(true)!;
        var hudGauges = cockpit.HudGauges!;
        Assert.False(cockpit.ClusterShown);
        Assert.True(hudGauges.activeInHierarchy);

        t.Camera.SetNextCamera("FirstPerson");
        t.Host.RunFrames(2);
        Assert.True(cockpit.ClusterShown);
        Assert.False(hudGauges.activeInHierarchy);
        var cluster = cockpit.Cluster!;
        Assert.True(cluster.gameObject.activeInHierarchy);
        Assert.True(cluster.transform.IsChildOf(car.transform));
        var dash = cluster.GetComponent<DashboardInsideCar>()!;
        var speedText = cluster.CurrentSpeedText!;
        var gearText = cluster.CurrentGearText!;

        // Full throttle through the gears, then braking: every frame the figures and needles match the car.
        int frames = 0, shifts = 0, lastGear = car.CurrentGear;
        float fastest = 0f, lastRpm = car.EngineRPM;
        void Check()
        {
            t.Host.Step();
            frames++;
            Assert.InRange(MathF.Abs(int.Parse(speedText.text) - car.SpeedInHour), 0f, 1f);
            string gear = car.InChangeGear ? CarStateUI.NeutralGear : CarStateUI.GearText(car.CurrentGear);
            if (!car.InChangeGear) Assert.Equal(gear, gearText.text);
            if (car.CurrentGear != lastGear) { shifts++; lastGear = car.CurrentGear; }
            // While the engine starts, its routine sets the engine speed after the needles have read it: the needle
            // then shows the frame before's.
            float needle = ZAngle(dash.RPMArrow!);
            float off = MathF.Min(MathF.Abs(dash.RpmAngle(car.EngineRPM, car.Engine.MaxRPM) - needle), MathF.Abs(dash.RpmAngle(lastRpm, car.Engine.MaxRPM) - needle));
            Assert.InRange(off, 0f, 0.05f);
            lastRpm = car.EngineRPM;
            Assert.InRange(MathF.Abs(dash.SpeedAngle(car.CurrentSpeed) - ZAngle(dash.SpeedArrow!)), 0f, 0.05f);
            fastest = MathF.Max(fastest, car.SpeedInHour);
        }
        t.Host.Press(KeyCode.W);
        for (int i = 0; i < 600; i++) Check();
        t.Host.Release(KeyCode.W);
        t.Host.Press(KeyCode.S);
        for (int i = 0; i < 200; i++) Check();
        t.Host.Release(KeyCode.S);
        Assert.True(fastest > 80f, $"top speed {fastest:0} km/h");
        Assert.True(shifts >= 3, $"{shifts} gear changes");
        // The speedometer's scale: 280 km/h at the top of the dial.
        Assert.Equal(dash.MaxSpeedAngle, dash.SpeedAngle(280f / 3.6f), 3);

        // Back to the chase view: the HUD's gauges return and the cluster switches off, its needles at rest.
        t.Camera.SetNextCamera("Chase");
        t.Host.RunFrames(2);
        Assert.False(cockpit.ClusterShown);
        Assert.True(hudGauges.activeInHierarchy);
        Assert.False(cluster.gameObject.activeInHierarchy);
        Assert.Equal(dash.MinSpeedAngle, ZAngle(dash.SpeedArrow!), 2);
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void Only_a_car_a_player_sits_in_builds_a_cluster_and_one_the_player_moves_into_gets_its_own()
    {
        using var t = new PlayerFixture(profile: PlatformProfile.Desktop);
        var first = t.Car;
        var cockpit = t.Rig.GetComponentInChildren<CockpitView>(true)!;
        static DashboardInsideCar[] Clusters(Component car) => car.GetComponentsInChildren<DashboardInsideCar>(includeInactive: true);
        Assert.Single(Clusters(first));
        var template = Resources.Load<GameObject>(CarModels.TemplatePath("CargoVan"))!;
        Assert.Empty(Clusters(template.transform));

        // A parked copy of a car type carries no cluster, through frames of play.
        var parked = EngineObject.Instantiate(template, first.transform.position + new Vector3(8f, 0.1f, 0f), Quaternion.Identity).GetComponent<CarController>()!;
        t.Host.RunFrames(5);
        Assert.Empty(Clusters(parked));

        // The player moves into it: it gets one cluster of its own, shown in the driver's seat; the first car keeps its.
        t.Rig.EnterInCar(parked);
        t.Camera.SetNextCamera("FirstPerson");
        t.Host.RunFrames(2);
        var cluster = Assert.Single(Clusters(parked)).GetComponent<CarStateUI>()!;
        Assert.Same(cluster, cockpit.Cluster);
        Assert.True(cockpit.ClusterShown);
        Assert.True(cluster.gameObject.activeInHierarchy);
        Assert.False(Clusters(first)[0].gameObject.activeInHierarchy);
        Assert.Equal(parked.gameObject.layer, cluster.gameObject.layer);
        t.Host.Press(KeyCode.W);
        t.Host.RunFrames(60);
        Assert.True(parked.SpeedInHour > 1f);
        Assert.InRange(MathF.Abs(int.Parse(cluster.CurrentSpeedText!.text) - parked.SpeedInHour), 0f, 1f);

        // Back in the first car, the same clusters: none built twice.
        t.Host.Release(KeyCode.W);
        t.Rig.EnterInCar(first);
        t.Host.RunFrames(2);
        Assert.Same(Clusters(first)[0].GetComponent<CarStateUI>(), cockpit.Cluster);
        Assert.Single(Clusters(parked));
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }
}
