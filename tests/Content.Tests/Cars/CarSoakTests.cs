using Content.Cars;
using Content.Vehicles;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Tests.Cars;

/// <summary>
/// Every car type driven by the player's keys for a while: random throttle, boost, steering, brake and hand brake on
/// the test track (walls, ramp, kerbs, surfaces), and throttle with boost held on open asphalt. Every frame every
/// body and the camera must have a finite pose, and nothing may repair a car that nobody asked to repair.
/// </summary>
public class CarSoakTests
{
    public static TheoryData<string> CarTypes()
    {
        var d = new TheoryData<string>();
        foreach (var n in CarCatalog.TypeNames) d.Add(n);
        return d;
    }

    private static HostFixture Host(Action<Engine.Scenes.Scene> world) => HostFixture.WithContent(seed: 5).Scene("Soak", world).Start("Soak");

    private static CarController Spawn(string type, Vector3 at)
    {
        var car = EngineObject.Instantiate(Resources.Load<GameObject>(CarModels.TemplatePath(type))!, at, Quaternion.Identity);
        car.name = type;
        return car.GetComponent<CarController>()!;
    }

    /// <summary>Boost on for every type (the stock set-ups of the heavy ones have none) with a tank that lasts the run.</summary>
    private static void FullBoost(CarController car)
    {
        car.Engine.EnableBoost = true;
        car.BoostAmount = 1000f;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>The first broken pose of this frame (a body or the camera), or null.</summary>
    private static string? BrokenPose()
    {
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
            if (!Finite(rb.transform.position) || !Finite(rb.transform.rotation) || !Finite(rb.velocity) || !Finite(rb.angularVelocity))
                return $"body {rb.name} at {rb.transform.position} moving {rb.velocity}";
        if (Camera.main is { } cam && (!Finite(cam.transform.position) || !Finite(cam.transform.rotation) || !float.IsFinite(cam.fieldOfView)))
            return $"camera at {cam.transform.position}, field of view {cam.fieldOfView}";
        return null;
    }

    private static void AssertNothingRepairedOrBroken(HeadlessHost host)
    {
        Assert.DoesNotContain(host.Log, l => l.Message is "RestoreCar" or "ForceRestoreCar");
        Assert.DoesNotContain(host.Log, l => l.IsError);
    }

    [Theory]
    [MemberData(nameof(CarTypes))]
    public void Random_driving_on_the_test_track_keeps_every_pose_finite_and_repairs_nothing(string type)
    {
        using var test = Host(scene =>
        {
            PrototypeScene.Build(scene);
            // The track's configurator spawns this type as the player's car, at the first start position.
            GameObject.Find("SceneConfigurator")!.GetComponent<Game.SceneConfiguration.SceneConfigurator>()!.fallbackCar = Enum.Parse<Infrastructure.StaticData.CarType>(type);
        });
        var host = test.Host;
        host.RunFrames(3);
        FullBoost(GameObject.Find(type)!.GetComponent<CarController>()!);
        var random = new Random(type.Sum(c => c));
        KeyCode[] keys = [KeyCode.W, KeyCode.S, KeyCode.A, KeyCode.D, KeyCode.Space, KeyCode.LeftShift];
        double[] chance = [0.7, 0.25, 0.3, 0.3, 0.15, 0.4];
        var held = new bool[keys.Length];
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            if (frame % 20 == 0)
                for (int k = 0; k < keys.Length; k++)
                {
                    bool want = random.NextDouble() < chance[k];
                    if (want == held[k]) continue;
                    if (want) host.Press(keys[k]); else host.Release(keys[k]);
                    held[k] = want;
                }
            // Mostly display frames, now and then a long one with several physics steps.
            host.Step(frame % 7 == 0 ? 0.09 : 1 / 60.0);
            if (BrokenPose() is { } broken) Assert.Fail($"frame {frame}: {broken}");
        }
        AssertNothingRepairedOrBroken(host);
    }

    [Theory]
    [MemberData(nameof(CarTypes))]
    public void Throttle_and_boost_held_for_30_s_on_open_asphalt_keep_the_car_upright(string type)
    {
        CarController car = null!;
        using var test = Host(_ =>
        {
            EngineObject.Instantiate(Resources.Load<GameObject>(VehicleContent.GroundDetectionPath)!).name = "GroundDetection";
            var ground = new GameObject("Asphalt");
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(20000, 1, 20000);
            ground.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
            car = Spawn(type, new Vector3(0, 0.15f, -9000));
            new GameObject("GameController").AddComponent<GameController>();
        });
        var host = test.Host;
        host.RunFrames(30);
        FullBoost(car);
        host.Press(KeyCode.W);
        host.Press(KeyCode.LeftShift);
        float top = 0f;
        for (int step = 0; step < 50 * 30; step++)
        {
            host.Step(0.02);
            if (BrokenPose() is { } broken) Assert.Fail($"{step * 0.02f:F2} s: {broken}");
            Assert.True(car.transform.up.Y > 0.8f, $"{step * 0.02f:F2} s: the car tipped (up {car.transform.up})");
            top = MathF.Max(top, car.CurrentSpeed);
        }
        Assert.True(car.InBoost, "the boost did not stay on");
        Assert.InRange(top * 3.6f, 40f, 400f);
        AssertNothingRepairedOrBroken(host);
    }
}
