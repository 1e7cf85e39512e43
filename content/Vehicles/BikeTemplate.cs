using Content.Cars;
using Engine;
using Engine.Hosting;
using Tarvo;

namespace Content.Vehicles;

/// <summary>
/// The bike template "Prefabs/Vehicles/Bike": a road bike with its rider, front fork and handlebar, swing arm,
/// and its configuration (engine, six-speed automatic gearbox, speed-limited steering, lean by speed and roll
/// rate by lean error). The root stands on the ground midway between the axles, facing +Z.
/// </summary>
public static class BikeTemplate
{
    public const string Path = "Prefabs/Vehicles/Bike";
    public const float Mass = 230f;
    public const float WheelRadius = 0.31f;
    public const float WheelBase = 1.42f;
    /// <summary>A leaning bike loads its springs by up to a third more than its weight: they are stiffer than a car's.</summary>
    public const float BikeSprings = 2.2f;

    public static void Register(EngineHost host) => host.Resources.RegisterTemplate(Path, Build);

    /// <summary>How the bike leans: up to 38 degrees at full steering when fast, at up to 4 rad/s.</summary>
    public static BikeConfig Config() => new()
    {
        SpeedRollAngle = new DriveCurve((0f, 0f), (3f, 10f), (8f, 24f), (15f, 34f), (30f, 38f)),
        RollAngualrLimit = new DriveCurve((0f, 0f), (2f, 0.35f), (10f, 1.5f), (30f, 3f), (90f, 4f)),
        WheelOffsetInMaxRoll = 0.1f,
        MaxHeightDiffWheelsForChangeZiz = 1f,
        MaxPitchAngularInAir = 2f,
        MaxYawAngularInAir = 2f,
        MaxReverseSpeedForCrash = 5f,
        MaxSqrGForceForCrash = 100f,
        TargetReverseSpeed = 3f,
    };

    public static GameObject Build()
    {
        int layer = LayerMask.NameToLayer("Vehicle");
        var root = new GameObject("Bike") { layer = layer < 0 ? 0 : layer };
        var t = root.transform;
        var paint = new Material(new Color(0.78f, 0.1f, 0.08f)) { name = "Bike Paint", metallic = 0.5f, smoothness = 0.8f, doubleSided = true };
        var chrome = new Material(new Color(0.86f, 0.87f, 0.9f)) { name = "Chrome", metallic = 1f, smoothness = 0.95f };
        var dark = new Material(new Color(0.07f, 0.07f, 0.08f)) { name = "Frame", smoothness = 0.35f };
        var rubber = new Material(new Color(0.05f, 0.05f, 0.05f)) { name = "Tyre", smoothness = 0.15f };
        var suit = new Material(new Color(0.12f, 0.14f, 0.2f)) { name = "Rider Suit", smoothness = 0.3f };
        var helmet = new Material(new Color(0.95f, 0.95f, 0.97f)) { name = "Helmet", metallic = 0.2f, smoothness = 0.85f };
        var lamp = new Material(new Color(0.9f, 0.9f, 0.85f)) { name = "Headlight", smoothness = 0.9f, emissionColor = new Color(0.3f, 0.3f, 0.25f) };

        float front = WheelBase * 0.5f, rear = -WheelBase * 0.5f, r = WheelRadius;
        var head = new Vector3(0f, 0.98f, front - 0.2f);
        var pivot = new Vector3(0f, 0.46f, -0.22f);

        // Frame, engine, tank, seat, tail and exhaust (slots: paint, frame, chrome, lamp).
        var body = new MeshData(4);
        VehicleParts.Beam(body, 1, head, pivot + new Vector3(0f, 0.12f, 0f), 0.07f);
        VehicleParts.Beam(body, 1, head + new Vector3(0f, -0.08f, 0f), new Vector3(0f, 0.42f, 0.2f), 0.06f);
        VehicleParts.Beam(body, 1, pivot + new Vector3(0f, 0.1f, 0f), new Vector3(0f, 0.86f, -0.62f), 0.05f);
        body.AddBox(1, new Vector3(0f, 0.5f, 0.08f), new Vector3(0.3f, 0.3f, 0.42f));
        body.AddBox(2, new Vector3(0.16f, 0.5f, 0.08f), new Vector3(0.02f, 0.18f, 0.24f));
        body.AddBox(0, new Vector3(0f, 0.95f, 0.18f), new Vector3(0.32f, 0.2f, 0.5f));
        body.AddBox(0, new Vector3(0f, 0.88f, 0.44f), new Vector3(0.26f, 0.26f, 0.12f));
        body.AddBox(1, new Vector3(0f, 0.9f, -0.32f), new Vector3(0.26f, 0.08f, 0.5f));
        body.AddBox(0, new Vector3(0f, 0.92f, -0.72f), new Vector3(0.2f, 0.12f, 0.32f));
        VehicleParts.Beam(body, 2, new Vector3(0.17f, 0.38f, 0.15f), new Vector3(0.2f, 0.5f, -0.78f), 0.08f);
        body.AddBox(0, new Vector3(0f, 0.62f, front - 0.02f), new Vector3(0.16f, 0.03f, 0.42f));
        body.AddBox(3, new Vector3(0f, 1.0f, front - 0.08f), new Vector3(0.16f, 0.13f, 0.06f));
        VehicleParts.Shape(t, "Body", Vector3.Zero, body, paint, dark, chrome, lamp);

        // The rider, crouched over the tank, hands on the bars.
        var rider = new MeshData(2);
        VehicleParts.Beam(rider, 0, new Vector3(0f, 1.0f, -0.3f), new Vector3(0f, 1.38f, -0.02f), 0.3f);
        VehicleParts.Ball(rider, 1, new Vector3(0f, 1.56f, 0.06f), 0.14f, 1.05f);
        foreach (float x in new[] { -0.17f, 0.17f })
        {
            VehicleParts.Beam(rider, 0, new Vector3(x, 1.34f, 0f), new Vector3(x * 1.9f, 1.06f, head.Z + 0.02f), 0.09f);
            VehicleParts.Beam(rider, 0, new Vector3(x * 0.8f, 0.96f, -0.3f), new Vector3(x * 1.25f, 0.78f, 0.1f), 0.13f);
            VehicleParts.Beam(rider, 0, new Vector3(x * 1.25f, 0.78f, 0.1f), new Vector3(x * 1.35f, 0.42f, -0.18f), 0.1f);
        }
        VehicleParts.Shape(t, "Rider", Vector3.Zero, rider, suit, helmet);

        // The handlebar turns with the steering; the fork slides with the front suspension; the swing arm follows the rear wheel.
        var bar = new MeshData(2);
        VehicleParts.Beam(bar, 1, new Vector3(-0.36f, 0.04f, 0.02f), new Vector3(0.36f, 0.04f, 0.02f), 0.03f);
        bar.AddBox(0, new Vector3(-0.33f, 0.04f, 0.02f), new Vector3(0.1f, 0.04f, 0.04f));
        bar.AddBox(0, new Vector3(0.33f, 0.04f, 0.02f), new Vector3(0.1f, 0.04f, 0.04f));
        var handlebar = VehicleParts.Shape(t, "Handlebar", head + new Vector3(0f, 0.06f, 0f), bar, rubber, chrome);

        var fork = new MeshData(1);
        foreach (float x in new[] { -0.09f, 0.09f })
            VehicleParts.Beam(fork, 0, new Vector3(x, 0f, 0f), new Vector3(x, head.Y - r + 0.02f, head.Z - front), 0.045f);
        var frontFork = VehicleParts.Shape(t, "FrontFork", new Vector3(0f, r, front), fork, chrome);

        var arm = new MeshData(1);
        foreach (float x in new[] { -0.1f, 0.1f })
            VehicleParts.Beam(arm, 0, new Vector3(x, 0f, 0f), new Vector3(x, r - pivot.Y, rear - pivot.Z), 0.06f);
        var rearFork = VehicleParts.Shape(t, "RearFork", pivot, arm, dark);

        VehicleParts.Box(root, new Vector3(0f, 0.78f, -0.05f), new Vector3(0.34f, 0.52f, 1.45f));
        // The centre of mass at axle height: the lean turns the bike about its wheels' centres, so they keep to the road.
        var com = VehicleParts.Child(t, "CenterOfMass", new Vector3(0f, 0.3f, 0f));
        var comFront = VehicleParts.Child(t, "FrontZizPosition", new Vector3(0f, 0.3f, 0.55f));
        var comRear = VehicleParts.Child(t, "RearZizPosition", new Vector3(0f, 0.3f, -0.6f));
        var eye = VehicleParts.Child(t, "FirstPersonCameraPos", new Vector3(0f, 1.5f, 0.12f));

        var rb = root.AddComponent<Rigidbody>();
        rb.mass = Mass;
        rb.drag = 0.02f;
        rb.angularDrag = 0.1f;
        rb.interpolation = RigidbodyInterpolation.Interpolate;

        var frontWheel = VehicleParts.Wheel(t, "FW", new Vector3(0f, r, front), r, 0.12f, Mass, 2, rubber, chrome, spokes: 5, travel: 0.24f, stiffness: BikeSprings);
        frontWheel.SteerPercent = 1f;
        var rearWheel = VehicleParts.Wheel(t, "RW", new Vector3(0f, r, rear), r, 0.16f, Mass, 2, rubber, chrome, spokes: 5, travel: 0.24f, stiffness: BikeSprings);
        rearWheel.DriveWheel = true;
        rearWheel.HandBrakeWheel = true;

        var bike = root.AddComponent<BikeController>();
        bike.VehicleName = "Bike";
        bike.Wheels = [frontWheel, rearWheel];
        bike.ZIZ = com.transform;
        bike.FrontZizPosition = comFront.transform;
        bike.RearZizPosition = comRear.transform;
        bike.FirstPersonCameraPos = eye.transform;
        bike.Handlebar = handlebar.transform;
        bike.FrontFork = frontFork.transform;
        bike.RearFork = rearFork.transform;
        bike.Bike = Config();
        bike.Engine = new EngineConfig
        {
            MaxMotorTorque = 26f,
            MotorTorqueFromRpmCurve = new DriveCurve((0f, 0.45f), (2f, 0.6f), (6f, 0.9f), (9f, 1f), (11f, 0.85f)),
            MaxRPM = 11500f, MinRPM = 1200f, CutOffRPM = 11000f, TargetCutOffRPM = 10500f,
            RPMToNextGear = 10400f, RPMToPrevGearDiff = 900f, ProbabilityBackfire = 0.05f,
        };
        bike.Gearbox = new GearboxConfig { GearsRatio = [2.8f, 2.0f, 1.55f, 1.26f, 1.06f, 0.92f], MainRatio = 6f, ReversGearRatio = 2.8f };
        bike.Steer = new SteerConfig
        {
            MaxSteerAngle = 28f,
            TCS = 0.6f,
            // A bike turns by leaning: past walking pace the bar turns only the few degrees the lean's radius asks for.
            SteerLimitCurve = new DriveCurve((0f, 1f), (3f, 0.6f), (6f, 0.3f), (12f, 0.1f), (20f, 0.045f), (35f, 0.02f), (60f, 0.01f)),
            HelpDriftIntensity = 0f,
            MaxVelocityAngleForHelp = 0f,
            HandBrakeAngularHelpCurve = DriveCurve.Constant(0f),
            DriftResistanceCurve = DriveCurve.Constant(0f),
        };
        return root;
    }
}
