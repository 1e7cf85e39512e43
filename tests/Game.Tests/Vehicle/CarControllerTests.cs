/*
 * Drives one simulated car through its pedals, gears and special states and checks what it reports
 * and what reaches its wheels. Start passes its choices to CarFixture: edit changes the
 * configuration the car is built from, before reaches the car for parts it must have when it
 * starts. A test then sets inputs on rig.Driver or properties on rig.Car, advances time with
 * rig.Run or Host.Step, and reads the car. Inputs take effect only when the simulation advances,
 * whereas gear assignments, StopEngine and ResetVehicle show at once. The callback given to Run
 * samples or steers the car during the run.
 */
using Engine;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.Tests.Vehicle;

/// <summary>The car's engine, gearbox, pedals and special states, one rule at a time.</summary>
public class CarControllerTests
{
    /// <summary>A modern sedan from its stock configuration, edited first; in the air without gravity when <paramref name="ground"/> is false.</summary>
    private static CarFixture Start(Action<CarConfig>? edit = null, bool ground = true, bool engineOn = true, Action<CarController>? before = null)
        => CarFixture.Start(edit: edit, roadLength: ground ? 400f : 0f, engineOn: engineOn, before: before);

    /// <summary>
    /// With a constant curve of 1 and neither turbo nor traction control, CurrentMotorTorque shows
    /// the speed-limit factor alone: a reading of 0.5 means the limit has halved the torque.
    /// </summary>
    private static void FlatTorque(CarConfig c)
    {
        c.EngineConfig.MotorTorqueFromRpmCurve = DriveCurve.Constant(1f);
        c.EngineConfig.EnableTurbo = false;
        c.SteerConfig.TCS = 0f;
    }

    [Fact]
    public void Gear_ratios_include_reverse_and_neutral_and_the_torque_is_split_over_the_drive_wheels()
    {
        using var rig = Start(c =>
        {
            c.GearboxConfig.GearsRatio = [3f, 2f, 1.5f];
            c.GearboxConfig.MainRatio = 4f;
            c.GearboxConfig.ReversGearRatio = 3f;
            c.EngineConfig.MaxMotorTorque = 300f;
        });
        // Each ratio is multiplied by the main ratio: reverse is -(3 × 4) = -12, neutral 0, then
        // 12, 8 and 6. Reverse sits at index 0, so a gear's index is the gear plus one.
        Assert.Equal([-12f, 0f, 12f, 8f, 6f], rig.Car.AllGearsRatio);
        Assert.Equal(rig.Car.Wheels.Where(w => w.DriveWheel), rig.Car.DriveWheels);
        Assert.Equal(2, rig.Car.DriveWheels.Length);
        // The 300 of the configuration is divided by the two drive wheels.
        Assert.Equal(150f, rig.Car.MaxMotorTorque);
        Assert.Equal(1f, rig.Car.EngineHealth);
    }

    [Fact]
    public void Gear_changes_raise_one_event_each_and_stay_within_reverse_and_the_top_gear()
    {
        using var rig = Start(c => c.GearboxConfig.GearsRatio = [3f, 2f]);
        var car = rig.Car;
        // Without the automatic, only the calls below can change the gear, so the event list can
        // be compared exactly.
        car.Gearbox.AutomaticGearBox = false;
        var events = new List<int>();
        car.OnChangeGearAction += events.Add;
        // Assigning the gear the car is already in raises no event.
        car.CurrentGear = 0;
        car.CurrentGear = 0;
        Assert.Empty(events);

        car.NextGear();
        car.NextGear(); // ignored: still shifting
        Assert.Equal(1, car.CurrentGear);
        Assert.True(car.InChangeGear);
        // Waits out the shift, since a call made while it lasts is dropped, not queued.
        rig.Run(car.Gearbox.ChangeUpGearTime + 0.04f - 1e-4f);
        car.NextGear();
        rig.Run(car.Gearbox.ChangeUpGearTime + 0.04f - 1e-4f);
        car.NextGear(); // top gear
        Assert.Equal(2, car.CurrentGear);
        Assert.Equal(3, car.CurrentGearIndex);

        car.CurrentGear = 0;
        rig.Run(0.5f - 1e-4f);
        car.PrevGear(); // neutral → reverse
        Assert.Equal(-1, car.CurrentGear);
        rig.Run(car.Gearbox.ChangeDownGearTime + 0.04f - 1e-4f);
        car.PrevGear(); // nothing below reverse
        Assert.Equal(-1, car.CurrentGear);
        // The three refused calls (while shifting, above the top gear, below reverse) have left no
        // entry.
        Assert.Equal([1, 2, 0, -1], events);
    }

    [Fact]
    public void A_gear_the_gearbox_does_not_have_is_refused_with_an_error()
    {
        using var rig = Start(c => c.GearboxConfig.GearsRatio = [3f, 2f]);
        rig.Car.Gearbox.AutomaticGearBox = false;
        var told = new List<int>();
        rig.Car.OnChangeGearAction += told.Add;
        // With two forward gears the valid range is -1 to 2. A value outside it is moved to the
        // nearest end, so 7 becomes 2 and -4 becomes -1.
        rig.Car.CurrentGear = 7; // e.g. a corrupt network value
        Assert.Equal(2, rig.Car.CurrentGear);
        rig.Car.CurrentGear = -4;
        Assert.Equal(-1, rig.Car.CurrentGear);
        // Listeners (lights, the network) hear the gear the car took, not the one asked for.
        Assert.Equal([2, -1], told);
        Assert.Contains(rig.Host.Log, l => l.IsError && l.Message.Contains("no gear 7"));
        // Inputs that are not finite read as 0. Infinity is not cut down to full steering, and NaN
        // does not reach the car's state.
        rig.Driver.Acceleration = float.NaN;
        rig.Driver.Horizontal = float.PositiveInfinity;
        rig.Run(0.2f - 1e-4f);
        Assert.Equal(0f, rig.Car.CurrentAcceleration);
        Assert.Equal(0f, rig.Car.HorizontalControl);
    }

    /// <summary>
    /// Up to half the limit the factor is 1, then it falls in a straight line to 0 at the limit:
    /// for 30 of 40 it is (40 - 30) / 20 = 0.5. Above the limit it stays at 0 and does not go
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(20f, 1f)]
    [InlineData(30f, 0.5f)]
    [InlineData(40f, 0f)]
    [InlineData(55f, 0f)]
    public void A_speed_limit_fades_the_torque_out_from_half_the_limit(float speed, float factor)
    {
        using var rig = Start(c => { FlatTorque(c); c.EngineConfig.SpeedLimit = 40f; }, ground: false);
        rig.Run(0.1f - 1e-4f);
        // Set right before a single step, in the air, so neither the road nor the engine has time
        // to move the car away from the tested speed.
        rig.Car.RB.velocity = new Vector3(0, 0, speed);
        rig.Host.Step(0.02);
        Assert.Equal(speed, rig.Car.CurrentSpeed, 1);
        Assert.Equal(factor, rig.Car.CurrentMotorTorque, 2);
    }

    [Fact]
    public void Without_a_speed_limit_the_torque_follows_the_curve_at_every_speed()
    {
        // Zero means no limit. Taken as a real limit, it would put 90 m/s far beyond the end of
        // the fade and leave no torque.
        using var rig = Start(c => { FlatTorque(c); c.EngineConfig.SpeedLimit = 0f; }, ground: false);
        rig.Run(0.1f - 1e-4f);
        rig.Car.RB.velocity = new Vector3(0, 0, 90f);
        rig.Host.Step(0.02);
        Assert.Equal(1f, rig.Car.CurrentMotorTorque, 3);
    }

    [Fact]
    public void Throttle_starts_a_stopped_engine_which_revs_up_to_idle_over_the_start_time()
    {
        using var rig = Start(engineOn: false);
        var car = rig.Car;
        var starts = new List<float>();
        car.OnStartEngineAction += starts.Add;
        rig.Driver.Acceleration = 0.4f; // not enough to start
        rig.Run(0.5f - 1e-4f);
        Assert.False(car.EngineIsOn);
        Assert.Empty(starts);

        rig.Driver.Acceleration = 1f;
        rig.Driver.BrakeReverse = 0.5f;
        rig.Run(0.04f - 1e-4f);
        // The event carries the length of the start, so a listener can match its own effect to it.
        Assert.Equal([car.StartEngineDellay], starts);
        Assert.True(car.EngineStarting);
        Assert.Equal(0.5f, car.CurrentBrake); // the brake works while the engine starts
        rig.Driver.BrakeReverse = 0f;
        rig.Run(car.StartEngineDellay * 0.5f - 1e-4f);
        // Half-way through the start the revs are climbing but still well under idle. The ceiling
        // is 60 % instead of 50 % to leave room for the steps already run.
        Assert.InRange(car.EngineRPM, 1f, car.MinRPM * 0.6f);
        rig.Run(car.StartEngineDellay - 1e-4f);
        Assert.True(car.EngineIsOn);
        Assert.False(car.EngineStarting);
        // The throttle is still fully down after the start, yet a running engine is not started
        // again.
        Assert.Single(starts);

        int stops = 0;
        car.OnStopEngineAction += () => stops++;
        // Takes effect within the call: no step runs before the checks, so the held throttle
        // cannot restart the engine in between.
        car.StopEngine();
        Assert.False(car.EngineIsOn);
        Assert.Equal(0f, car.EngineRPM);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void The_foot_brake_works_while_the_engine_is_off()
    {
        using var rig = Start(engineOn: false);
        // The car comes to rest on its wheels first, so the 8 m/s set next is the only motion to
        // brake.
        DynoRun.Settle(rig.Host);
        rig.Car.RB.velocity = new Vector3(0, 0, 8f);
        rig.Driver.BrakeReverse = 1f;
        rig.Run(1f - 1e-4f);
        Assert.False(rig.Car.EngineIsOn);
        Assert.Equal(1f, rig.Car.CurrentBrake);
        // With the engine off, every wheel is braked, drive wheels included.
        Assert.All(rig.Car.Wheels, w => Assert.True(w.WheelCollider.brakeTorque > 0f, w.name));
        rig.Run(3f - 1e-4f);
        Assert.True(rig.Car.CurrentSpeed < 0.5f, $"still rolling at {rig.Car.CurrentSpeed} m/s");
    }

    [Fact]
    public void A_dead_engine_part_never_starts_and_the_car_keeps_trying()
    {
        DamageableObject part = null!;
        // The part is attached through before, so the car already has it when it starts.
        using var rig = Start(engineOn: false, before: car =>
        {
            var go = new GameObject("Engine");
            go.transform.SetParent(car.transform, false);
            part = go.AddComponent<DamageableObject>();
            car.EngineDamageableObject = part;
        });
        // Damage equal to the full health brings the engine's health to exactly 0.
        part.SetDamage(part.Health);
        Assert.Equal(0f, rig.Car.EngineHealth);
        int starts = 0;
        rig.Car.OnStartEngineAction += _ => starts++;
        rig.Driver.Acceleration = 1f;
        rig.Run(3f - 1e-4f);
        Assert.False(rig.Car.EngineIsOn);
        // Each attempt raises the start event, so at least three in 3 s show that a failed start
        // is followed by another while the throttle is held.
        Assert.True(starts >= 3, $"starts: {starts}");
    }

    [Fact]
    public void Without_a_control_source_or_while_blocked_every_input_reads_released()
    {
        using var rig = Start(engineOn: false);
        var car = rig.Car;
        rig.Driver.Acceleration = 1f;
        rig.Driver.BrakeReverse = 1f;
        rig.Driver.Horizontal = 1f;
        rig.Driver.HandBrake = true;
        // The driver's inputs stay pressed throughout; blocking changes what the car reads, not
        // the control source.
        car.BlockControl = true;
        rig.Run(0.2f - 1e-4f);
        Assert.False(car.InHandBrake);
        Assert.Equal(0f, car.HorizontalControl);
        Assert.Equal(0f, car.CurrentBrake);
        // Only the automatic start still looks at the throttle.
        Assert.True(car.EngineStarting || car.EngineIsOn);
        // Long enough to show that the held throttle still gives no acceleration after the
        // automatic start has begun.
        rig.Run(1f - 1e-4f);
        Assert.Equal(0f, car.CurrentAcceleration);
        Assert.Equal(0f, car.CurrentSteerAngle);

        car.BlockControl = false;
        // Here the throttle is no longer seen even by the automatic start, because there is no
        // source to read it from. The engine therefore stays off after StopEngine.
        car.CarControl = null;
        car.StopEngine();
        rig.Run(1f - 1e-4f);
        Assert.False(car.EngineIsOn);
        Assert.False(car.EngineStarting);
        Assert.Equal(0f, car.HorizontalControl);
    }

    [Fact]
    public void The_brake_pedal_selects_reverse_from_a_standstill_and_then_drives_backwards()
    {
        using var rig = Start();
        DynoRun.Settle(rig.Host);
        // Held at a standstill, the pedal first makes the automatic gearbox choose reverse. From
        // then on it counts as the throttle, which is why CurrentAcceleration reaches 1.
        rig.Driver.BrakeReverse = 1f;
        rig.Run(3f - 1e-4f);
        Assert.Equal(-1, rig.Car.CurrentGear);
        Assert.Equal(-1, rig.Car.VehicleDirection);
        Assert.Equal(1f, rig.Car.CurrentAcceleration, 3);
        // In reverse the throttle pedal brakes.
        rig.Driver.BrakeReverse = 0f;
        rig.Driver.Acceleration = 1f;
        // One step is enough for the swapped pedals to show.
        rig.Host.Step(0.02);
        Assert.Equal(1f, rig.Car.CurrentBrake, 3);
        Assert.Equal(0f, rig.Car.CurrentAcceleration, 3);
    }

    [Fact]
    public void A_manual_gearbox_keeps_the_pedals_as_they_are_and_never_shifts()
    {
        using var rig = Start(c => c.GearboxConfig.AutomaticGearBox = false);
        DynoRun.Settle(rig.Host);
        // The same pedal that selects reverse with the automatic stays a plain brake here, and the
        // car stays in neutral.
        rig.Driver.BrakeReverse = 1f;
        rig.Run(1f - 1e-4f);
        Assert.Equal(0, rig.Car.CurrentGear);
        Assert.Equal(1f, rig.Car.CurrentBrake);
        rig.Car.CurrentGear = 1;
        rig.Driver.BrakeReverse = 0f;
        rig.Driver.Acceleration = 1f;
        float highest = 0f;
        rig.Run(6f - 1e-4f, () => highest = MathF.Max(highest, rig.Car.EngineRPM));
        Assert.Equal(1, rig.Car.CurrentGear);
        // Passing the up-shift speed proves that there was a reason to shift; without it, the
        // unchanged gear would show nothing.
        Assert.True(highest > rig.Car.Engine.RPMToNextGear);
    }

    [Fact]
    public void A_remote_copy_never_shifts_by_itself()
    {
        using var rig = Start();
        // Only the car's own machine chooses gears. A copy keeps the gear it was given, here
        // first, through 6 s of full throttle.
        rig.Car.IsLocalVehicle = false;
        rig.Car.CurrentGear = 1;
        rig.Driver.Acceleration = 1f;
        rig.Run(6f - 1e-4f);
        Assert.Equal(1, rig.Car.CurrentGear);
        // The copy does drive, so the missing shift is not the result of a car that never moved.
        Assert.True(rig.Car.CurrentSpeed > 3f);
    }

    [Fact]
    public void Without_a_reverse_gear_reverse_gives_no_torque_and_the_engine_idles()
    {
        using var rig = Start(c => { c.GearboxConfig.HasRGear = false; c.GearboxConfig.AutomaticGearBox = false; });
        // Gear -1 can still be selected without a reverse gear; what is missing is its torque.
        rig.Car.CurrentGear = -1;
        rig.Driver.Acceleration = 1f;
        // Checked throughout the run, not only at the end, so a short burst of torque would fail
        // too.
        rig.Run(1f - 1e-4f, () => Assert.All(rig.Car.DriveWheels, w => Assert.Equal(0f, w.WheelCollider.motorTorque)));
        Assert.Equal(rig.Car.MinRPM, rig.Car.TargetRPM);
        Assert.True(rig.Car.CurrentSpeed < 0.5f);
    }

    [Fact]
    public void Zero_throttle_puts_no_torque_on_the_wheels_in_gear()
    {
        using var rig = Start(c => c.GearboxConfig.AutomaticGearBox = false);
        rig.Car.CurrentGear = 1;
        rig.Driver.Acceleration = 1f;
        rig.Run(1f - 1e-4f);
        // Torque must be seen first, or the zeros below would also pass for a car that never
        // pulled.
        Assert.Contains(rig.Car.DriveWheels, w => w.WheelCollider.motorTorque != 0f);
        rig.Driver.Acceleration = 0f;
        rig.Run(0.04f - 1e-4f);
        Assert.All(rig.Car.DriveWheels, w => Assert.Equal(0f, w.WheelCollider.motorTorque));
    }

    [Fact]
    public void Both_pedals_below_5_m_s_hold_the_car_on_its_free_wheels()
    {
        using var rig = Start();
        rig.Driver.Acceleration = 1f;
        rig.Driver.BrakeReverse = 1f;
        rig.Run(1.5f - 1e-4f);
        // The hold applies only below 5 m/s, so the car must not have crept past that speed.
        Assert.True(rig.Car.CurrentSpeed < 5f);
        foreach (var w in rig.Car.Wheels)
        {
            // The drive wheels are left unbraked to turn under power, while the others hold the
            // car.
            if (w.DriveWheel) Assert.Equal(0f, w.WheelCollider.brakeTorque);
            else Assert.True(w.WheelCollider.brakeTorque > 0f, w.name);
        }
    }

    [Fact]
    public void Reset_puts_the_engine_at_idle_in_neutral_and_pushes_only_with_the_base_reset()
    {
        using var rig = Start();
        var car = rig.Car;
        // The car must be in a forward gear, so that going to neutral is a real change and raises
        // its event.
        Assert.True(TestCars.DriveUpTo(rig.Host, car, rig.Driver, 10f));
        rig.Driver.Release();
        var gears = new List<int>();
        car.OnChangeGearAction += gears.Add;
        car.UseBaseReset = false;
        // No step runs between this reading and the comparison, so the velocity must be exactly
        // equal.
        var before = car.RB.velocity;
        car.ResetVehicle();
        Assert.Equal(car.MinRPM, car.EngineRPM);
        Assert.Equal(0, car.CurrentGear);
        Assert.Equal([0], gears);
        Assert.Equal(before, car.RB.velocity);

        car.UseBaseReset = true;
        car.ResetVehicle();
        Assert.True(car.RB.velocity.Y > before.Y + 1f);
        // The second reset finds the car already in neutral and adds no gear event.
        Assert.Single(gears);
    }

    [Fact]
    public void The_steering_wheel_turns_with_the_front_wheels_around_its_start_tilt()
    {
        Transform wheel = null!;
        // The wheel gets its tilt in before because the car takes the start angle from it when it
        // starts.
        using var rig = Start(before: car =>
        {
            wheel = new GameObject("SteerWheel").transform;
            wheel.SetParent(car.transform, false);
            wheel.localRotation = Mathf.Euler(20f, 0f, 0f);
            car.SteerWheel = wheel;
            car.SteerWheelMaxAngle = 450f;
        });
        Assert.Equal(20f, rig.Car.SteerWheelStartXAngle, 2);
        rig.Driver.Horizontal = 1f;
        rig.Run(0.5f - 1e-4f);
        Assert.Equal(rig.Car.Steer.MaxSteerAngle, rig.Car.CurrentSteerAngle, 2);
        // The right-hand rotation acts first: the wheel spins about its own axis and the result is
        // then tilted. In the other order it would turn about an upright axis and wobble.
        var expected = Mathf.AngleAxis(20f, Vector3.UnitX) * Mathf.AngleAxis(450f, -Vector3.UnitZ);
        Assert.True(Mathf.Angle(expected, wheel.localRotation) < 0.1f);
    }

    [Fact]
    public void Steering_at_a_standstill_moves_at_240_degrees_a_second()
    {
        using var rig = Start(c => c.SteerConfig.MaxSteerAngle = 40f);
        DynoRun.Settle(rig.Host);
        rig.Driver.Horizontal = -1f;
        rig.Host.Step(0.02);
        rig.Host.Step(0.02);
        // Two steps of 0.02 s at 240 degrees a second give 9.6 degrees, well short of the 40
        // degree stop.
        Assert.Equal(-2f * 0.02f * 240f, rig.Car.CurrentSteerAngle, 2);
        rig.Run(0.5f - 1e-4f);
        // The full 40 degrees take about 0.17 s, so after another 0.5 s the angle rests at its
        // limit.
        Assert.Equal(-40f, rig.Car.CurrentSteerAngle, 2);
        Assert.All(rig.Car.SteeringWheels, w => Assert.Equal(-40f * w.SteerPercent, w.WheelCollider.steerAngle, 2));
    }

    [Fact]
    public void The_car_takes_copies_of_its_configuration_records()
    {
        CarConfig config = null!;
        // The edit callback hands out the configuration the car is built from, so the copies can
        // be compared with their source.
        using var rig = Start(c => config = c);
        Assert.NotSame(config.EngineConfig, rig.Car.Engine);
        Assert.NotSame(config.SteerConfig, rig.Car.Steer);
        // The ratio array is copied as well. If it were shared, the 99 written below would change
        // the gears of the configuration.
        Assert.NotSame(config.GearboxConfig.GearsRatio, rig.Car.Gearbox.GearsRatio);
        rig.Car.Steer.DriftLimitAngle = 33f;
        rig.Car.Gearbox.GearsRatio[0] = 99f;
        Assert.Equal(0f, config.SteerConfig.DriftLimitAngle);
        Assert.NotEqual(99f, config.GearboxConfig.GearsRatio[0]);
        Assert.Equal(config.Weight, rig.Car.RB.mass);
    }

    /// <summary>
    /// Help is given in forward gears only, for slides to either side; neutral and reverse get
    /// none.
    /// </summary>
    [Theory]
    [InlineData(1, 30f, true)]
    [InlineData(3, -40f, true)]
    [InlineData(0, 30f, false)]
    [InlineData(-1, 30f, false)]
    public void A_slide_in_a_forward_gear_steers_into_the_slide_by_itself(int gear, float slideAngle, bool helped)
    {
        using var rig = Start(c => c.GearboxConfig.AutomaticGearBox = false, ground: false);
        var car = rig.Car;
        car.CurrentGear = gear;
        var heading = Mathf.AngleAxis(slideAngle, Vector3.UnitY);
        car.RB.velocity = Vector3.Transform(new Vector3(0, 0, 12f), heading);
        // The velocity is set again during the run, so tyre forces or steering cannot end the
        // slide. The heading comes from the world axes, so the car itself must keep facing +z.
        rig.Run(1.5f - 1e-4f, () => car.RB.velocity = Vector3.Transform(new Vector3(0, 0, 12f), heading));
        Assert.Equal(slideAngle, car.VelocityAngle, 0);
        if (helped)
        {
            // The help has the sign of the slide and is cut at the steering limit: an intensity of
            // 0.5 would turn a slide of -40 into -20 degrees.
            float expected = Math.Clamp(slideAngle * car.Steer.HelpDriftIntensity, -car.Steer.MaxSteerAngle, car.Steer.MaxSteerAngle);
            Assert.Equal(expected, car.CurrentSteerAngle, 0);
        }
        else Assert.Equal(0f, car.CurrentSteerAngle, 3);
    }

    [Fact]
    public void Traction_control_cuts_the_torque_of_spinning_wheels_only_when_it_is_on()
    {
        // Builds a separate car for each setting and returns the smallest multiplier seen. It
        // starts at 1, so a result of 1 means the torque was never cut.
        float lowest(float tcs)
        {
            using var rig = Start(c => c.SteerConfig.TCS = tcs);
            DynoRun.Settle(rig.Host);
            rig.Driver.Acceleration = 1f;
            float m = 1f;
            rig.Run(4f - 1e-4f, () => m = MathF.Min(m, rig.Car.TCSMultiplayer));
            return m;
        }
        Assert.Equal(1f, lowest(0f));
        Assert.True(lowest(1f) < 0.5f);
    }

    [Fact]
    public void Up_shifts_may_backfire()
    {
        // A probability of 1 makes the backfire certain, so the test does not depend on chance.
        using var rig = Start(c => c.EngineConfig.ProbabilityBackfire = 1f);
        var car = rig.Car;
        int backfires = 0, upShifts = 0, gear = 0;
        car.BackFireAction += () => backfires++;
        // Counts a change only if it goes up and ends above first gear. From 0 through 1 and 2 to
        // 3 that is two up-shifts, as pulling away from neutral does not count.
        car.OnChangeGearAction += g => { if (g > gear && g > 1) upShifts++; gear = g; };
        rig.Driver.Acceleration = 1f;
        rig.Run(8f - 1e-4f);
        Assert.True(upShifts >= 2);
        // At least one backfire per up-shift is required; more are allowed.
        Assert.True(backfires >= upShifts);
    }
}
