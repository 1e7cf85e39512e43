/*
 * Writes a configuration onto an existing car, so it can be applied to one that is already set up.
 * Missing engine, steering, gearbox or wheel sections are replaced by default ones, while a
 * missing axle or wheel part leaves the wheel's present values alone.
 */
using Engine;
using Infrastructure.StaticData;

namespace Tarvo;

/// <summary>
/// Swaps a drive configuration into a car: body mass, copies of the engine, steering and gearbox records, and
/// each axle's wheel settings (wheels named "F…" take the front settings, "R…" the rear ones), then rebuilds the
/// car's steering, transmission and engine in that order.
/// </summary>
public static class CarConfigApplier
{
    public static void Apply(CarController car, CarConfig? config)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (config is null)
        {
            Debug.LogError($"[CarConfigApplier] No drive configuration for {car.name}; the car keeps its own settings");
            return;
        }
        var body = car.GetComponent<Rigidbody>();
        if (body is not null && config.Weight > 0) body.mass = config.Weight;
        car.Engine = (config.EngineConfig ?? new EngineConfig()).Clone();
        // Driving writes to this record: the yaw help moves DriftLimitAngle on every step it runs.
        // The copy keeps that out of the configuration and of other cars using it.
        car.Steer = (config.SteerConfig ?? new SteerConfig()).Clone();
        car.Gearbox = (config.GearboxConfig ?? new GearboxConfig()).Clone();
        var wheels = config.WheelConfig ?? new WheelConfig();
        foreach (var wheel in car.Wheels)
        {
            if (wheel is null || !wheel) continue;
            // The letter test is case-sensitive. Other names go by position: "Wheel_1" at local Z
            // 1.2 takes the front settings, and Z 0 counts as front.
            var axle = wheel.name.StartsWith('F') ? wheels.FrontWheels
                : wheel.name.StartsWith('R') ? wheels.RearWheels
                : wheel.transform.localPosition.Z >= 0f ? wheels.FrontWheels : wheels.RearWheels;
            if (axle is not null) ApplyWheel(wheel, axle);
        }
        // Must follow the wheel loop, because AwakeSteering picks the steering wheels and reads
        // the SteerPercent just written.
        car.AwakeSteering();
        car.AwakeTransmition();
        car.AwakeEngine();
    }

    public static void ApplyWheel(Wheel wheel, WheelColliderConfig c)
    {
        var wc = wheel.GetComponent<WheelCollider>();
        if (wc is not null)
        {
            // Only mass treats zero as "keep the present value"; damping, suspension distance and
            // force point are copied even when zero.
            if (c.Mass > 0f) wc.mass = c.Mass;
            wc.wheelDampingRate = c.WheelDampingRate;
            wc.suspensionDistance = c.SuspensionDistance;
            wc.forceAppPointDistance = c.ForceAppPointDistance;
            if (c.SuspensionSpring is { } s)
                wc.suspensionSpring = new JointSpring { spring = s.Spring, damper = s.Damper, targetPosition = s.TargetPosition };
            if (c.ForwardFriction is { } f) wc.forwardFriction = Friction(f);
            if (c.SidewaysFriction is { } sw) wc.sidewaysFriction = Friction(sw);
        }
        if (c.Behavior is { } b)
        {
            wheel.SteerPercent = b.SteerPercent;
            wheel.DriveWheel = b.DriveWheel;
            wheel.MaxBrakeTorque = b.MaxBrakeTorque;
            wheel.HandBrakeWheel = b.HandBrakeWheel;
            wheel.AntiRollBar = b.AntiRollBar;
            wheel.MaxSuspensionWheelAngle = b.MaxSuspensionWheelAngle;
            wheel.DependentSuspension = b.DependentSuspension;
        }
    }

    private static WheelFrictionCurve Friction(WheelFrictionConfig f) => new()
    {
        extremumSlip = f.ExtremumSlip,
        extremumValue = f.ExtremumValue,
        asymptoteSlip = f.AsymptoteSlip,
        asymptoteValue = f.AsymptoteValue,
        stiffness = f.Stiffness,
    };
}
