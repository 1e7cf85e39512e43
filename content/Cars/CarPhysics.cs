using Engine;
using Infrastructure.StaticData;
using Tarvo;

namespace Content.Cars;

/// <summary>
/// Makes a car model drivable: the rigid body, its box colliders, a wheel collider and a <see cref="Wheel"/> on each
/// wheel object (with a disabled collider on the tyre for when the wheel breaks off), and the vehicle component.
/// Numbers scale with the car's mass, so a bus is as well sprung as a hatch.
/// </summary>
public static class CarPhysics
{
    public static VehicleController Assemble(GameObject root)
    {
        var info = root.GetComponent<CarModelInfo>() ?? throw new ArgumentException($"'{root.name}' is not a car model (no CarModelInfo).", nameof(root));
        float mass = MathF.Max(info.Mass, 100f);

        var rb = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.drag = 0.02f;
        rb.angularDrag = 0.08f;
        rb.interpolation = RigidbodyInterpolation.Interpolate;

        foreach (var box in info.ColliderBoxes)
        {
            if (box.Marker is null) continue;
            var c = box.Marker.gameObject.GetComponent<BoxCollider>() ?? box.Marker.gameObject.AddComponent<BoxCollider>();
            c.size = box.Size;
        }

        bool allWheelDrive = info.Style is CarBodyStyle.OffRoader or CarBodyStyle.Jeep;
        float travel = info.SuspensionDistance > 0f ? info.SuspensionDistance : 0.25f;
        var wheels = new List<Wheel>();
        foreach (var wi in info.Wheels)
        {
            if (wi.Wheel is null) continue;
            var go = wi.Wheel.gameObject;
            var wc = go.GetComponent<WheelCollider>() ?? go.AddComponent<WheelCollider>();
            wc.radius = wi.Radius;
            wc.mass = 10f + 60f * wi.Radius * wi.Radius * MathF.Max(wi.Width, 0.15f) * 10f;
            wc.suspensionDistance = travel;
            // At rest the spring holds the wheel at the target share of its travel: lift the cast origin so the
            // wheel then sits where the model draws it.
            wc.center = new Vector3(0f, travel * 0.5f, 0f);
            wc.suspensionSpring = new JointSpring { spring = 30f * mass, damper = 3.6f * mass, targetPosition = 0.5f };
            wc.forceAppPointDistance = MathF.Min(0.2f, wi.Radius * 0.6f);
            wc.wheelDampingRate = 0.25f;
            wc.forwardFriction = WheelFrictionCurve.DefaultForward;
            wc.sidewaysFriction = WheelFrictionCurve.DefaultSideways;

            if (wi.Tyre is not null && wi.Tyre.gameObject.GetComponent<Collider>() is null)
            {
                var loose = wi.Tyre.gameObject.AddComponent<CapsuleCollider>();
                loose.radius = wi.Radius;
                loose.height = MathF.Max(wi.Width, wi.Radius * 2f);
                loose.direction = 0; // along the axle
                loose.enabled = false;
            }

            var w = go.GetComponent<Wheel>() ?? go.AddComponent<Wheel>();
            w.WheelView = wi.View;
            w.SteerPercent = wi.Front ? 1f : 0f;
            w.DriveWheel = allWheelDrive || !wi.Front;
            w.HandBrakeWheel = !wi.Front;
            w.MaxBrakeTorque = mass * (wi.Front ? 1.6f : 1.1f) * wi.Radius * 2.4f;
            w.AntiRollBar = 0.3f;
            w.MaxSuspensionWheelAngle = 3f;
            w.Health = 100f;
            w.MaxDamage = 60f;
            wheels.Add(w);
        }
        // Anti-roll pairs: the wheel across the same axle.
        foreach (var w in wheels)
        {
            var info1 = info.Wheels.First(x => x.Wheel == w.transform);
            w.AntiRollWheel = wheels.FirstOrDefault(o => o != w && info.Wheels.First(x => x.Wheel == o.transform) is { } info2
                && info2.Front == info1.Front && info2.Left != info1.Left && MathF.Abs(o.transform.localPosition.Z - w.transform.localPosition.Z) < 0.3f);
        }

        var car = root.GetComponent<CarController>() ?? root.AddComponent<CarController>();
        car.VehicleName = info.CarTypeName;
        car.ZIZ = info.CenterOfMass;
        car.FirstPersonCameraPos = info.FirstPersonCameraPos;
        car.Wheels = wheels.ToArray();
        ApplyStockConfig(car, info.CarTypeName);
        return car;
    }

    /// <summary>
    /// The car type's stock drive configuration becomes the template's own: body mass, engine, gearbox and steering
    /// records and each axle's wheel settings. A level may swap in another configuration when it spawns the car.
    /// </summary>
    private static void ApplyStockConfig(CarController car, string typeName)
    {
        var config = Resources.Load<CarConfig>($"Data/Cars/Configs/{typeName}_Stock");
        if (config is null)
        {
            Debug.LogWarning($"No stock drive configuration for {typeName}; the car keeps its built-in settings.");
            return;
        }
        var body = car.GetComponent<Rigidbody>();
        if (body is not null && config.Weight > 0) body.mass = config.Weight;
        if (config.EngineConfig is { } e) car.Engine = e.Clone();
        if (config.SteerConfig is { } st) car.Steer = st.Clone();
        if (config.GearboxConfig is { } g) car.Gearbox = g.Clone();
        if (config.WheelConfig is not { } wheels) return;
        foreach (var wheel in car.Wheels)
        {
            var axle = wheel.name.StartsWith('F') ? wheels.FrontWheels : wheels.RearWheels;
            if (axle is null) continue;
            CarConfigApplier.ApplyWheel(wheel, axle);
            // The collider's cast origin sits above the wheel by the share of travel the spring holds at rest.
            var wc = wheel.GetComponent<WheelCollider>()!;
            wc.center = new Vector3(0f, wc.suspensionDistance * (1f - wc.suspensionSpring.targetPosition), 0f);
        }
    }
}
