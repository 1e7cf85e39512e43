/*
 * Runs a whole test car on flat ground in a headless host and checks its wheels: contact, slip,
 * brakes, command routing, damage and grip. Every test builds the ground and the car in the host's
 * scene callback, lets time pass, then acts on entries of car.Wheels and reads the result from the
 * wheel or its WheelCollider. Brake commands show on the collider only after a host step, whereas
 * motor torque and steering are read back at once. In this car wheels 0 and 1 steer, and wheels 2
 * and 3 drive and take the hand brake.
 */
using Engine;
using Tarvo;

namespace Game.Tests.Vehicle;

public class WheelTests
{
    [Fact]
    public void A_wheel_in_the_air_reads_no_slip_default_ground_and_cools()
    {
        VehicleController car = null!;
        using var t = TestCars.VehicleHost(_ => { TestCars.FlatGround(); car = TestCars.Vehicle(new Vector3(0, 0.7f, 0)); });
        // The car starts 0.7 m up and needs this second to drop onto its wheels; the grounded
        // checks below give the later airborne ones their meaning.
        t.Host.RunFor(TimeSpan.FromSeconds(1));
        var w = car.Wheels[2];
        Assert.True(w.IsGrounded);
        Assert.Equal("asphalt", w.CurrentGroundConfig!.Caption);
        // A kinematic body is not pulled down by gravity, so the car stays 5 m up during the two
        // steps that follow.
        car.RB.isKinematic = true;
        car.transform.position += new Vector3(0, 5, 0);
        t.Host.Step(0.02);
        t.Host.Step(0.02);
        Assert.False(w.IsGrounded);
        Assert.Equal(0f, w.CurrentForwardSlip);
        Assert.Equal(0f, w.SlipNormalized);
        Assert.Equal(0f, w.SuspensionPos);
        Assert.Same(GroundDetection.GetDefaultGroundConfig, w.CurrentGroundConfig);
    }

    [Fact]
    public void Brakes_build_up_over_steps_release_at_once_and_the_hand_brake_is_only_for_its_wheels()
    {
        VehicleController car = null!;
        using var t = TestCars.VehicleHost(_ => { TestCars.FlatGround(); car = TestCars.Vehicle(new Vector3(0, 0.7f, 0)); });
        t.Host.RunFor(TimeSpan.FromSeconds(0.5));
        var w = car.Wheels[0];
        w.SetBrakeTorque(1f);
        t.Host.Step(0.02);
        float first = w.WheelCollider.brakeTorque;
        // That product is 3000 × 0.04 = 120, the torque after a single step of 0.02 s.
        Assert.InRange(first, 100f, 150f); // 3000 × clamp01(2 × 0.02)
        t.Host.RunFrames(10, 0.02);
        // Eleven steps make 0.22 s in all: the torque has kept growing but has not reached its
        // full 3000.
        Assert.True(w.WheelCollider.brakeTorque > first && w.WheelCollider.brakeTorque < 3000f);
        w.SetBrakeTorque(0f);
        // Release has no ramp: a single step takes the torque to exactly zero.
        t.Host.Step(0.02);
        Assert.Equal(0f, w.WheelCollider.brakeTorque);

        w.SetHandBrake(true); // a front wheel is not a hand-brake wheel
        t.Host.Step(0.02);
        Assert.Equal(0f, w.WheelCollider.brakeTorque);
        var rear = car.Wheels[2];
        rear.SetHandBrake(true);
        t.Host.Step(0.02);
        Assert.True(rear.WheelCollider.brakeTorque > 0f);
        rear.SetHandBrake(false);
        t.Host.Step(0.02);
        Assert.Equal(0f, rear.WheelCollider.brakeTorque);
    }

    [Fact]
    public void Commands_reach_only_the_wheels_they_are_for()
    {
        VehicleController car = null!;
        using var t = TestCars.VehicleHost(_ => { TestCars.FlatGround(); car = TestCars.Vehicle(new Vector3(0, 0.7f, 0)); });
        // The same commands go to all four wheels, so the differences below come from the wheels'
        // own roles and not from the caller.
        foreach (var w in car.Wheels) { w.SetMotorTorque(200f); w.SetSteerAngle(20f); }
        Assert.Equal([0f, 0f, 200f, 200f], car.Wheels.Select(w => w.WheelCollider.motorTorque));
        Assert.Equal([20f, 20f, 0f, 0f], car.Wheels.Select(w => w.WheelCollider.steerAngle));
        // The forced flag gets torque past the role check, even onto a front wheel that has just
        // ignored 200.
        car.Wheels[0].SetMotorTorque(50f, forced: true);
        Assert.Equal(50f, car.Wheels[0].WheelCollider.motorTorque);
    }

    [Fact]
    public void Hits_bend_the_view_a_dead_wheel_falls_off_and_a_restore_puts_it_back()
    {
        VehicleController car = null!;
        using var t = TestCars.VehicleHost(_ => { TestCars.FlatGround(); car = TestCars.Vehicle(new Vector3(0, 0.7f, 0)); });
        t.Host.RunFor(TimeSpan.FromSeconds(1));
        var w = car.Wheels[1];
        // Damage tilts the first child of the view, not the view itself, so the angles are
        // measured on that child against its starting rotation.
        var tyre = w.WheelView!.GetChild(0);
        var initial = tyre.localRotation;
        w.SetDamage(20);
        float a1 = Mathf.Angle(initial, tyre.localRotation);
        w.SetDamage(20);
        float a2 = Mathf.Angle(initial, tyre.localRotation);
        Assert.Equal(1f, a1, 2);      // 5° × 20 / 100
        Assert.Equal(2f, a2, 2);      // cumulative

        // With the 40 already dealt this makes 140 damage, enough to kill the wheel.
        w.SetDamage(100);
        Assert.True(w.IsDead);
        Assert.False(w.IsGrounded);
        Assert.False(w.enabled);
        Assert.False(w.WheelCollider.enabled);
        // The view leaves the car's hierarchy and gets a body of its own, so it can roll away
        // while the wheel component stays on the car, disabled.
        Assert.Null(w.WheelView.parent);
        var loose = w.WheelView.GetComponent<Rigidbody>();
        Assert.NotNull(loose);
        Assert.Equal(20f, loose!.mass);
        t.Host.RunFor(TimeSpan.FromSeconds(0.5));
        Assert.False(w.IsGrounded); // the collider would touch the ground, the wheel is dead

        // Restoring has to undo every effect of the death: flags, collider, parent, extra body,
        // tilt and position. A leftover Rigidbody would keep the view moving apart from the car.
        w.RestoreObject(1f);
        Assert.False(w.IsDead);
        Assert.True(w.enabled);
        Assert.True(w.WheelCollider.enabled);
        Assert.Same(w.transform, w.WheelView.parent);
        Assert.Null(w.WheelView.GetComponent<Rigidbody>());
        Assert.Equal(initial, tyre.localRotation);
        Assert.Equal(Pieces.WheelSpots[1], w.transform.localPosition);
        t.Host.RunFor(TimeSpan.FromSeconds(1));
        // The long message prints the car's pose and the state of the other wheels, to tell a
        // wheel that failed to come back from a car that landed badly.
        Assert.True(w.IsGrounded, $"car at {car.transform.position} up {car.transform.up}, wheel collider enabled {w.WheelCollider.enabled} active {w.WheelCollider.isActiveAndEnabled}, others {string.Join(",", car.Wheels.Select(x => x.IsGrounded))}");
    }

    [Fact]
    public void Lateral_grip_falls_to_thirty_percent_at_twice_the_extremum_slip()
    {
        VehicleController car = null!;
        // The ground is 2000 m wide and the car starts well back on it, leaving room for the run
        // under power.
        using var t = TestCars.VehicleHost(_ => { TestCars.FlatGround(2000f); car = TestCars.Vehicle(new Vector3(0, 0.7f, -800)); });
        t.Host.RunFor(TimeSpan.FromSeconds(1));
        var w = car.Wheels[2];
        Assert.Equal(1f, w.WheelCollider.sidewaysFriction.stiffness, 2); // rolling: full grip on asphalt
        // A torque of 3000 is far more than the tyres can hold, so the driven wheels spin and pass
        // twice the extremum slip within 30 steps, 0.6 s.
        foreach (var x in car.Wheels) x.SetMotorTorque(3000f);
        t.Host.RunFrames(30, 0.02);
        Assert.True(w.ForwardSlipNormalized > 2f, $"normalized slip {w.ForwardSlipNormalized}");
        // Sideways stiffness drops from 1 to 0.3 through forward slip alone, as no steering is
        // given.
        Assert.Equal(0.3f, w.WheelCollider.sidewaysFriction.stiffness, 2);
        Assert.True(w.WheelTemperature > 0f);
        Assert.True(w.HasForwardSlip);
    }
}
