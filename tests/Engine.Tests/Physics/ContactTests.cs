/*
 * Checks which collision and trigger callbacks the engine raises, how often, and what they carry,
 * for dynamic, sleeping and kinematic bodies. A test builds its scene in the callback given to
 * HostFixture.InScene, which fills the locals declared as null! just before it, so those are
 * usable only once InScene has returned. The host is then run by frames, seconds or single steps,
 * and PhysicsRecorder components hold the counts that the asserts read. Several kinematic tests
 * look at speed instead, tracking the peak over the steps so that one short spike still fails.
 */
namespace Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Box_dropped_on_a_static_mesh_reports_one_enter_with_an_upward_normal_and_the_impact_velocity()
    {
        Rigidbody box = null!; PhysicsRecorder rec = null!, groundRec = null!;
        using var h = HostFixture.InScene(_ =>
        {
            groundRec = Pieces.MeshGround().AddComponent<PhysicsRecorder>();
            // Boxes are 1 m wide unless a size is given, so this one has 2 m to fall and lands at
            // about sqrt(2 · 9.81 · 2) = 6.3 m/s, clear of the 5 m/s demanded below.
            box = Pieces.Box(new Vector3(0, 2.5f, 0), mass: 2f);
            rec = box.gameObject.AddComponent<PhysicsRecorder>();
        });
        Vector3 lastFall = Vector3.Zero;
        // The velocity is copied only while no enter has come, so lastFall stays at the value from
        // before the landing; the recorder takes it in FixedUpdate, ahead of the contact response
        // that would stop the box.
        Assert.True(h.Host.RunUntil(() => { if (rec.Enter == 0) lastFall = rec.VelocityBeforeStep; return rec.Enter > 0; }, 200));
        // A further second at rest must show up as stays: a contact that was lost and found again
        // would raise Exit and a second Enter.
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.Equal(1, rec.Enter);
        Assert.Equal(0, rec.Exit);
        Assert.True(rec.Stay > 10);
        var c = rec.LastEnter!;
        Assert.True(c.contactCount > 0);
        for (int i = 0; i < c.contactCount; i++)
        {
            var p = c.GetContact(i);
            Assert.True(Vector3.Dot(p.normal, Vector3.UnitY) > 0.99f, $"normal {p.normal}");
            Assert.Same(box.GetComponent<BoxCollider>(), p.thisCollider);
            Assert.InRange(p.point.Y, -0.05f, 0.05f);
        }
        Assert.True(lastFall.Y < -5f, $"fall {lastFall}");
        // Relative velocity is the other side's minus the box's own, so against still ground it is
        // the fall reversed. The slack is about 0.5 m/s at this speed, which covers the gravity of
        // a step or two (0.2 m/s each) between the sample and the impact.
        Assert.True(Vector3.Distance(c.relativeVelocity, -lastFall) < 0.05f * lastFall.Length() + 0.2f, $"relative {c.relativeVelocity} fall {lastFall}");
        // The mesh has a collider but no body, so only gameObject tells what was hit.
        Assert.Null(c.rigidbody);
        Assert.Equal("MeshGround", c.gameObject!.name);
        // The static side hears it too, with the normal pointing into itself (down) and the opposite velocity.
        Assert.Equal(1, groundRec.Enter);
        Assert.True(groundRec.LastEnter!.GetContact(0).normal.Y < -0.99f);
        Assert.True(Vector3.Distance(groundRec.LastEnter.relativeVelocity, lastFall) < 0.05f * lastFall.Length() + 0.2f);
        // Resting: the impulse of a step carries the box's weight (m·g·dt) and points up into it.
        var imp = rec.StayImpulses[^1];
        // 2 · 9.81 · 0.02 gives 0.39 N·s. The last stay is used because the earlier ones may still
        // hold part of the landing.
        Assert.Equal(2f * 9.81f * 0.02f, imp.Y, 0.05f);
    }

    [Fact]
    public void Lifting_a_box_off_the_ground_raises_exit_once()
    {
        Rigidbody box = null!; PhysicsRecorder rec = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            // The underside starts 0.1 m above the ground and gets there in about 0.14 s, so the
            // box is resting well before the half second is over.
            box = Pieces.Box(new Vector3(0, 0.6f, 0));
            rec = box.gameObject.AddComponent<PhysicsRecorder>();
        });
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        Assert.Equal(1, rec.Enter);
        // Without gravity the box keeps its 3 m/s and ends 1.5 m up, so it can't land again and
        // raise a second enter.
        box.useGravity = false;
        box.velocity = new Vector3(0, 3, 0);
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        Assert.Equal(1, rec.Exit);
        Assert.Equal(1, rec.Enter);
    }

    [Fact]
    public void Collision_reports_reach_the_collider_object_below_the_body()
    {
        PhysicsRecorder onBody = null!, onChild = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            var root = new GameObject("Body");
            root.transform.position = new Vector3(0, 2, 0);
            root.AddComponent<Rigidbody>();
            onBody = root.AddComponent<PhysicsRecorder>();
            var child = new GameObject("Shell");
            child.transform.SetParent(root.transform, false);
            child.transform.localPosition = new Vector3(0, -0.5f, 0);
            // The only collider sits on the child while the body is on the root, so one landing
            // has to be reported to two objects.
            child.AddComponent<SphereCollider>();
            onChild = child.AddComponent<PhysicsRecorder>();
        });
        h.Host.RunFor(TimeSpan.FromSeconds(1.5));
        Assert.Equal(1, onBody.Enter);
        Assert.Equal(1, onChild.Enter);
        // The report received on the body still names the child's collider as its own side of the
        // contact.
        Assert.Equal("Shell", onBody.LastEnter!.GetContact(0).thisCollider!.name);
    }

    [Fact]
    public void Trigger_reports_enter_and_exit_once_each_and_never_pushes()
    {
        Rigidbody ball = null!; PhysicsRecorder zone = null!, ballRec = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var z = new GameObject("Zone");
            var bc = z.AddComponent<BoxCollider>();
            bc.size = new Vector3(2, 2, 2);
            bc.isTrigger = true;
            zone = z.AddComponent<PhysicsRecorder>();
            var b = new GameObject("Ball");
            // The zone reaches from -1 to 1, so at 5 m/s the ball touches it at x = -1.25 after
            // 0.75 s and leaves at x = 1.25 after 1.25 s. The 2.2 s run ends well past it, with
            // about 25 steps spent inside.
            b.transform.position = new Vector3(-5, 0, 0);
            b.AddComponent<SphereCollider>().radius = 0.25f;
            ball = b.AddComponent<Rigidbody>();
            ball.useGravity = false;
            ballRec = b.AddComponent<PhysicsRecorder>();
        });
        ball.velocity = new Vector3(5, 0, 0);
        h.Host.RunFor(TimeSpan.FromSeconds(2.2));
        Assert.Equal(1, zone.TriggerEnter);
        Assert.Equal(1, zone.TriggerExit);
        Assert.True(zone.TriggerStay > 5);
        Assert.Equal(1, ballRec.TriggerEnter);
        Assert.Equal(1, ballRec.TriggerExit);
        Assert.Equal("Ball", zone.LastTriggerOther!.name);
        // An unchanged speed shows that the overlap gave no push; nothing else acts on the ball,
        // as its gravity is off.
        Assert.Equal(5f, ball.velocity.X, 2);
        Assert.Equal(0, zone.Enter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_or_destroying_a_collider_inside_a_trigger_raises_exit(bool destroy)
    {
        Rigidbody ball = null!; PhysicsRecorder zone = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var z = new GameObject("Zone");
            z.AddComponent<BoxCollider>().isTrigger = true;
            zone = z.AddComponent<PhysicsRecorder>();
            var b = new GameObject("Ball");
            b.AddComponent<SphereCollider>().radius = 0.2f;
            ball = b.AddComponent<Rigidbody>();
            ball.useGravity = false;
        });
        // The ball starts at the zone's centre and has to be counted as inside first, otherwise
        // there would be no exit to raise.
        h.Host.RunFrames(5);
        Assert.Equal(1, zone.TriggerEnter);
        Assert.Equal(0, zone.TriggerExit);
        if (destroy) EngineObject.Destroy(ball.gameObject);
        else ball.GetComponent<SphereCollider>()!.enabled = false;
        h.Host.RunFrames(5);
        Assert.Equal(1, zone.TriggerExit);
        Assert.Equal(1, zone.TriggerEnter);
    }

    /// <summary>Switches the given objects off when something enters, stays in or leaves its trigger.</summary>
    private sealed class SwitchOff : Component
    {
        /// <summary>
        /// The phase that fires: 0 for enter, 1 for stay, 2 for exit, matching the numbers the
        /// three handlers pass to Fire.
        /// </summary>
        public int When;
        public GameObject[] Targets = [];

        private void Fire(int phase)
        {
            // The targets are switched off right inside the callback, while the physics step is
            // still handing out trigger events. A stay repeats, so phase 1 may call
            // SetActive(false) again on objects that are already off.
            if (phase != When) return;
            foreach (var t in Targets) t.SetActive(false);
        }

        protected internal override void OnTriggerEnter(Collider other) => Fire(0);
        protected internal override void OnTriggerStay(Collider other) => Fire(1);
        protected internal override void OnTriggerExit(Collider other) => Fire(2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_trigger_handler_may_switch_off_other_triggers_in_the_same_step(int phase)
    {
        Rigidbody ball = null!; SwitchOff first = null!; PhysicsRecorder[] others = null!;
        using var h = HostFixture.InScene(_ =>
        {
            GameObject Zone(string name, float x)
            {
                var z = new GameObject(name);
                z.transform.position = new Vector3(x, 0, 0);
                var bc = z.AddComponent<BoxCollider>();
                bc.size = new Vector3(2, 2, 2);
                bc.isTrigger = true;
                return z;
            }
            first = Zone("First", 0).AddComponent<SwitchOff>();
            first.When = phase;
            // For the enter case all four zones coincide, so the ball meets them in one step.
            // Otherwise they are shifted by 0, 0.2 and 0.4 m, and a ball at the origin is still
            // inside each of them.
            others = Enumerable.Range(0, 3).Select(i => Zone($"Other {i}", phase == 0 ? 0 : 0.2f * i).AddComponent<PhysicsRecorder>()).ToArray();
            first.Targets = others.Select(o => o.gameObject).ToArray();
            var b = new GameObject("Ball");
            // Only the enter case starts outside; the stay and exit cases need the ball inside
            // from the beginning.
            b.transform.position = new Vector3(phase == 0 ? -3 : 0, 0, 0);
            b.AddComponent<SphereCollider>().radius = 0.25f;
            ball = b.AddComponent<Rigidbody>();
            ball.useGravity = false;
        });
        h.Host.RunFrames(3);
        // Setting the position jumps the ball into the zones at once for the enter case, or 8 m
        // above them for the exit case, so the events for the four zones fall together.
        if (phase == 0) ball.position = Vector3.Zero;
        if (phase == 2) ball.position = new Vector3(0, 8, 0);
        // The objects go mid-dispatch, and the step and the later ones go on.
        h.Host.RunFrames(5);
        Assert.All(others, o => Assert.False(o.gameObject.activeSelf));
        ball.position = new Vector3(0, 8, 0);
        h.Host.RunFrames(3);
        // With gravity off the ball must stay where it was put, after more steps have run with the
        // zones gone.
        Assert.Equal(8f, ball.position.Y, 2);
    }

    [Fact]
    public void Sleeping_body_inside_a_trigger_stays_inside()
    {
        Rigidbody box = null!; PhysicsRecorder zone = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            var z = new GameObject("Zone");
            z.transform.position = new Vector3(0, 1, 0);
            var bc = z.AddComponent<BoxCollider>();
            // The zone covers y from 0 to 2, so the resting box lies wholly inside it and can't
            // leave through a small settling movement.
            bc.size = new Vector3(4, 2, 4);
            bc.isTrigger = true;
            zone = z.AddComponent<PhysicsRecorder>();
            box = Pieces.Box(new Vector3(0, 0.5f, 0));
        });
        Assert.True(h.Host.RunUntil(box.IsSleeping, 600), "the box falls asleep");
        // These frames run with the box asleep: a pair dropped because its body no longer moves
        // would show here as an exit.
        h.Host.RunFrames(30);
        Assert.Equal(1, zone.TriggerEnter);
        Assert.Equal(0, zone.TriggerExit);
    }
}

public class KinematicTriggerTests
{
    [Fact]
    public void Kinematic_body_moved_through_a_static_trigger_reports_enter_and_exit_once()
    {
        Rigidbody mover = null!; PhysicsRecorder zone = null!, moverRec = null!;
        using var h = HostFixture.InScene(_ =>
        {
            var z = new GameObject("Zone");
            z.AddComponent<BoxCollider>().isTrigger = true;
            zone = z.AddComponent<PhysicsRecorder>();
            mover = Pieces.Box(new Vector3(-3, 0, 0), name: "Mover");
            mover.isKinematic = true;
            moverRec = mover.gameObject.AddComponent<PhysicsRecorder>();
        });
        // 150 moves of 0.04 m carry the body from -3 to 3, right through the zone. Each target is
        // reckoned from the current position, so a step has to follow every move before the next
        // one is set.
        for (int i = 0; i < 150; i++) { mover.MovePosition(mover.position + new Vector3(0.04f, 0, 0)); h.Host.Step(0.02); }
        Assert.Equal(3f, mover.position.X, 2);
        Assert.Equal(1, zone.TriggerEnter);
        Assert.Equal(1, zone.TriggerExit);
        Assert.Equal(1, moverRec.TriggerEnter);
        Assert.Equal(1, moverRec.TriggerExit);
    }
}

public class KinematicContactTests
{
    [Theory]
    [InlineData(40)]   // comes down and stays on the box
    [InlineData(37)]   // comes down and goes back up: the press of a level
    public void A_moving_kinematic_press_reports_what_it_presses_once_from_both_sides(int downSteps)
    {
        Rigidbody box = null!, press = null!; PhysicsRecorder boxRec = null!, pressRec = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            box = Pieces.Box(new Vector3(0, 0.7f, 0), 1200f, 1.4f);
            boxRec = box.gameObject.AddComponent<PhysicsRecorder>();
            var g = new GameObject("Press");
            g.transform.position = new Vector3(0, 3f, 0);
            var ram = new GameObject("Ram");
            ram.transform.SetParent(g.transform, false);
            // The ram's underside starts at 3 - 0.5 = 2.5 m and the box's top is at 1.4 m. The
            // collider is on a child, while the body and the recorder are on the parent.
            ram.AddComponent<BoxCollider>().size = new Vector3(3f, 1f, 3f);
            press = g.AddComponent<Rigidbody>();
            press.isKinematic = true;
            pressRec = g.AddComponent<PhysicsRecorder>();
        });
        // One step lets the box's own contact with the ground register, so that its count can be
        // taken as the baseline before the press arrives.
        h.Host.RunPhysics(1);
        int groundEnters = boxRec.Enter;
        for (int i = 0; i < 2 * downSteps + 10; i++)
        {
            // Down, up by the same number of steps, then ten steps at rest. 40 steps lower the
            // underside from 2.5 to 0.9 m and 37 steps to 1.02 m, both below the box's top; the
            // contact begins around step 28.
            float dy = i < downSteps ? -0.04f : i < 2 * downSteps ? 0.04f : 0f;
            press.MovePosition(press.position + new Vector3(0, dy, 0));
            h.Host.Step(0.02);
        }
        Assert.Equal(1, pressRec.Enter);
        // Exactly one more enter, from the press: a box that bounced off the ground and landed
        // again would add others.
        Assert.Equal(groundEnters + 1, boxRec.Enter);
        // Seen from the press, the box lies below it: the normal points up into the press.
        Assert.True(pressRec.LastEnter!.GetContact(0).normal.Y > 0.9f);
        Assert.Same(box, pressRec.LastEnter.rigidbody);
        Assert.Equal(1, pressRec.Exit);
    }

    [Theory]
    [InlineData(0.45f)]
    [InlineData(0.9f)]
    public void A_kinematic_block_put_deep_into_a_body_pushes_it_out_slowly(float depth)
    {
        Rigidbody box = null!, block = null!;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            box = Pieces.Box(new Vector3(0, 0.6f, 0), 1200f, 1.2f);
            // The block waits with its near face at x = -4, clear of the box while that settles.
            // It is 2 m wide, so the later jump puts this face at -0.6 + depth, which makes depth
            // the overlap with the box's side at -0.6.
            block = Pieces.Box(new Vector3(-5f, 0.6f, 0), 1f, 2f, "Block");
            block.isKinematic = true;
        });
        h.Host.RunPhysics(0.5);
        // Jumped (not moved) into the box's side: no speed of its own to give.
        block.position = new Vector3(-1.6f + depth, 0.6f, 0);
        float fastest = 0f;
        for (int i = 0; i < 100; i++) { h.Host.Step(0.02); fastest = MathF.Max(fastest, box.velocity.Length()); }
        Assert.True(fastest <= PhysicsWorld.DefaultMaxDepenetrationSpeed, $"thrown out at {fastest:F1} m/s");
    }

    [Theory]
    [InlineData(0.3f)]   // the bar runs into the side of the box
    [InlineData(0.05f)]  // the bar starts inside it
    public void A_turning_kinematic_bar_sweeps_a_body_along_no_faster_than_the_bar_moves(float gap)
    {
        Rigidbody box = null!, bar = null!;
        const float length = 12f, turn = 90f;
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            box = Pieces.Box(new Vector3(0, 0.6f, 0), 1200f, 1.2f);
            var g = new GameObject("Bar");
            // The bar's far end reaches to the box's side, less the gap.
            g.transform.position = new Vector3(-length / 2 - 0.6f - gap + 0.4f, 0.5f, -1.2f);
            // The bar's end lies at x = -0.2 - gap, past the box's side at -0.6 by 0.1 m for a gap
            // of 0.3 and by 0.35 m for 0.05. Along z the two start 0.35 m apart, and the turn
            // closes that distance.
            g.AddComponent<BoxCollider>().size = new Vector3(length, 0.8f, 0.5f);
            bar = g.AddComponent<Rigidbody>();
            bar.isKinematic = true;
        });
        // Speed of the bar's end in m/s: 90° per second is 1.57 rad/s, times the 6 m from the
        // middle, about 9.4.
        float tip = turn * Mathf.Deg2Rad * length / 2;
        float fastest = 0f;
        var pivot = bar.position;
        for (int i = 0; i < 150; i++)
        {
            // The bar turns about its middle; its far end sweeps the box along +z.
            bar.MoveRotation(bar.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -turn * Mathf.Deg2Rad * 0.02f));
            h.Host.Step(0.02);
            fastest = MathF.Max(fastest, box.velocity.Length());
        }
        // The box starts 0.6 m from the origin, so this proves it was swept along; without it the
        // speed limit below would also hold for a box that was never touched.
        Assert.True(box.position.Length() > 1f, "the bar never reached the box");
        Assert.True(fastest <= tip + PhysicsWorld.DefaultMaxDepenetrationSpeed, $"the bar's end moves at {tip:F1} m/s, the box left at {fastest:F1} m/s");
    }
}
