/*
 * Checks hinge, fixed and configurable joints: limits, motors, springs, anchors, breaking, and
 * collision between the joined bodies. A joint with no connectedBody holds its body to a fixed
 * place in the world; where two bodies are joined, the connected one is kinematic, so only the
 * other can give way. Some tests change joint settings after the simulation has started, and these
 * must take effect on the running joint. Forces and torques last for one step, so loops apply them
 * again before each Step.
 */
namespace Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// Builds a 0.5 m box hanging from a world hinge 0.5 m above its centre and turning about X, so
    /// it swings like a pendulum in the YZ plane. Position and mass are the caller's; limits,
    /// spring, motor and break force are set afterwards on the returned hinge.
    /// </summary>
    private static (Rigidbody door, HingeJoint hinge, PhysicsRecorder rec) Door(Vector3 pos, float mass = 1f)
    {
        var rb = Pieces.Box(pos, mass, 0.5f, "Door");
        var hinge = rb.gameObject.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(0, 0.5f, 0);
        hinge.axis = Vector3.UnitX;
        var rec = rb.gameObject.AddComponent<PhysicsRecorder>();
        return (rb, hinge, rec);
    }

    [Fact]
    public void Hinge_breaks_under_a_pull_above_its_break_force_and_reports_once()
    {
        Rigidbody door = null!; HingeJoint hinge = null!; PhysicsRecorder rec = null!;
        using var h = HostFixture.InScene(scene => { (door, hinge, rec) = Door(new Vector3(0, 3, 0)); hinge.breakForce = 25f; });
        h.Host.RunFrames(30);
        Assert.Equal(0, rec.JointBreaks);
        Assert.True(door.position.Y > 2.9f, "the weight alone (9.8 N) does not break it");
        // 200 N is far above the limit of 25 N, so the hinge gives way early in the loop; the
        // remaining pushes only speed up the freed door.
        for (int i = 0; i < 30; i++) { door.AddForce(new Vector3(0, -200f, 0)); h.Host.Step(); }
        Assert.Equal(1, rec.JointBreaks);
        // The callback passes the joint's break force, not the load that broke it.
        Assert.Equal(25f, rec.LastBreakForce);
        // Breaking removes the joint component from its object, so a reference kept from before
        // must not be relied on afterwards.
        Assert.Null(door.GetComponent<HingeJoint>());
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.Equal(1, rec.JointBreaks);
        Assert.True(door.position.Y < 0f, "the freed door falls");
    }

    [Fact]
    public void Hinge_holds_its_limits_and_reports_its_angle()
    {
        Rigidbody door = null!; HingeJoint hinge = null!;
        using var h = HostFixture.InScene(scene =>
        {
            (door, hinge, _) = Door(new Vector3(0, 3, 0), mass: 20f);
            hinge.useLimits = true;
            hinge.limits = new JointLimits { min = -30f, max = 30f };
        });
        // The push acts 0.25 m below the centre. At 30° it turns the door with about 270 N·m
        // against some 50 N·m from its weight, so the door is held hard against the stop.
        for (int i = 0; i < 90; i++) { door.AddForceAtPosition(new Vector3(0, 0, 400f), door.position + new Vector3(0, -0.25f, 0)); h.Host.Step(); }
        Assert.InRange(MathF.Abs(hinge.angle), 27f, 32f);
        // The pivot is at y = 3.5, so at 30° the centre belongs at 3.5 - 0.5 · cos 30° = 3.07; a
        // hinge pulled off its anchor would leave this range.
        Assert.InRange(door.position.Y, 2.9f, 3.1f);
    }

    [Theory]
    [InlineData(3_000_000f, 100f)]    // a catapult's motor: far stronger than the arm's weight
    [InlineData(3_000_000f, -100f)]
    [InlineData(400_000f, 100f)]
    public void A_motor_driving_into_a_limit_stalls_there_however_strong(float force, float speed)
    {
        HingeJoint hinge = null!;
        using var h = HostFixture.InScene(_ =>
        {
            // Weightless in the air, so it can swing either way.
            var arm = Pieces.Box(new Vector3(0, 10f, 0), 6000f, 1f, "Arm");
            arm.useGravity = false;
            // The arm is 9 m long and hinged at its end, 4.5 m from the centre, which gives the
            // 6000 kg a large inertia to stop at the limit.
            arm.GetComponent<BoxCollider>()!.size = new Vector3(4f, 0.35f, 9f);
            hinge = arm.gameObject.AddComponent<HingeJoint>();
            hinge.anchor = new Vector3(0, 0, 4.5f);
            hinge.axis = Vector3.UnitX;
            hinge.limits = new JointLimits { min = -65f, max = 65f };
            hinge.useLimits = true;
        });
        // The joint runs for a while first, so the motor is switched on in a live hinge and not as
        // part of its setup.
        h.Host.RunPhysics(0.2);
        hinge.motor = new JointMotor { force = force, targetVelocity = speed };
        hinge.useMotor = true;
        float furthest = 0f;
        // At 100° per second the 65° limit is reached in roughly 0.65 s of the 3 s; the rest is
        // spent driving against it. The peak catches an overshoot that the final angle would hide.
        for (int i = 0; i < 150; i++) { h.Host.Step(0.02); furthest = MathF.Max(furthest, MathF.Abs(hinge.angle)); }
        Assert.InRange(furthest, 60f, 68f);
        Assert.InRange(MathF.Abs(hinge.angle), 60f, 68f);
        // Being near 65° isn't enough: the arm must have stalled on the side the motor drives
        // towards.
        Assert.Equal(MathF.Sign(speed), MathF.Sign(hinge.angle));
    }

    [Fact]
    public void Hinge_spring_returns_to_its_target_and_motor_turns_at_its_speed()
    {
        Rigidbody door = null!; HingeJoint hinge = null!;
        Rigidbody wheel = null!; HingeJoint axle = null!;
        using var h = HostFixture.InScene(scene =>
        {
            (door, hinge, _) = Door(new Vector3(0, 3, 0), mass: 5f);
            // Gravity would pull the door back towards hanging straight down and settle it short
            // of the spring's 40° target.
            door.useGravity = false;
            hinge.useSpring = true;
            hinge.spring = new JointSpring { spring = 50f, damper = 5f, targetPosition = 40f };
            (wheel, axle, _) = Door(new Vector3(5, 3, 0), mass: 5f);
            wheel.useGravity = false;
            axle.useMotor = true;
            axle.motor = new JointMotor { targetVelocity = 90f, force = 100f };
        });
        // Four seconds let the damped spring come to rest and the motor reach its steady speed.
        h.Host.RunFor(TimeSpan.FromSeconds(4));
        Assert.Equal(40f, hinge.angle, 3f);
        Assert.Equal(90f, MathF.Abs(axle.velocity), 5f);
    }

    [Fact]
    public void Jointed_bodies_do_not_collide_unless_asked()
    {
        Rigidbody a = null!, b = null!;
        using var h = HostFixture.InScene(scene =>
        {
            a = Pieces.Box(new Vector3(0, 3, 0), name: "A");
            a.isKinematic = true;
            b = Pieces.Box(new Vector3(0, 3.6f, 0), name: "B");
            b.useGravity = false;
            var j = b.gameObject.AddComponent<ConfigurableJoint>();
            j.connectedBody = a;
            // Sideways movement and rotation are locked, so b can only slide up and down, by at
            // most 2 m from its starting place.
            j.xMotion = j.zMotion = ConfigurableJointMotion.Locked;
            j.yMotion = ConfigurableJointMotion.Limited;
            j.linearLimit = new SoftJointLimit { limit = 2f };
            j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Locked;
        });
        // The boxes overlap by 0.4 m; with collision between them off nothing pushes them apart.
        h.Host.RunFrames(30);
        Assert.Equal(3.6f, b.position.Y, 2);
        // Pulled away, the linear limit stops it 2 m from where its anchor started (3.6 m).
        b.velocity = new Vector3(0, 5, 0);
        h.Host.RunFrames(60);
        // 3.6 + 2 gives 5.6 m. At 5 m/s an unstopped box would be past 5.7 m in under half a
        // second.
        Assert.InRange(b.position.Y, 5.5f, 5.7f);
        Assert.InRange(MathF.Abs(b.position.X), 0f, 0.02f);
    }

    [Fact]
    public void Fixed_joint_carries_a_body_with_its_connected_body()
    {
        Rigidbody a = null!, b = null!;
        using var h = HostFixture.InScene(scene =>
        {
            a = Pieces.Box(new Vector3(0, 3, 0), name: "A");
            a.isKinematic = true;
            b = Pieces.Box(new Vector3(1.5f, 3, 0), name: "B");
            // The boxes are 1 m wide and 1.5 m apart, so they never touch: b is held up against
            // gravity and carried along by the joint alone.
            b.gameObject.AddComponent<FixedJoint>().connectedBody = a;
        });
        h.Host.RunFrames(30);
        Assert.InRange(b.position.Y, 2.95f, 3.05f);
        // 60 moves of 0.05 m make 3 m along z; a is kinematic, so the weight of b can't drag it
        // off this path.
        for (int i = 0; i < 60; i++) { a.MovePosition(a.position + new Vector3(0, 0, 0.05f)); h.Host.Step(); }
        Assert.Equal(a.position.Z, b.position.Z, 1);
    }
}

public class JointSetupTests
{
    [Fact]
    public void Trailer_coupling_holds_the_trailer_and_pulls_in_as_its_limit_shrinks()
    {
        Rigidbody car = null!, trailer = null!; ConfigurableJoint joint = null!;
        using var h = HostFixture.InScene(scene =>
        {
            car = Pieces.Box(new Vector3(0, 3, 0), 1000f, 1f, "Car");
            car.isKinematic = true;
            trailer = Pieces.Box(new Vector3(0, 3, -3f), 300f, 1f, "Trailer");
            joint = trailer.gameObject.AddComponent<ConfigurableJoint>();
            joint.connectedBody = car;
            joint.autoConfigureConnectedAnchor = false;
            joint.anchor = new Vector3(0, 0, 0.5f);
            // The trailer's anchor starts at z = -2.5 and the car's at z = -0.5, 2 m apart along a
            // locked axis, so the joint has to pull the trailer in. Along y it may hang up to the
            // linear limit below the car, hence the allowed gap of 2.1 m.
            joint.connectedAnchor = new Vector3(0, 0, -0.5f);
            joint.xMotion = ConfigurableJointMotion.Locked;
            joint.yMotion = ConfigurableJointMotion.Limited;
            joint.zMotion = ConfigurableJointMotion.Locked;
            joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Limited;
            joint.highAngularXLimit = new SoftJointLimit { limit = 100f };
            joint.lowAngularXLimit = new SoftJointLimit { limit = -100f };
            joint.angularYLimit = new SoftJointLimit { limit = 20f };
            joint.angularZLimit = new SoftJointLimit { limit = 13f };
            joint.linearLimit = new SoftJointLimit { limit = 2f };
            // The trailer weighs about 2,900 N, far below this, so the joint should survive both
            // the first pull and the shrinking limit; the last assert checks that it did.
            joint.breakForce = 5_000_000f;
        });
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.DoesNotContain(h.Host.Log, e => e.IsError);
        // Measures between the two anchor points in world space, from the transforms, so it
        // doesn't depend on what the joint itself reports.
        float gap() => Vector3.Distance(trailer.transform.TransformPoint(new Vector3(0, 0, 0.5f)), car.transform.TransformPoint(new Vector3(0, 0, -0.5f)));
        Assert.True(gap() < 2.1f, $"gap {gap()}");
        // The limit is replaced as a whole struct, 5% smaller each step: 2 · 0.95^120 is about
        // 0.004 m at the end. The step in between lets the trailer follow gradually.
        for (int i = 0; i < 120; i++) { joint.linearLimit = new SoftJointLimit { limit = joint.linearLimit.limit * 0.95f }; h.Host.Step(); }
        Assert.True(gap() < 0.1f, $"gap {gap()}");
        Assert.NotNull(trailer.GetComponent<ConfigurableJoint>());
    }
}

public class JointAnchorTests
{
    [Fact]
    public void Moving_a_hinge_anchor_while_it_runs_keeps_its_angle_reference()
    {
        Rigidbody door = null!; HingeJoint hinge = null!;
        using var h = HostFixture.InScene(scene =>
        {
            door = Pieces.Box(new Vector3(0, 3, 0), 1f, 0.5f, "Door");
            door.useGravity = false;
            hinge = door.gameObject.AddComponent<HingeJoint>();
            hinge.axis = Vector3.UnitY;
            hinge.anchor = new Vector3(0.25f, 0, 0);
            hinge.autoConfigureConnectedAnchor = false;
            // With no connected body this anchor is a world position. It matches the door's own
            // anchor at the start (0 + 0.25, 3, 0), so the hinge begins without any strain.
            hinge.connectedAnchor = new Vector3(0.25f, 3, 0);
        });
        h.Host.RunFrames(5);
        // The spin is set about the centre, but the hinge makes the door turn about its edge, so
        // only part of it remains. The full 1 rad/s would give about 29° in half a second; the
        // check asks for just 10°.
        door.angularVelocity = new Vector3(0, 1f, 0);
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        float before = hinge.angle;
        Assert.True(MathF.Abs(before) > 10f, $"turned {before}");
        // The world end of the hinge moves 0.1 m up: the door follows, the angle reference stays.
        hinge.connectedAnchor = new Vector3(0.25f, 3.1f, 0);
        h.Host.RunFrames(30);
        Assert.Equal(3.1f, door.position.Y, 2);
        // The door is still turning, so the angle should not shrink; a reference taken anew when
        // the anchor moved would make it start again from zero.
        Assert.True(MathF.Abs(hinge.angle) >= MathF.Abs(before) - 1f, $"angle {hinge.angle} after {before}");
    }
}

public class JointOptionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enable_collision_decides_whether_jointed_bodies_push_each_other(bool collide)
    {
        Rigidbody a = null!, b = null!;
        using var h = HostFixture.InScene(scene =>
        {
            a = Pieces.Box(new Vector3(0, 3, 0), name: "A");
            a.isKinematic = true;
            b = Pieces.Box(new Vector3(0, 3.6f, 0), name: "B");
            b.useGravity = false;
            var j = b.gameObject.AddComponent<ConfigurableJoint>();
            j.connectedBody = a;
            // With every axis free the joint holds nothing, so whether the boxes separate depends
            // on enableCollision alone.
            j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Free;
            j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Free;
            j.enableCollision = collide;
        });
        h.Host.RunFrames(30);
        // The 1 m boxes overlap by 0.4 m at the start and are clear of each other at y = 4, so a
        // push has to bring b close to that height.
        if (collide) Assert.True(b.position.Y > 3.9f, $"pushed out to {b.position.Y}");
        else Assert.Equal(3.6f, b.position.Y, 2);
    }

    [Fact]
    public void Fixed_joint_breaks_on_torque_above_its_break_torque()
    {
        Rigidbody b = null!; PhysicsRecorder rec = null!; FixedJoint j = null!;
        using var h = HostFixture.InScene(scene =>
        {
            b = Pieces.Box(new Vector3(0, 3, 0), name: "B");
            b.useGravity = false;
            j = b.gameObject.AddComponent<FixedJoint>();
            j.breakTorque = 10f;
            rec = b.gameObject.AddComponent<PhysicsRecorder>();
        });
        // 5 N·m stays under the limit of 10, and repeating it shows that the load doesn't add up
        // from step to step.
        for (int i = 0; i < 10; i++) { b.AddTorque(new Vector3(0, 5f, 0)); h.Host.Step(0.02); }
        Assert.Equal(0, rec.JointBreaks);
        for (int i = 0; i < 10; i++) { b.AddTorque(new Vector3(0, 100f, 0)); h.Host.Step(0.02); }
        Assert.Equal(1, rec.JointBreaks);
        // The joint broke on torque, yet the callback still carries its break force, which was
        // never set here and is infinite.
        Assert.Equal(float.PositiveInfinity, rec.LastBreakForce);
    }
}
