/*
 * Drives whole manoeuvres through the simulation and asserts on the resulting speeds, engine revs,
 * wheel torques and boost. Tests that need live state take a rig from Start, write inputs to
 * rig.Driver and advance time with rig.Run, whose callback samples values that may last only a
 * moment. Tests that need just the result of a full acceleration or braking run read a summary
 * from DynoRun. Each test builds its own rigs and shares no state with the others, but order
 * inside a test matters: a driver input stays in force until it is overwritten or released.
 */
using Engine;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.Tests.Vehicle;

/// <summary>Cars from their shipped drive configurations driven on flat asphalt in the headless "PrototypeScene".</summary>
public class CarDrivingTests
{
    /// <summary>
    /// The caller owns the returned fixture and disposes it with a using declaration. An edit, when
    /// given, can change the configuration for that one car.
    /// </summary>
    private static CarFixture Start(CarType type, string kind = "Stock", Action<CarConfig>? edit = null)
        => CarFixture.Start(type, kind, edit, roadLength: 8000f, settle: true);

    [Theory]
    [InlineData(CarType.SportHatch)]
    [InlineData(CarType.ModernSedan)]
    [InlineData(CarType.CityBus)]
    public void Full_throttle_from_rest_shifts_up_at_the_up_shift_speed_and_tops_out_within_the_gearing(CarType type)
    {
        var r = DynoRun.Run(type);
        using var rig = Start(type); // for the configuration as loaded
        var e = rig.Config.EngineConfig;
        Assert.True(r.UpShifts.Count >= 2, $"up-shifts: {r.UpShifts.Count}");
        // The comparison is strict, so a shift made exactly at RPMToNextGear fails too.
        Assert.All(r.UpShifts, s => Assert.True(s.rpm > e.RPMToNextGear, $"shift to {s.gear} at {s.rpm} rpm"));
        Assert.True(r.HighestGear >= 3);
        Assert.True(r.TopSpeedKmh <= r.GearingLimitKmh * 1.02f, $"top {r.TopSpeedKmh} km/h over the gearing's {r.GearingLimitKmh}");
        // The floor is half the gearing limit, with that limit capped at 200 km/h: a car geared
        // for 120 must reach 60, one geared for 240 must reach 100.
        Assert.True(r.TopSpeedKmh >= 0.5f * MathF.Min(r.GearingLimitKmh, 200f), $"top {r.TopSpeedKmh} km/h");
        Assert.True(r.HighestRpm < e.MaxRPM, $"engine reached {r.HighestRpm}");
    }

    [Fact]
    public void The_sport_hatch_is_quick_and_the_bus_slow()
    {
        var hatch = DynoRun.Run(CarType.SportHatch);
        var sedan = DynoRun.Run(CarType.ModernSedan);
        var bus = DynoRun.Run(CarType.CityBus);
        // The lower bound rejects a zero or negative time, which would otherwise pass as quicker
        // than the sedan.
        Assert.InRange(hatch.ZeroTo100Seconds, 0.1f, sedan.ZeroTo100Seconds);
        Assert.True(hatch.TopSpeedKmh > sedan.TopSpeedKmh && sedan.TopSpeedKmh > bus.TopSpeedKmh);
        // The bus's governor: no torque at its speed limit of 25 m/s.
        Assert.True(bus.TopSpeedKmh < 90f);
    }

    [Theory]
    [InlineData(CarType.SportHatch)]
    [InlineData(CarType.CityBus)]
    public void The_rev_limiter_cuts_at_its_speed_and_keeps_the_engine_below_its_limit(CarType type)
    {
        using var rig = Start(type);
        var e = rig.Car.Engine;
        // With automatic shifting left on, an up-shift could relieve the engine before it reached
        // the limiter. Holding first gear lets the revs climb into it repeatedly.
        rig.Car.Gearbox.AutomaticGearBox = false;
        rig.Car.CurrentGear = 1;
        int backfires = 0, cutOffs = 0;
        bool wasInCutOff = false;
        float highest = 0f;
        rig.Car.BackFireAction += () => backfires++;
        rig.Driver.Acceleration = 1f;
        rig.Run(12f, () =>
        {
            highest = MathF.Max(highest, rig.Car.EngineRPM);
            // Counts entries into the cut-off, not the samples spent in it: true, true, false,
            // true gives 2.
            if (rig.Car.InCutOff && !wasInCutOff) cutOffs++;
            wasInCutOff = rig.Car.InCutOff;
        });
        Assert.Equal(1, rig.Car.CurrentGear); // manual: no shifting by itself
        Assert.True(cutOffs >= 3, $"cut-offs: {cutOffs}");
        Assert.True(highest < e.MaxRPM, $"engine reached {highest}");
        // The overshoot allowed above the cut-off is 5% of the rev range. With a range of 1000 to
        // 7000 rpm that is 300 rpm.
        Assert.True(highest < e.CutOffRPM + 0.05f * (e.MaxRPM - e.MinRPM), $"engine reached {highest}");
        // Works in both directions: a car with zero backfire probability must stay silent, and one
        // with a positive probability must backfire at least once in the run.
        Assert.Equal(e.ProbabilityBackfire > 0f, backfires > 0);
    }

    [Theory]
    [InlineData(CarType.SportHatch)]
    [InlineData(CarType.ModernSedan)]
    public void Releasing_the_throttle_at_speed_slows_the_car_with_the_engine_following_the_wheels(CarType type)
    {
        using var rig = Start(type);
        Assert.True(TestCars.DriveUpTo(rig.Host, rig.Car, rig.Driver, 100f * DynoRun.Kmh));
        int gear = rig.Car.CurrentGear;
        float v0 = rig.Car.CurrentSpeed;
        rig.Driver.Release();
        // Checked throughout the coast, so even a brief push from the engine on a driven wheel
        // fails the test.
        rig.Run(3f, () => Assert.All(rig.Car.DriveWheels, w => Assert.Equal(0f, w.WheelCollider.motorTorque)));
        Assert.True(rig.Car.CurrentSpeed < v0 - 1f, $"{v0} → {rig.Car.CurrentSpeed}");
        Assert.True(rig.Car.CurrentGear >= 1 && rig.Car.CurrentGear <= gear);
        float wheels = rig.Car.DriveWheels.Average(w => w.RPM);
        // The ratio table is offset by one, so first gear is at index 2 and index 0 belongs to
        // gear −1.
        float coupled = wheels * rig.Car.AllGearsRatio[rig.Car.CurrentGear + 1];
        Assert.True(rig.Car.EngineRPM >= rig.Car.MinRPM - 1f);
        // The engine should turn at wheel speed times ratio, but not below MinRPM, hence the
        // maximum. Wheels at 500 rpm with a ratio of 6 give 3000, so 2549 to 3451 passes.
        Assert.InRange(rig.Car.EngineRPM, MathF.Max(rig.Car.MinRPM, coupled) * 0.85f - 1f, MathF.Max(rig.Car.MinRPM, coupled) * 1.15f + 1f);
        Assert.True(rig.Car.EngineLoad <= 0f);
    }

    [Theory]
    [InlineData(CarType.SportHatch)]
    [InlineData(CarType.ModernSedan)]
    [InlineData(CarType.BudgetSedan)]
    public void Braking_from_100_stops_without_locking_while_anti_lock_is_on_and_locks_when_it_is_off(CarType type)
    {
        // Two separate runs that differ in the abs argument. Each result is held to its own range;
        // the test does not require the anti-lock run to be the shorter one.
        var (withAbs, lockedWithAbs) = DynoRun.Braking(type, abs: 1f);
        var (withoutAbs, lockedWithoutAbs) = DynoRun.Braking(type, abs: 0f);
        Assert.InRange(withAbs, 10f, 150f);
        Assert.False(lockedWithAbs);
        Assert.InRange(withoutAbs, 10f, 250f);
        Assert.True(lockedWithoutAbs);
    }

    [Fact]
    public void Anti_lock_releases_a_sliding_wheel_and_says_so()
    {
        using var rig = Start(CarType.ModernSedan);
        rig.Car.Steer.ABS = 1f;
        Assert.True(TestCars.DriveUpTo(rig.Host, rig.Car, rig.Driver, 100f * DynoRun.Kmh));
        rig.Driver.Release();
        rig.Driver.BrakeReverse = 1f;
        // Both flags latch once set, because anti-lock may release a wheel only briefly and a
        // single reading after the run could miss it.
        bool active = false, releasedSlidingWheel = false;
        rig.Run(2f, () =>
        {
            active |= rig.Car.ABSIsActive;
            // The pedal is fully pressed throughout, so zero brake torque on a wheel with this
            // much slip means that the release came from the car and not from the driver.
            foreach (var w in rig.Car.Wheels)
                if (w.ForwardSlipNormalized > 1.6f && w.WheelCollider.brakeTorque == 0f) releasedSlidingWheel = true;
        });
        Assert.True(active);
        Assert.True(releasedSlidingWheel);
    }

    [Theory]
    [InlineData(CarType.SportHatch, 20f)]
    [InlineData(CarType.ModernSedan, 25f)]
    [InlineData(CarType.CityBus, 15f)]
    public void Steering_at_speed_is_limited_by_the_steer_limit_curve(CarType type, float speed)
    {
        using var rig = Start(type);
        var steer = rig.Car.Steer;
        // At a standstill the wheels turn fully.
        rig.Driver.Horizontal = 1f;
        // Gives the steering time to reach full lock. The same wait after centring lets the car
        // start its run straight.
        rig.Run(0.5f);
        Assert.Equal(steer.MaxSteerAngle, rig.Car.CurrentSteerAngle, 1);
        rig.Driver.Horizontal = 0f;
        rig.Run(0.5f);

        Assert.True(TestCars.DriveUpTo(rig.Host, rig.Car, rig.Driver, speed));
        rig.Driver.Acceleration = 0f;
        rig.Driver.Horizontal = 1f;
        float limit = steer.SteerLimitCurve.Evaluate(rig.Car.CurrentSpeed) * steer.MaxSteerAngle;
        // Guards the test itself: if the curve hardly reduced the angle at this speed, the checks
        // below would pass without proving a limit.
        Assert.True(limit < steer.MaxSteerAngle * 0.8f);
        float highest = 0f;
        rig.Run(1f, () =>
        {
            var car = rig.Car;
            highest = MathF.Max(highest, car.CurrentSteerAngle);
            // The limit applies to the driver's share; drift help may add a share of the slide angle.
            float allowed = steer.SteerLimitCurve.Evaluate(car.CurrentSpeed) * steer.MaxSteerAngle
                            + MathF.Abs(car.VelocityAngle) * steer.HelpDriftIntensity + 2f;
            Assert.True(car.CurrentSteerAngle <= allowed, $"{car.CurrentSteerAngle}° at {car.CurrentSpeed} m/s, allowed {allowed}°");
        });
        // The lower bound shows that the car really steers up to its limit instead of staying far
        // under it. For a limit of 15° the peak must lie between 10.5° and 18°.
        Assert.InRange(highest, limit * 0.7f, limit + 3f);
        var front = rig.Car.SteeringWheels[0];
        Assert.Equal(front.SteerPercent * rig.Car.CurrentSteerAngle, front.WheelCollider.steerAngle, 3);
    }

    [Fact]
    public void The_hand_brake_locks_only_the_hand_brake_wheels_even_with_the_foot_brake_pressed()
    {
        using var rig = Start(CarType.ModernSedan);
        // Both kinds of wheel must exist, or one branch of the loop below would never run.
        Assert.Contains(rig.Car.Wheels, w => w.HandBrakeWheel);
        Assert.Contains(rig.Car.Wheels, w => !w.HandBrakeWheel);
        Assert.True(TestCars.DriveUpTo(rig.Host, rig.Car, rig.Driver, 25f));
        rig.Driver.Release();
        rig.Driver.HandBrake = true;
        rig.Driver.BrakeReverse = 1f;
        rig.Run(1.5f);
        // The car must still be rolling, or a stopped free wheel would look locked. At 3 m/s a
        // wheel of 0.35 m radius turns at about 82 rpm, well above the 20 required below.
        Assert.True(rig.Car.CurrentSpeed > 3f);
        foreach (var w in rig.Car.Wheels)
        {
            if (w.HandBrakeWheel)
            {
                Assert.True(w.WheelCollider.brakeTorque > 0.5f * w.MaxBrakeTorque, $"{w.name} brake {w.WheelCollider.brakeTorque}");
                Assert.True(MathF.Abs(w.RPM) < 1f, $"{w.name} turns at {w.RPM}");
            }
            else
            {
                // While the hand brake is pulled, the foot brake puts no torque on the other
                // wheels, although its input is at full.
                Assert.Equal(0f, w.WheelCollider.brakeTorque);
                Assert.True(MathF.Abs(w.RPM) > 20f, $"{w.name} turns at {w.RPM}");
            }
        }
    }

    [Fact]
    public void Boost_raises_the_acceleration_and_drains()
    {
        // Each call builds a fresh car, so both measurements start near 30 m/s with unspent boost.
        // The car is handed out for its stored values only, since its rig is disposed on return.
        float Gain(bool boost, out CarController car)
        {
            using var rig = Start(CarType.SportHatch, "Race");
            Assert.True(TestCars.DriveUpTo(rig.Host, rig.Car, rig.Driver, 30f), $"speed {rig.Car.CurrentSpeed}");
            Assert.True(rig.Car.Engine.EnableBoost, "boost");
            rig.Driver.Boost = boost;
            float v0 = rig.Car.CurrentSpeed;
            rig.Run(1f);
            car = rig.Car;
            return rig.Car.CurrentSpeed - v0;
        }

        float plain = Gain(false, out var plainCar);
        float boosted = Gain(true, out var boostedCar);
        Assert.True(boosted > plain * 1.15f, $"boosted {boosted} m/s vs {plain} m/s in 1 s");
        Assert.Equal(plainCar.Engine.BoostAmount, plainCar.BoostAmount, 3);
        // Boost drains by one unit per second of use, so the one-second run leaves the full amount
        // minus 1.
        Assert.Equal(boostedCar.Engine.BoostAmount - 1f, boostedCar.BoostAmount, 1);
    }

    [Fact]
    public void Boost_runs_out_and_is_not_available_while_control_is_blocked()
    {
        using var rig = Start(CarType.SportHatch, "Race");
        rig.Driver.Acceleration = 1f;
        rig.Driver.Boost = true;
        rig.Run(0.5f);
        Assert.True(rig.Car.InBoost);
        rig.Car.BlockControl = true;
        float left = rig.Car.BoostAmount;
        rig.Run(0.5f);
        Assert.False(rig.Car.InBoost);
        // The boost input is still held here, so an unchanged amount shows that blocking control
        // stops the drain as well as the push.
        Assert.Equal(left, rig.Car.BoostAmount);
        rig.Car.BlockControl = false;
        // Half a second of boost is already spent, so running for the full amount plus 0.5 s is
        // certain to empty it. The exact zero that follows also shows that the amount does not go
        // negative.
        rig.Run(rig.Car.Engine.BoostAmount + 0.5f);
        Assert.Equal(0f, rig.Car.BoostAmount);
        Assert.False(rig.Car.InBoost);
    }
}
