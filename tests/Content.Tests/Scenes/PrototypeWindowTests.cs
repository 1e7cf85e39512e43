using Content.Cars;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Tests.Scenes;

/// <summary>The test track in a real window: the player drives the car with the keyboard for a few seconds, the camera follows, and the car shows in the picture.</summary>
public class PrototypeWindowTests
{
    [SkippableFact]
    public void A_car_driven_on_the_track_shows_in_the_screenshot()
    {
        using var track = Pictures.OpenTrack("track-test");
        var (host, dir) = (track.Host, track.Dir);
        var car = GameObject.Find(PrototypeScene.DefaultCar)!.GetComponent<VehicleController>()!;
        var start = car.transform.position;
        host.Press(KeyCode.W);
        // Three seconds of game time, however fast the machine draws.
        float until = Time.time + 3f;
        for (int i = 0; i < 2000 && Time.time < until; i++) host.Step();
        host.Release(KeyCode.W);
        Assert.True(Vector3.Distance(start, car.transform.position) > 6f, $"the car moved only {Vector3.Distance(start, car.transform.position):0.0} m");
        // The player's camera came with the rig and stays behind the car.
        var cam = Camera.main!;
        Assert.NotNull(cam.GetComponentInParent<CameraController>());
        float behind = Vector3.Dot(car.transform.position - cam.transform.position, car.transform.forward);
        Assert.InRange(behind, 2f, 15f);

        string with = Path.Combine(dir, "with-car.png"), without = Path.Combine(dir, "without-car.png");
        host.RequestScreenshot(with);
        host.Step();
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>()) r.enabled = false;
        host.RequestScreenshot(without);
        host.Step();

        var a = Pictures.Load(with, out int w, out int h);
        var b = Pictures.Load(without, out _, out _);
        int differing = Pictures.Differing(a, b, 60);
        // The chase camera keeps the car in the middle of the frame: it covers a good share of the picture.
        Assert.True(differing > w * h / 100, $"only {differing} of {w * h} pixels show the car");
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed, however fast the machine draws.</summary>
    private static void RunFor(WindowHost host, float seconds)
    {
        float until = Time.time + seconds;
        for (int i = 0; i < 20000 && Time.time < until; i++) host.Step();
    }

    [SkippableFact]
    public void Throttle_and_boost_held_for_10_s_never_give_a_blank_picture()
    {
        using var track = Pictures.OpenTrack("boost-test");
        var host = track.Host;
        var dir = track.Dir;
        var car = GameObject.Find(PrototypeScene.DefaultCar)!.GetComponent<CarController>()!;
        car.Engine.EnableBoost = true;
        car.BoostAmount = 100f;
        host.Press(KeyCode.W);
        RunFor(host, 1f);
        host.Press(KeyCode.LeftShift);
        // Up the straight, over the ramp and into the north wall: a picture every second.
        for (int shot = 0; shot < 10; shot++)
        {
            RunFor(host, 1f);
            var path = Path.Combine(dir, $"boost{shot}.png");
            host.RequestScreenshot(path);
            host.Step();
            var px = Pictures.Load(path, out _, out _);
            Assert.False(Pictures.IsBlank(px, out var why), $"second {shot + 1}: blank picture ({why})");
        }
        Assert.True(car.transform.position.Z > PrototypeScene.RampLowEdge.Z, $"the car never passed the ramp (at {car.transform.position})");
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }

    [SkippableFact]
    public void Every_camera_view_in_front_of_the_ramp_shows_the_car_or_the_road()
    {
        using var track = Pictures.OpenTrack("views-test");
        var host = track.Host;
        var dir = track.Dir;
        var car = GameObject.Find(PrototypeScene.DefaultCar)!.GetComponent<VehicleController>()!;
        // Backed up to the ramp's high side: the chase views must pull in front of it, not into it.
        float half = car.GetComponent<CarModelInfo>()!.Length * 0.5f;
        car.RB.position = new Vector3(0f, 0.2f, PrototypeScene.RampLowEdge.Z + PrototypeScene.RampLength + 0.6f + half);
        car.RB.rotation = Quaternion.Identity;
        RunFor(host, 1.5f);
        var rig = car.GetComponentInChildren<CameraController>() ?? EngineObject.FindObjectOfType<CameraController>()!;
        int views = rig.CameraPresets.Count;
        var seen = new HashSet<string>();
        for (int v = 0; v < views; v++)
        {
            string name = rig.ActivePreset!.PresetName;
            seen.Add(name);
            string with = Path.Combine(dir, $"{name}.png"), without = Path.Combine(dir, $"{name}-no-car.png");
            host.RequestScreenshot(with);
            host.Step();
            var renderers = car.GetComponentsInChildren<MeshRenderer>();
            foreach (var r in renderers) r.enabled = false;
            host.RequestScreenshot(without);
            host.Step();
            foreach (var r in renderers) r.enabled = true;

            var a = Pictures.Load(with, out int w, out int h);
            Assert.False(Pictures.IsBlank(a, out var why), $"{name}: blank picture ({why})");
            int carPixels = Pictures.Differing(a, Pictures.Load(without, out _, out _));
            int road = Pictures.RoadPixels(a);
            Assert.True(carPixels > w * h / 50 || road > w * h / 10, $"{name}: neither the car ({carPixels} px) nor the road ({road} px) shows");

            host.Press(KeyCode.C);
            host.Step();
            host.Release(KeyCode.C);
            RunFor(host, 1.5f);
        }
        Assert.Equal(views, seen.Count);
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }
}
