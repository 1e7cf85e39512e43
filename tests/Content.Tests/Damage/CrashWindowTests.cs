using Content.Cars;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Tests.Damage;

/// <summary>The dent in a real window: a car driven into the crash wall, seen from the front corner.</summary>
public class CrashWindowTests
{
    [SkippableFact]
    public void A_car_crashed_into_the_wall_shows_its_dent_in_the_screenshot()
    {
        using var track = Pictures.OpenTrack("crash-test");
        var (host, dir) = (track.Host, track.Dir);

        var car = GameObject.Find(PrototypeScene.DefaultCar)!.GetComponent<VehicleController>()!;
        var damage = car.GetComponent<VehicleDamageController>()!;
        var info = car.GetComponent<CarModelInfo>()!;
        car.RB.position = new Vector3(30f, 0.2f, CrashFixture.WallFaceZ - 8f - info.Length * 0.5f);
        car.RB.rotation = Quaternion.Identity;
        float settle = Time.time + 1f;
        for (int i = 0; i < 2000 && Time.time < settle; i++) host.Step();

        bool touched = false;
        car.CollisionAction += (_, c) => { if (c.gameObject?.name == "CrashWall") touched = true; };
        float until = Time.time + 3f;
        for (int i = 0; i < 4000 && !touched && Time.time < until; i++)
        {
            car.RB.velocity = Vector3.UnitZ * (50f / 3.6f);
            car.RB.angularVelocity = Vector3.Zero;
            host.Step();
        }
        Assert.True(touched, "the car never reached the wall");
        float after = Time.time + 1.5f;
        for (int i = 0; i < 4000 && Time.time < after; i++) host.Step();
        Assert.True(damage.BodyHealth < 1f);

        // Look at the front corner from the side, just in front of the wall.
        var cam = Camera.main!;
        // The player's camera rig lets go of the camera for a fixed look.
        if (cam.GetComponentInParent<CameraController>() is { } rig) rig.enabled = false;
        var nose = car.transform.TransformPoint(new Vector3(0f, 0.5f, info.Length * 0.5f));
        cam.transform.position = nose + new Vector3(2.6f, 0.8f, -1.6f);
        cam.transform.LookAt(nose);
        host.Step();

        string dented = Path.Combine(dir, "dented.png"), repaired = Path.Combine(dir, "repaired.png");
        host.RequestScreenshot(dented);
        host.Step();
        damage.SmoothMeshRestore = false;
        damage.RestoreCar();
        host.Step();
        host.Step();
        cam.transform.position = nose + new Vector3(2.6f, 0.8f, -1.6f);
        cam.transform.LookAt(nose);
        host.RequestScreenshot(repaired);
        host.Step();
        Assert.True(File.Exists(dented) && File.Exists(repaired));

        var a = Pictures.Load(dented, out int w, out int h);
        var b = Pictures.Load(repaired, out _, out _);
        int differing = Pictures.Differing(a, b, 30);
        // The dented and hanging panels look different from the repaired front.
        Assert.True(differing > w * h / 400, $"only {differing} of {w * h} pixels differ between the dented and the repaired car ({dented})");
    }
}
