using Additions;
using Content.Vehicles;
using Engine;
using Engine.Scenes;
using Infrastructure.StaticData;
using Tarvo;

namespace Testing;

/// <summary>
/// Cars for vehicle tests and harnesses, built by code: a plain <see cref="VehicleController"/> on box wheels, and
/// drivable <see cref="CarController"/>s whose drive configuration comes from the shipped data (by
/// <see cref="CarType"/>) and whose body comes from a builder, the kit's box car by default, so a real car template
/// can stand in for it.
/// </summary>
public static class TestCars
{
    public const string SceneName = "PrototypeScene";

    public const int VehicleLayer = GameLayers.Vehicle, ObstacleLayer = GameLayers.Obstacle, NonCollisionLayer = GameLayers.NonCollision,
        DestroyObjectLayer = GameLayers.DestroyObject, AIDetectionLayer = GameLayers.AIDetection;

    /// <summary>Makes the body and wheels of a car at a position, inactive and not yet configured.</summary>
    public delegate CarController CarBuilder(Vector3 position, CarConfig config);

    /// <summary>A host with the vehicle settings asset and a scene "Test" built by <paramref name="build"/>, started.</summary>
    public static HostFixture VehicleHost(Action<Scene> build)
    {
        var t = new HostFixture(label: "vehicle").Scene("Test", build);
        t.Host.Resources.RegisterAsset("Settings", () => new Settings());
        t.Host.Start("Test");
        return t;
    }

    /// <summary>
    /// A host with the vehicle settings (the cars' AI sensor boxes on the game's AI detection layer), the game's
    /// layers and the shipped data, running "PrototypeScene" built by <paramref name="build"/>.
    /// </summary>
    public static HostFixture Host(Action<Scene> build, int seed = 1)
    {
        var t = new HostFixture(resourcesDir: HostFixture.ShippedResources, seed: seed, label: "cars");
        t.Host.Resources.RegisterAsset("Settings", () => new Settings { GameSettings = new GameSettings { LayerForAiDetection = new Layer(AIDetectionLayer) } });
        GameLayers.Install(t.Host);
        t.Host.Scenes.Register(SceneName, build);
        t.Host.Start(SceneName);
        return t;
    }

    /// <summary>A shipped drive configuration ("Stock", "Race", "Drift") of a car type; call inside a running host.</summary>
    public static CarConfig Config(CarType type, string kind = "Stock")
        => ConfigLoader.LoadConfigs(type).Single(c => ConfigLoader.GetConfigType(c.name) == kind);

    /// <summary>One static asphalt slab (top at y 0) with the scene's ground detection knowing asphalt and sand.</summary>
    public static GroundDetection FlatGround(float size = 600f)
    {
        var g = new GameObject("Ground");
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        g.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
        var d = new GameObject("GroundDetection").AddComponent<GroundDetection>();
        d.Configs =
        [
            new GroundConfig { Caption = "asphalt", GroundType = GroundType.Asphalt, WheelStiffness = 1f },
            new GroundConfig { Caption = "sand", GroundType = GroundType.Sand, WheelStiffness = 0.6f },
        ];
        return d;
    }

    /// <summary>Flat asphalt from z = −200 m, long enough for a top-speed run along +Z (tiles of 400 m).</summary>
    public static GameObject Road(float width = 400f, float length = 8000f)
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

    private static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    /// <summary>
    /// A plain vehicle of <paramref name="mass"/> kg: a body view of 1.8 × 1.2 × 4.2 m with a small mirror, four
    /// wheels "FL", "FR", "RL", "RR" of radius 0.35 m at <see cref="Pieces.WheelSpots"/>, rear wheel drive.
    /// </summary>
    public static VehicleController Vehicle(Vector3 pos, float mass = 1200f, Quaternion? rotation = null)
    {
        var go = new GameObject("Car");
        go.transform.position = pos;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        View(go.transform, "Body", new Vector3(0, 0.5f, 0), new Vector3(1.8f, 1.2f, 4.2f));
        View(go.transform, "Mirror", new Vector3(1f, 0.8f, 1f), new Vector3(0.2f, 0.2f, 0.2f));
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 0.6f, 4f);
        box.center = new Vector3(0, 0.4f, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        var ziz = new GameObject("ZIZ");
        ziz.transform.SetParent(go.transform, false);
        ziz.transform.localPosition = new Vector3(0, 0.1f, 0);
        var vc = go.AddComponent<VehicleController>();
        vc.ZIZ = ziz.transform;
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(WheelNames[i]);
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = Pieces.WheelSpots[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = 0.35f;
            wc.mass = 20f;
            wc.suspensionDistance = 0.3f;
            wc.suspensionSpring = new JointSpring { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
            wc.forceAppPointDistance = 0.2f;
            var wheelView = new GameObject(WheelNames[i] + "_View");
            wheelView.transform.SetParent(w.transform, false);
            View(wheelView.transform, "Tyre", Vector3.Zero, new Vector3(0.25f, 0.7f, 0.7f));
            var loose = new GameObject("LooseCollider");
            loose.transform.SetParent(wheelView.transform, false);
            var sc = loose.AddComponent<SphereCollider>();
            sc.radius = 0.35f;
            sc.enabled = false;
            var wheel = w.AddComponent<Wheel>();
            wheel.WheelView = wheelView.transform;
            wheel.MaxBrakeTorque = 3000f;
            wheel.DriveWheel = i >= 2;
            wheel.HandBrakeWheel = i >= 2;
            wheel.SteerPercent = i < 2 ? 1f : 0f;
            wheels[i] = wheel;
        }
        PairAntiRoll(wheels);
        vc.Wheels = wheels;
        return vc;
    }

    private static void View(Transform parent, string name, Vector3 at, Vector3 size)
    {
        var v = new GameObject(name);
        v.transform.SetParent(parent, false);
        v.transform.localPosition = at;
        v.AddComponent<MeshFilter>().sharedMesh = Pieces.BoxMesh(size);
        v.AddComponent<MeshRenderer>();
    }

    private static void PairAntiRoll(Wheel[] wheels)
    {
        wheels[0].AntiRollWheel = wheels[1]; wheels[1].AntiRollWheel = wheels[0];
        wheels[2].AntiRollWheel = wheels[3]; wheels[3].AntiRollWheel = wheels[2];
    }

    /// <summary>A configured car with a scripted driver, built by <paramref name="builder"/> (the kit car by default).</summary>
    public static (CarController car, ScriptedDriver driver) Car(Vector3 position, CarConfig config, CarBuilder? builder = null, bool engineOn = true)
    {
        var car = (builder ?? KitCar)(position, config);
        var driver = car.gameObject.GetComponent<ScriptedDriver>() ?? car.gameObject.AddComponent<ScriptedDriver>();
        car.CarControl = driver;
        car.StartEngineInAwake = engineOn;
        CarConfigApplier.Apply(car, config);
        car.gameObject.SetActive(true);
        return (car, driver);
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
        View(go.transform, "Body", new Vector3(0, bodySize.Y * 0.5f - 0.1f, 0), bodySize);
        go.transform.Find("Body")!.gameObject.layer = VehicleLayer;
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
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(WheelNames[i]);
            w.layer = VehicleLayer;
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -halfTrack : halfTrack, 0, i < 2 ? halfBase : -halfBase);
            var wc = w.AddComponent<WheelCollider>();
            wc.radius = radius;
            wc.mass = 20f;
            wc.suspensionDistance = 0.3f;
            wc.suspensionSpring = new JointSpring { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
            wheels[i] = w.AddComponent<Wheel>();
        }
        PairAntiRoll(wheels);
        car.Wheels = wheels;
        return car;
    }

    /// <summary>Drives at full throttle along +Z until the speed (m/s) is reached; false when it is not reached in time.</summary>
    public static bool DriveUpTo(Engine.Hosting.HeadlessHost host, CarController car, ScriptedDriver driver, float speed, float maxSeconds = 60f)
    {
        driver.Release();
        driver.Acceleration = 1f;
        return host.PhysicsUntil(() => car.CurrentSpeed >= speed, maxSeconds) >= 0f;
    }
}
