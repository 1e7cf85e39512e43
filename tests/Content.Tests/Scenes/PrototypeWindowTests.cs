using Engine;
using Engine.Hosting;
using Raylib_cs;
using Tarvo;

namespace Content.Tests.Scenes;

/// <summary>The test track in a real window: the player drives the car with the keyboard for a few seconds, the camera follows, and the car shows in the picture.</summary>
public class PrototypeWindowTests
{
    private static unsafe Color32[] Load(string path, out int w, out int h)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            w = image.Width; h = image.Height;
            return new ReadOnlySpan<Color32>(image.Data, w * h).ToArray();
        }
        finally { Raylib.UnloadImage(image); }
    }

    [SkippableFact]
    public void A_car_driven_on_the_track_shows_in_the_screenshot()
    {
        Skip.IfNot(DisplayProbe.IsAvailable(out var why), $"needs a display: {why}");
        var dir = Path.Combine(Path.GetTempPath(), "content-tests", Guid.NewGuid().ToString("N"));
        using var host = new WindowHost(new HostOptions { DataDir = dir }) { Hidden = true, Title = "track-test" };
        GameContent.Install(host);
        Assert.True(host.Open(out var error), error);
        host.Start(PrototypeScene.Name);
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

        var a = Load(with, out int w, out int h);
        var b = Load(without, out _, out _);
        int differing = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i].r - b[i].r) + Math.Abs(a[i].g - b[i].g) + Math.Abs(a[i].b - b[i].b) > 60) differing++;
        // The chase camera keeps the car in the middle of the frame: it covers a good share of the picture.
        Assert.True(differing > w * h / 100, $"only {differing} of {w * h} pixels show the car");
    }
}
