namespace Engine.Tests.Physics;

public class WheelColliderTests
{
    [Fact]
    public void Car_comes_to_rest_on_flat_ground_with_the_suspension_near_its_target()
    {
        Rigidbody body = null!; WheelCollider[] wheels = null!;
        using var h = PhysicsKit.Host(_ => { PhysicsKit.Ground(); (body, wheels) = PhysicsKit.Car(new Vector3(0, 0.7f, 0)); });
        h.Host.RunFor(TimeSpan.FromSeconds(2));
        Assert.True(body.velocity.Length() < 0.05f, $"speed {body.velocity.Length()}");
        foreach (var w in wheels)
        {
            Assert.True(w.isGrounded);
            float p = PhysicsKit.SuspensionPosition(w);
            Assert.InRange(p, 0.3f, 0.7f);
            Assert.Equal(300f, w.sprungMass, 1f);
        }
        Assert.DoesNotContain(h.Host.Log, e => e.IsError);
    }

    [Fact]
    public void Coasting_free_wheel_turns_at_road_speed()
    {
        Rigidbody body = null!; WheelCollider[] wheels = null!;
        using var h = PhysicsKit.Host(_ => { PhysicsKit.Ground(2000f); (body, wheels) = PhysicsKit.Car(new Vector3(0, 0.55f, -500)); });
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        body.velocity = new Vector3(0, 0, 10f);
        h.Host.RunFrames(12);
        // Spinning the wheels up took some of the car's speed; hold it at 10 m/s again and let it coast.
        body.velocity = new Vector3(0, 0, 10f);
        h.Host.RunFrames(3);
        float speed = body.velocity.Z;
        Assert.InRange(speed, 9.9f, 10.01f);
        foreach (var w in wheels)
        {
            Assert.InRange(w.rpm, 272.8f * 0.97f, 272.8f * 1.03f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(MathF.Abs(hit.forwardSlip) < 0.05f, $"slip {hit.forwardSlip}");
        }
    }

    [Fact]
    public void Locked_wheel_reports_slip_beyond_twice_the_extremum_and_the_brake_never_reverses_it()
    {
        Rigidbody body = null!; WheelCollider[] wheels = null!;
        using var h = PhysicsKit.Host(_ => { PhysicsKit.Ground(2000f); (body, wheels) = PhysicsKit.Car(new Vector3(0, 0.55f, -500)); });
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        body.velocity = new Vector3(0, 0, 15f);
        h.Host.RunFrames(20);
        foreach (var w in wheels) w.brakeTorque = 6000f;
        h.Host.RunFrames(6);
        foreach (var w in wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(hit.forwardSlip < -2f * w.forwardFriction.extremumSlip, $"slip {hit.forwardSlip}");
            Assert.Equal(0f, w.rpm);
        }
        // Braked to a stop, the wheels stay still: the brake holds but does not turn them backwards.
        h.Host.RunFor(TimeSpan.FromSeconds(4));
        Assert.True(body.velocity.Length() < 0.2f, $"speed {body.velocity.Length()}");
        foreach (var w in wheels) Assert.Equal(0f, w.rpm);
    }

    // A 250 kg kart puts 613 N on each tyre: peak grip holds about 215 N·m at the wheel, so 300 N·m breaks traction
    // while 30 N·m rolls away cleanly.
    [Theory]
    [InlineData(300f, true)]
    [InlineData(30f, false)]
    public void Full_throttle_from_rest_spins_the_wheels_only_beyond_the_grip(float torque, bool spins)
    {
        Rigidbody body = null!; WheelCollider[] wheels = null!;
        using var h = PhysicsKit.Host(_ => { PhysicsKit.Ground(2000f); (body, wheels) = PhysicsKit.Car(new Vector3(0, 0.55f, -500), mass: 250f); });
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        foreach (var w in wheels) w.motorTorque = torque;
        float maxSlip = 0f;
        for (int i = 0; i < 60; i++)
        {
            h.Host.Step();
            foreach (var w in wheels)
                if (w.GetGroundHit(out var hit)) maxSlip = MathF.Max(maxSlip, hit.forwardSlip);
        }
        float extremum = wheels[0].forwardFriction.extremumSlip;
        if (spins) Assert.True(maxSlip > extremum, $"max slip {maxSlip}");
        else Assert.True(maxSlip < extremum, $"max slip {maxSlip}");
        Assert.True(body.velocity.Z > 0.2f, $"the car moves forward ({body.velocity.Z})");
    }

    [Fact]
    public void Free_wheel_in_the_air_keeps_spinning_and_reports_no_ground()
    {
        WheelCollider[] wheels = null!; Rigidbody body = null!;
        using var h = PhysicsKit.Host(_ => { (body, wheels) = PhysicsKit.Car(new Vector3(0, 50f, 0)); });
        body.useGravity = false;
        wheels[0].motorTorque = 50f;
        h.Host.RunFrames(30);
        Assert.False(wheels[0].isGrounded);
        Assert.False(wheels[0].GetGroundHit(out _));
        Assert.True(wheels[0].rpm > 10f);
        Assert.Equal(1f, 1f - PhysicsKit.SuspensionPosition(wheels[0]), 3);
    }
}
