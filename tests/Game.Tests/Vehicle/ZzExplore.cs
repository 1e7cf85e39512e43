/*
 * Prints a telemetry trace of a car settling, accelerating and then braking, for three car types.
 * It asserts nothing, so it fails only if something throws, and its value lies in the test output.
 */
using Infrastructure.StaticData;
using Tarvo;
using Engine;
using Xunit.Abstractions;
namespace Game.Tests.Vehicle;
public class ZzExplore(ITestOutputHelper o)
{
    [Theory]
    [InlineData(CarType.SportHatch)]
    [InlineData(CarType.CityBus)]
    [InlineData(CarType.BudgetSedan)]
    public void Explore(CarType type)
    {
        CarController car = null!; ScriptedControl c = null!;
        // Both anti-roll bars are set to zero before the car is built from the config, which keeps
        // their forces out of the trace.
        using var h = CarKit.Host(_ => { CarKit.Ground(); var cfg = CarKit.Config(type); cfg.WheelConfig.FrontWheels.Behavior.AntiRollBar = 0; cfg.WheelConfig.RearWheels.Behavior.AntiRollBar = 0; (car, c) = CarKit.Car(Vector3.Zero, cfg); });
        // Thirty steps of 0.02 s give the car 0.6 s to settle before any throttle.
        for (int i = 0; i < 30; i++) { h.Step(0.02); o.WriteLine($"init y={car.transform.position.Y:F2} v={car.RB.velocity} g={car.Wheels[0].IsGrounded} comp={car.Wheels[0].SuspensionPos:F2} mass={car.RB.mass} sp={car.Wheels[0].WheelCollider.suspensionSpring.spring}"); }
        c.Acceleration = 1;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // 3000 steps make 60 s of full throttle, with a line printed every 50 steps, or once a
        // second.
        for (int i = 0; i < 3000; i++)
        {
            h.Step(0.02);
            if (i % 50 == 0) o.WriteLine($"t={i*0.02:F1} v={car.CurrentSpeed*3.6:F1} gear={car.CurrentGear} rpm={car.EngineRPM:F0} w={car.DriveWheels[0].RPM:F0} slip={car.DriveWheels[0].ForwardSlipNormalized:F2} tq={car.DriveWheels[0].WheelCollider.motorTorque:F0} on={car.EngineIsOn}");
        }
        c.Acceleration = 0; c.BrakeReverse = 1;
        // 500 steps make 10 s of braking, sampled every 0.2 s because ABS and brake torque change
        // quickly.
        for (int i = 0; i < 500; i++)
        {
            h.Step(0.02);
            if (i % 10 == 0) o.WriteLine($"B t={i*0.02:F1} v={car.CurrentSpeed*3.6:F1} gear={car.CurrentGear} rpm={car.EngineRPM:F0} w={car.Wheels[0].RPM:F0} slip={car.Wheels[0].ForwardSlipNormalized:F2} abs={car.ABSIsActive} bt={car.Wheels[0].WheelCollider.brakeTorque:F0}");
        }
        // The stopwatch started after the settling phase, so this covers the two drives, printing
        // included.
        o.WriteLine($"elapsed {sw.ElapsedMilliseconds} ms");
        foreach (var e in h.Log) if (e.IsError) o.WriteLine(e.Message);
    }
}
