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
}
