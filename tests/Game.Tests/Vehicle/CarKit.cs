using Additions;
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.Tests.Vehicle;

/// <summary>Control values set by a test or a harness, read by the car every physics step.</summary>
public sealed class ScriptedControl : Component, ICarControl
{
    public float Acceleration { get; set; }
    public float BrakeReverse { get; set; }
    public float Horizontal { get; set; }
    public float Pitch { get; set; }
    public bool HandBrake { get; set; }
    public bool Boost { get; set; }

    public void Release()
    {
        Acceleration = BrakeReverse = Horizontal = Pitch = 0f;
        HandBrake = Boost = false;
    }
}

/// <summary>
/// Builds a drivable car in a headless "PrototypeScene": the car's drive configuration comes from the shipped data
/// (<see cref="CarConfig"/> by <see cref="CarType"/>), the body and wheels from a builder, the kit's plain box car
/// by default. Shared by the vehicle tests and the dyno harness, so a real car template can replace the kit body
/// by passing another <see cref="CarBuilder"/>.
/// </summary>
public static class CarKit
{
    public const string SceneName = "PrototypeScene";

    /// <summary>Makes the body and wheels of a car at a position, inactive and not yet configured.</summary>
    public delegate CarController CarBuilder(Vector3 position, CarConfig config);

    public static string ShippedResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>A headless host with the vehicle settings, the game's layers and the shipped data, running the scene.</summary>
    public static HeadlessHost Host(Action<Scene> build, int seed = 1)
    {
        var dir = Path.Combine(Path.GetTempPath(), "car-kit", Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(new HostOptions { DataDir = dir, Seed = seed, ResourcesDir = ShippedResources });
        host.Resources.RegisterAsset("Settings", () => new Settings());
        host.MakeCurrent();
        NameLayers();
        host.Scenes.Register(SceneName, build);
        host.Start(SceneName);
        return host;
    }

    public const int VehicleLayer = 8, ObstacleLayer = 9, NonCollisionLayer = 10, DestroyObjectLayer = 11, AIDetectionLayer = 12;

    private static void NameLayers()
    {
        LayerMask.SetLayerName(VehicleLayer, "Vehicle");
        LayerMask.SetLayerName(ObstacleLayer, "Obstacle");
        LayerMask.SetLayerName(NonCollisionLayer, "NonCollision");
        LayerMask.SetLayerName(DestroyObjectLayer, "DestroyObject");
        LayerMask.SetLayerName(AIDetectionLayer, "AIDetection");
        Physics.IgnoreLayerCollision(NonCollisionLayer, VehicleLayer);
        Physics.IgnoreLayerCollision(NonCollisionLayer, NonCollisionLayer);
        Physics.IgnoreLayerCollision(NonCollisionLayer, DestroyObjectLayer);
        for (int i = 0; i < 32; i++) Physics.IgnoreLayerCollision(AIDetectionLayer, i);
    }

    /// <summary>A shipped drive configuration ("Stock", "Race", "Drift") of a car type; call inside a running host.</summary>
    public static CarConfig Config(CarType type, string kind = "Stock")
        => ConfigLoader.LoadConfigs(type).Single(c => ConfigLoader.GetConfigType(c.name) == kind);

    /// <summary>Flat asphalt from z = −200 m, long enough for a top-speed run along +Z (tiles of 400 m).</summary>
    public static GameObject Ground(float width = 400f, float length = 8000f)
    {
        var g = new GameObject("Ground");
        const float tile = 400f;
        for (float z = -200f; z < length - 200f; z += tile)
        {
            var t = new GameObject("Tile");
            t.transform.SetParent(g.transform, false);
            t.transform.position = new Vector3(0, -0.5f, z + tile * 0.5f);
            t.AddComponent<BoxCollider>().size = new Vector3(width, 1f, tile);
            t.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        }
        var d = new GameObject("GroundDetection").AddComponent<GroundDetection>();
        d.Configs = [new GroundConfig { Caption = "asphalt", GroundType = GroundType.Asphalt, WheelStiffness = 1f }];
        return g;
    }

    /// <summary>A configured car with a scripted control, built by <paramref name="builder"/> (the kit car by default).</summary>
    public static (CarController car, ScriptedControl control) Car(Vector3 position, CarConfig config, CarBuilder? builder = null, bool engineOn = true)
    {
        var car = (builder ?? KitCar)(position, config);
        var control = car.gameObject.GetComponent<ScriptedControl>() ?? car.gameObject.AddComponent<ScriptedControl>();
        car.CarControl = control;
        car.StartEngineInAwake = engineOn;
        CarConfigApplier.Apply(car, config);
        car.gameObject.SetActive(true);
        return (car, control);
    }

    /// <summary>
    /// The kit's box car: a 1.8 × 1.2 × 4.2 m body on wheels of radius 0.35 m, or, for a configuration of 5 t or
    /// more, a 2.5 × 3 × 10 m body on wheels of radius 0.5 m. Wheels are named "FL", "FR", "RL", "RR".
    /// </summary>
    public static CarController KitCar(Vector3 position, CarConfig config)
    {
        bool heavy = config.Weight >= 5000;
        var bodySize = heavy ? new Vector3(2.5f, 3f, 10f) : new Vector3(1.8f, 1.2f, 4.2f);
        float halfTrack = heavy ? 1.1f : 0.8f, halfBase = heavy ? 3.8f : 1.3f, radius = heavy ? 0.5f : 0.35f;
        var go = new GameObject("Car");
        go.SetActive(false);
        go.layer = VehicleLayer;
        go.transform.position = position + new Vector3(0, radius + 0.25f, 0);
        var view = new GameObject("Body");
        view.layer = VehicleLayer;
        view.transform.SetParent(go.transform, false);
        view.transform.localPosition = new Vector3(0, bodySize.Y * 0.5f - 0.1f, 0);
        view.AddComponent<MeshFilter>().sharedMesh = BoxMesh(bodySize);
        view.AddComponent<MeshRenderer>();
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(bodySize.X, bodySize.Y * 0.5f, bodySize.Z * 0.95f);
        box.center = new Vector3(0, bodySize.Y * 0.35f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = MathF.Max(100f, config.Weight);
        var ziz = new GameObject("ZIZ");
        ziz.transform.SetParent(go.transform, false);
        ziz.transform.localPosition = new Vector3(0, heavy ? 0.3f : 0.1f, 0);
        var car = go.AddComponent<CarController>();
        car.ZIZ = ziz.transform;
        string[] names = ["FL", "FR", "RL", "RR"];
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(names[i]);
            w.layer = VehicleLayer;
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -halfTrack : halfTrack, 0, i < 2 ? halfBase : -halfBase);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = radius;
            wc.mass = 20f;
            wc.suspensionDistance = 0.3f;
            wc.suspensionSpring = new JointSpring { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
            var wheel = w.AddComponent<Wheel>();
            wheels[i] = wheel;
        }
        wheels[0].AntiRollWheel = wheels[1]; wheels[1].AntiRollWheel = wheels[0];
        wheels[2].AntiRollWheel = wheels[3]; wheels[3].AntiRollWheel = wheels[2];
        car.Wheels = wheels;
        return car;
    }

    public static Mesh BoxMesh(Vector3 size)
    {
        var h = size / 2;
        var m = new Mesh();
        m.vertices = [new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z)];
        m.triangles = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 6, 2, 3, 7, 6, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5];
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Runs fixed steps of 0.02 s until the condition holds or the time runs out; the simulated seconds taken, or −1.</summary>
    public static float RunUntil(HeadlessHost host, Func<bool> condition, float maxSeconds)
    {
        float t = 0f;
        while (t < maxSeconds)
        {
            host.Step(0.02);
            t += 0.02f;
            if (condition()) return t;
        }
        return -1f;
    }

    /// <summary>Drives at full throttle along +Z until the speed (m/s) is reached; false when it is not reached in time.</summary>
    public static bool DriveUpTo(HeadlessHost host, CarController car, ScriptedControl control, float speed, float maxSeconds = 60f)
    {
        control.Release();
        control.Acceleration = 1f;
        return RunUntil(host, () => car.CurrentSpeed >= speed, maxSeconds) >= 0f;
    }
}
