using Engine;
using Engine.Hosting;
using Infrastructure.StaticData;
using Tarvo;

namespace Testing;

/// <summary>What one dyno run of a car measured.</summary>
public sealed record DynoResult(
    CarType CarType,
    string Config,
    float ZeroTo60Seconds,
    float ZeroTo100Seconds,
    float TopSpeedKmh,
    float BrakingDistance,
    int HighestGear,
    float HighestRpm,
    List<(int gear, float rpm)> UpShifts,
    bool LockedWhileBraking)
{
    /// <summary>Speed the braking run started from, km/h: 100, or a round speed below the top speed of a slower car.</summary>
    public float BrakingFromKmh { get; init; } = 100f;

    /// <summary>Top speed the top gear allows at the cut-off speed plus the engine's over-run margin, km/h (and the speed limit when one is set).</summary>
    public float GearingLimitKmh { get; init; }
}

/// <summary>
/// The headless dyno: full throttle from rest on flat asphalt to top speed, then from 100 km/h full brake to a
/// stop. The car comes from its shipped drive configuration and a body builder (the kit car by default).
/// </summary>
public static class DynoRun
{
    public const float Kmh = 1f / 3.6f;
    /// <summary>Steps a grounded wheel must stand still while the car moves to count as locked (0.3 s).</summary>
    public const int LockSteps = 15;

    public static DynoResult Run(CarType type, string config = "Stock", TestCars.CarBuilder? builder = null, float maxSeconds = 90f)
    {
        CarController car = null!;
        ScriptedDriver control = null!;
        CarConfig cfg = null!;
        using var test = TestCars.Host(_ =>
        {
            TestCars.Road();
            cfg = TestCars.Config(type, config);
            (car, control) = TestCars.Car(Vector3.Zero, cfg, builder);
        });
        var host = test.Host;
        Settle(host);

        var shifts = new List<(int gear, float rpm)>();
        int previousGear = car.CurrentGear;
        car.OnChangeGearAction += g =>
        {
            if (g > previousGear && g > 1) shifts.Add((g, car.EngineRPM));
            previousGear = g;
        };
        control.Acceleration = 1f;
        float t = 0f, zeroTo60 = -1f, zeroTo100 = -1f, top = 0f, topAt = 0f, highestRpm = 0f;
        int highestGear = 0;
        while (t < maxSeconds)
        {
            host.Step(0.02);
            t += 0.02f;
            highestRpm = MathF.Max(highestRpm, car.EngineRPM);
            highestGear = Math.Max(highestGear, car.CurrentGear);
            if (zeroTo60 < 0f && car.CurrentSpeed >= 60f * Kmh) zeroTo60 = t;
            if (zeroTo100 < 0f && car.CurrentSpeed >= 100f * Kmh) zeroTo100 = t;
            if (car.CurrentSpeed > top + 0.05f) { top = car.CurrentSpeed; topAt = t; }
            else if (t - topAt > 8f) break; // no gain for 8 s: top speed reached
        }

        float from = top >= 100f * Kmh ? 100f : MathF.Floor(top * 3.6f * 0.9f / 10f) * 10f;
        float braking = -1f;
        bool locked = false;
        if (from >= 10f) (braking, locked) = Braking(type, config, builder, fromKmh: from);
        var g = cfg.GearboxConfig;
        float topRatio = g.GearsRatio.Length > 0 ? g.GearsRatio[^1] * g.MainRatio : 0f;
        float radius = car.DriveWheels.Length > 0 ? car.DriveWheels[0].Radius : 0f;
        // The engine lets the wheels run 400 rpm (at the engine) past it before it holds them back.
        float limit = topRatio > 0f ? (cfg.EngineConfig.CutOffRPM + 400f) / topRatio * 2f * MathF.PI * radius / 60f : float.PositiveInfinity;
        if (cfg.EngineConfig.SpeedLimit > 0f) limit = MathF.Min(limit, cfg.EngineConfig.SpeedLimit);
        return new DynoResult(type, config, zeroTo60, zeroTo100, top * 3.6f, braking, highestGear, highestRpm, shifts, locked)
        {
            GearingLimitKmh = limit * 3.6f,
            BrakingFromKmh = from,
        };
    }

    /// <summary>A fresh car of the type driven up to <paramref name="fromKmh"/> and braked to a stop: distance (−1 when it does not stop) and whether a wheel locked.</summary>
    public static (float distance, bool locked) Braking(CarType type, string config = "Stock", TestCars.CarBuilder? builder = null, float? abs = null, float fromKmh = 100f)
    {
        CarController car = null!;
        ScriptedDriver control = null!;
        using var test = TestCars.Host(_ =>
        {
            TestCars.Road();
            (car, control) = TestCars.Car(Vector3.Zero, TestCars.Config(type, config), builder);
        });
        var host = test.Host;
        if (abs is { } a) car.Steer.ABS = a;
        Settle(host);
        return BrakeFrom(host, car, control, fromKmh * Kmh);
    }

    /// <summary>Lets a new car settle on its springs with the pedals released.</summary>
    public static void Settle(HeadlessHost host)
    {
        for (int i = 0; i < 50; i++) host.Step(0.02);
    }

    /// <summary>
    /// Drives up to <paramref name="speed"/> (m/s, approached from below at full throttle), then holds the brake
    /// until the car stops; the distance covered while braking and whether a wheel locked (stopped turning while the
    /// car still ran above 3 m/s).
    /// </summary>
    public static (float distance, bool locked) BrakeFrom(HeadlessHost host, CarController car, ScriptedDriver control, float speed)
    {
        if (car.CurrentSpeed > speed)
        {
            control.Release();
            host.PhysicsUntil(() => car.CurrentSpeed <= speed, 60f);
        }
        else TestCars.DriveUpTo(host, car, control, speed);
        control.Release();
        control.BrakeReverse = 1f;
        var start = car.transform.position;
        bool locked = false;
        var stopped = new int[car.Wheels.Length];
        float t = host.PhysicsUntil(() =>
        {
            for (int i = 0; i < stopped.Length; i++)
            {
                var w = car.Wheels[i];
                stopped[i] = car.CurrentSpeed > 3f && w.IsGrounded && MathF.Abs(w.RPM) < 1f ? stopped[i] + 1 : 0;
                if (stopped[i] >= LockSteps) locked = true;
            }
            return car.CurrentSpeed < 0.3f;
        }, 30f);
        control.Release();
        var d = car.transform.position - start;
        return (t < 0f ? -1f : new Vector2(d.X, d.Z).Length(), locked);
    }
}
