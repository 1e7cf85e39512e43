/*
 * Checks how a Rigidbody answers forces, moves, constraints, sleep, interpolation and changes to
 * its hierarchy, and how bodies leave the world when their scene is unloaded. A test builds a
 * small scene through HostFixture, keeps the body in a captured local and drives time by hand with
 * Step, RunFrames or RunFor. The numeric expectations rest on a fixed physics step of 0.02 s: a
 * host step of that length runs one physics step, and a shorter one may run none and leave time
 * over. That leftover is what the interpolation tests work with.
 */
namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f)]          // Δv = F/m·dt
    [InlineData(ForceMode.Acceleration, 10f, 2f, 0.2f)]   // Δv = a·dt
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]          // Δv = J/m
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]  // Δv = Δv
    public void Force_modes_change_velocity_within_the_same_step(ForceMode mode, float amount, float mass, float expected)
    {
        Rigidbody rb = null!;
        // Gravity and angular drag are off so that nothing but the applied force changes the
        // motion.
        using var h = HostFixture.InScene(_ => { rb = Pieces.Box(new Vector3(0, 10, 0), mass); rb.useGravity = false; rb.angularDrag = 0; });
        h.Host.Step(0.02);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        // Exactly one physics step follows the call. With 10 on 2 kg, Force gives 10 / 2 · 0.02 =
        // 0.1 and Acceleration gives 10 · 0.02 = 0.2, while Impulse (10 / 2 = 5) and
        // VelocityChange (10) do not depend on the step length.
        h.Host.Step(0.02);
        Assert.Equal(expected, rb.velocity.X, 3);
    }

    [Fact]
    public void Force_at_an_offset_point_also_turns_the_body()
    {
        Rigidbody rb = null!;
        using var h = HostFixture.InScene(_ => { rb = Pieces.Box(new Vector3(0, 10, 0), 6f); rb.useGravity = false; rb.angularDrag = 0; });
        h.Host.Step(0.02);
        rb.AddForceAtPosition(new Vector3(0, 0, 6f), rb.worldCenterOfMass + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        // Read with no step in between: an impulse shows in the velocities at once. Here 6 / 6 kg
        // = 1 along Z.
        Assert.Equal(1f, rb.velocity.Z, 3);
        // L = r × J = (0.5,0,0)×(0,0,6) = (0,-3,0); a 6 kg unit cube has I = 1 → ω = (0,-3,0).
        Assert.Equal(-3f, rb.angularVelocity.Y, 2);
        Assert.Equal(1f, rb.inertiaTensor.X, 2);
    }

    [Fact]
    public void Point_velocity_adds_the_spin()
    {
        Rigidbody rb = null!;
        using var h = HostFixture.InScene(_ => { rb = Pieces.Box(new Vector3(0, 10, 0)); rb.useGravity = false; });
        rb.velocity = new Vector3(1, 0, 0);
        rb.angularVelocity = new Vector3(0, 2, 0);
        // The spin adds ω × r = (0,2,0) × (0,0,1) = (2,0,0) to the linear (1,0,0), which makes 3
        // along X.
        var v = rb.GetPointVelocity(rb.worldCenterOfMass + new Vector3(0, 0, 1));
        Assert.Equal(3f, v.X, 3);
    }

    [Fact]
    public void Kinematic_body_follows_MovePosition_and_pushes_a_box()
    {
        Rigidbody pusher = null!, box = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            pusher = Pieces.Box(new Vector3(-2, 0.5f, 0), name: "Pusher");
            pusher.isKinematic = true;
            box = Pieces.Box(new Vector3(0, 0.5f, 0));
        });
        h.Host.RunFrames(10);
        // Each target is built from the current position and followed by one step, so 100 moves of
        // 0.04 carry the pusher 4 units, from -2 to 2.
        for (int i = 0; i < 100; i++) { pusher.MovePosition(pusher.position + new Vector3(0.04f, 0, 0)); h.Host.Step(0.02); }
        Assert.Equal(2f, pusher.position.X, 2);
        // The pusher's front face ends at x = 2.5, so the unit box ahead of it must have its
        // centre near 3; the limit of 2.8 leaves some slack.
        Assert.True(box.position.X > 2.8f, $"pushed to {box.position.X}");
    }

    [Fact]
    public void Frozen_axes_do_not_move_and_gravity_can_be_off()
    {
        Rigidbody frozen = null!, floating = null!;
        using var h = HostFixture.InScene(_ =>
        {
            frozen = Pieces.Box(new Vector3(0, 5, 0));
            frozen.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            floating = Pieces.Box(new Vector3(0, 5, 5));
            floating.useGravity = false;
        });
        // X is the only free axis: the Y part of this push, the torque below and gravity all work
        // against frozen axes and must have no effect.
        frozen.AddForce(new Vector3(10, 10, 0), ForceMode.VelocityChange);
        frozen.AddTorque(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.Equal(5f, frozen.position.Y, 3);
        Assert.True(frozen.position.X > 5f);
        // A dot product near 1 means the two rotations are practically the same.
        Assert.True(Quaternion.Dot(frozen.rotation, Quaternion.Identity) > 0.9999f);
        Assert.Equal(5f, floating.position.Y, 3);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        Rigidbody rb = null!;
        using var h = HostFixture.InScene(_ => { rb = Pieces.Box(new Vector3(0, 10, 0)); rb.useGravity = false; rb.drag = 1f; });
        rb.velocity = new Vector3(10, 0, 0);
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        // One second is 50 steps, each dividing the speed by 1.02, which leaves about 3.7 of the
        // initial 10.
        Assert.InRange(rb.velocity.X, 3.4f, 3.9f);   // (1 / 1.02)^50 ≈ 0.37
    }

    [Fact]
    public void Interpolated_body_is_shown_between_its_last_two_physics_poses()
    {
        Rigidbody rb = null!;
        using var h = HostFixture.InScene(_ => { rb = Pieces.Box(new Vector3(0, 10, 0)); rb.useGravity = false; rb.interpolation = RigidbodyInterpolation.Interpolate; });
        rb.velocity = new Vector3(1, 0, 0);
        h.Host.Step(0.02);   // one fixed step: x = 0.02
        h.Host.Step(0.01);   // no step; half of the next is left over
        // The shown pose is blended from the previous pose to the current one by the leftover
        // share of a step: halfway from 0 to 0.02 is 0.01.
        Assert.Equal(0.01f, rb.transform.position.X, 3);
        h.Host.Step(0.01);   // second step: shown at 0.02 (prev 0.02 → curr 0.04, nothing left over)
        Assert.Equal(0.02f, rb.transform.position.X, 3);
        // The centre of mass reads the simulated pose rather than the shown one, so it is already
        // a full step ahead of the transform.
        Assert.Equal(0.04f, rb.worldCenterOfMass.X, 3);
    }

    [Fact]
    public void Teleporting_the_transform_moves_the_body()
    {
        Rigidbody rb = null!;
        using var h = HostFixture.InScene(_ => { Pieces.Ground(); rb = Pieces.Box(new Vector3(0, 0.5f, 0)); });
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        // By now the box has had half a second to rest on the ground. The upper bound on Y below
        // is strict, so the teleported body must also be simulated again: one step of gravity
        // takes only about 0.004 off the height of 3.
        rb.transform.position = new Vector3(20, 3, 0);
        h.Host.Step(0.02);
        Assert.Equal(20f, rb.position.X, 3);
        Assert.True(rb.position.Y < 3f && rb.position.Y > 2.9f);
    }

    [Fact]
    public void Rigidbody_added_at_run_time_takes_the_colliders_below_it_and_gives_them_back_when_removed()
    {
        Rigidbody car = null!; GameObject door = null!;
        using var h = HostFixture.InScene(_ =>
        {
            car = Pieces.Box(new Vector3(0, 10, 0), 100f, 1f, "Car");
            car.isKinematic = true;
            door = new GameObject("Door");
            door.transform.SetParent(car.transform, false);
            door.transform.localPosition = new Vector3(2, 0, 0);
            door.AddComponent<BoxCollider>();
        });
        h.Host.RunFrames(3);
        var doorCollider = door.GetComponent<BoxCollider>()!;
        // The door has no Rigidbody of its own yet, so its collider belongs to the one above it in
        // the hierarchy.
        Assert.Same(car, doorCollider.attachedRigidbody);
        var part = door.AddComponent<Rigidbody>();
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        Assert.Same(part, doorCollider.attachedRigidbody);
        // Half a second of free fall is about 1.2 units, which takes the door from 10 to below 9.
        // The car is kinematic and stays at 10.
        Assert.True(door.transform.position.Y < 9f, "the loose part falls on its own");
        Assert.Equal(10f, car.position.Y, 3);
        // Removes only the component: the door object stays under the car at the place it had
        // fallen to, which is why the ray below starts from its current position.
        EngineObject.Destroy(part);
        h.Host.RunFrames(3);
        Assert.Same(car, doorCollider.attachedRigidbody);
        // The car's body has the collider again: a ray at the door's place hits the car.
        var p = door.transform.position;
        Assert.True(Engine.Physics.Raycast(p + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(car, hit.rigidbody);
    }

    [Fact]
    public void Destroying_an_object_removes_its_body()
    {
        Rigidbody rb = null!;
        using var h = HostFixture.InScene(_ => { rb = Pieces.Box(new Vector3(0, 0, 0)); rb.useGravity = false; });
        h.Host.RunFrames(2);
        // There is no ground in this scene, so the box is the only thing the ray can hit, and the
        // later miss proves that its collider is gone from queries too.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        EngineObject.Destroy(rb.gameObject);
        h.Host.RunFrames(2);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Resting_body_falls_asleep_and_a_force_wakes_it()
    {
        Rigidbody rb = null!;
        using var h = HostFixture.InScene(_ => { Pieces.Ground(); rb = Pieces.Box(new Vector3(0, 0.5f, 0)); });
        // The limit of 600 keeps the test from running on for ever if the body never sleeps;
        // RunUntil then returns false and the assertion fails.
        Assert.True(h.Host.RunUntil(rb.IsSleeping, 600));
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Force);
        // Adding the force must wake the body at once, before any step has run.
        Assert.False(rb.IsSleeping());
        h.Host.RunFrames(3);
        Assert.True(rb.velocity.Y > 0.5f);
    }

    [Fact]
    public void Physics_follows_the_time_scale()
    {
        Rigidbody rb = null!;
        using var h = HostFixture.InScene(_ => { rb = Pieces.Box(new Vector3(0, 10, 0)); });
        // With a time scale of 0, frames go by but no simulated time does, so the box must hang
        // exactly where it was.
        Time.timeScale = 0f;
        h.Host.RunFrames(30);
        Assert.Equal(10f, rb.position.Y, 4);
        Time.timeScale = 1f;
        h.Host.RunFrames(30);
        Assert.True(rb.position.Y < 9f);
    }
}

/// <summary>
/// Covers the moments when an interpolated body has no two valid poses to blend: before its first
/// step, and just after it was moved by hand.
/// </summary>
public class InterpolationStartTests
{
    [Fact]
    public void Interpolated_body_keeps_its_place_before_its_first_physics_step()
    {
        Rigidbody rb = null!;
        using var h = HostFixture.InScene(_ => { rb = Pieces.Box(new Vector3(3, 10, 0)); rb.interpolation = RigidbodyInterpolation.Interpolate; });
        h.Host.Step(0.01);   // a frame without a fixed step
        // Compared exactly: with no physics step taken yet, the shown place must be the one the
        // body was created at.
        Assert.Equal(new Vector3(3, 10, 0), rb.transform.position);
    }

    [Theory]
    [InlineData("transform")]
    [InlineData("rigidbody")]
    public void Interpolated_body_moved_between_physics_steps_stays_where_it_was_put(string how)
    {
        Rigidbody rb = null!;
        using var h = HostFixture.InScene(_ => { rb = Pieces.Box(new Vector3(0, 10, 0)); rb.useGravity = false; rb.interpolation = RigidbodyInterpolation.Interpolate; });
        rb.velocity = new Vector3(1, 0, 0);
        h.Host.RunFrames(10, 0.02);
        h.Host.Step(0.01);   // half a step left over: the body is shown between two poses
        var target = new Vector3(20, 5, -3);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // Both ways of moving the body have to end in the same state, so the assertions after the
        // branch are shared.
        if (how == "transform") rb.transform.SetPositionAndRotation(target, turn);
        else
        {
            rb.position = target;
            rb.rotation = turn;
            Assert.Equal(target, rb.position);   // the body itself moved at once
        }

        h.Host.Step(0.005);   // a frame with no physics step
        // The leftover is now 0.015 s, still short of a step. A blend that kept the pose from
        // before the move would show the body somewhere between the old place and the target.
        Assert.Equal(target, rb.transform.position);
        Assert.Equal(target.X, rb.position.X, 4);
        Assert.True(Quaternion.Dot(turn, rb.transform.rotation) > 0.9999f);

        h.Host.Step(0.02);    // the next steps go on from there, with the velocity the body had
        // One more step runs with 0.015 s left over, so the body is shown about 0.015 past the
        // target. A velocity of 1 afterwards shows that the jump was not taken for motion.
        Assert.InRange(rb.transform.position.X, 20f, 20.05f);
        Assert.Equal(5f, rb.transform.position.Y, 3);
        Assert.Equal(1f, rb.velocity.X, 3);
    }
}

/// <summary>
/// Covers the removal of a whole scene's physics objects, and a material's bounce, which is
/// followed over many frames.
/// </summary>
public class PhysicsLifetimeTests
{
    [Fact]
    public void Unloading_a_scene_removes_its_bodies_and_colliders()
    {
        using var h = new HostFixture()
            .Scene("A", _ => { Pieces.Ground(); Pieces.Box(new Vector3(0, 2, 0)); })
            .Scene("B", _ => { });
        h.Host.Start("A");
        h.Host.RunFrames(5);
        var world = h.Host.Runtime.GetSystem<PhysicsWorld>();
        // The ground adds no body, so the box is the only entry.
        Assert.Single(world.bodies);
        Engine.Scenes.SceneManager.LoadScene("B");
        h.Host.RunFrames(3);
        // Bodies, colliders and ray queries are checked separately, because a collider left behind
        // could still be hit after its body is gone.
        Assert.Empty(world.bodies);
        Assert.Empty(world.colliders);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
    }

    [Fact]
    public void Bouncy_material_bounces()
    {
        Rigidbody ball = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            var b = new GameObject("Ball");
            b.transform.position = new Vector3(0, 3, 0);
            b.AddComponent<SphereCollider>().sharedMaterial = new PhysicMaterial { bounciness = 0.9f };
            ball = b.AddComponent<Rigidbody>();
        });
        float maxUp = 0f;
        // The greatest upward speed is kept over all 120 steps because the rebound peaks just
        // after the impact and gravity then eats it away. A ball that did not bounce would leave
        // the value near 0.
        for (int i = 0; i < 120; i++) { h.Host.Step(); maxUp = MathF.Max(maxUp, ball.velocity.Y); }
        Assert.True(maxUp > 3f, $"rebound {maxUp}");
    }
}
