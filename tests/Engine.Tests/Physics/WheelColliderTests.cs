/*
 * Checks simulated wheels against figures that can be worked out by hand: load shares, road speed
 * in rpm, slip limits and ray hits. Scenes are built in the callback given to HostFixture.InScene;
 * the host then runs for a set time or number of frames, so that wheels meet the ground before a
 * test changes torque, brakes, steering or velocity and runs on. Readings are taken between steps
 * while the host is alive, since its using declaration disposes it when the enclosing method ends.
 * Further tests cover repeatable motion, cars copied from a template and the split of a body's
 * mass over its wheels.
 */
namespace Engine.Tests.Physics;

public class WheelColliderTests
{
    [Fact]
    public void Car_comes_to_rest_on_flat_ground_with_the_suspension_near_its_target()
    {
        // The null! values only satisfy the compiler. The scene callback assigns both variables,
        // and it has run by the time InScene returns, so they can be used straight after it.
        Rigidbody body = null!; WheelCollider[] wheels = null!;
        using var h = HostFixture.InScene(_ => { Pieces.Ground(); (body, wheels) = Pieces.WheelBox(new Vector3(0, 0.7f, 0)); });
        h.Host.RunFor(TimeSpan.FromSeconds(2));
        Assert.True(body.velocity.Length() < 0.05f, $"speed {body.velocity.Length()}");
        foreach (var w in wheels)
        {
            Assert.True(w.isGrounded);
            float p = Pieces.SuspensionPosition(w);
            // A band around 0.5, the middle of the travel: a collapsed spring or a wheel hanging
            // free would read near one of the ends.
            Assert.InRange(p, 0.3f, 0.7f);
            // The car weighs 1200 kg and its wheels stand symmetrically, so each carries 1200 / 4
            // = 300 kg, here within 1 kg.
            Assert.Equal(300f, w.sprungMass, 1f);
        }
        Assert.DoesNotContain(h.Host.Log, e => e.IsError);
    }

    /// <summary>
    /// The car settles for a second first, so that the tyres already press on the ground when it is
    /// given its speed. Without that contact nothing would turn the wheels.
    /// </summary>
    [Fact]
    public void Coasting_free_wheel_turns_at_road_speed()
    {
        Rigidbody body = null!; WheelCollider[] wheels = null!;
        using var h = HostFixture.InScene(_ => { Pieces.Ground(2000f); (body, wheels) = Pieces.WheelBox(new Vector3(0, 0.55f, -500)); });
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        body.velocity = new Vector3(0, 0, 10f);
        h.Host.RunFrames(12);
        // Spinning the wheels up took some of the car's speed; hold it at 10 m/s again and let it coast.
        body.velocity = new Vector3(0, 0, 10f);
        h.Host.RunFrames(3);
        float speed = body.velocity.Z;
        // The upper limit is the tighter one: a coasting car may lose a little speed but must not
        // gain any from its wheels.
        Assert.InRange(speed, 9.9f, 10.01f);
        foreach (var w in wheels)
        {
            // Rolling without slip, rpm = v / r * 60 / 2π. At 10 m/s a radius of 0.35 m gives
            // 28.57 rad/s, which is 272.8 rpm; 3 % either way is allowed.
            Assert.InRange(w.rpm, 272.8f * 0.97f, 272.8f * 1.03f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.True(MathF.Abs(hit.forwardSlip) < 0.05f, $"slip {hit.forwardSlip}");
        }
    }

    [Fact]
    public void Locked_wheel_reports_slip_beyond_twice_the_extremum_and_the_brake_never_reverses_it()
    {
        Rigidbody body = null!; WheelCollider[] wheels = null!;
        using var h = HostFixture.InScene(_ => { Pieces.Ground(2000f); (body, wheels) = Pieces.WheelBox(new Vector3(0, 0.55f, -500)); });
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        body.velocity = new Vector3(0, 0, 15f);
        // These frames let the road spin the wheels up, so the brake has turning wheels to lock.
        h.Host.RunFrames(20);
        foreach (var w in wheels) w.brakeTorque = 6000f;
        // Only a few frames pass, because the slip has to be read while the car is still sliding
        // over its locked wheels.
        h.Host.RunFrames(6);
        foreach (var w in wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            // Slip is negative when the tyre turns slower than the road passes, so beyond twice
            // the extremum means below -2 times it.
            Assert.True(hit.forwardSlip < -2f * w.forwardFriction.extremumSlip, $"slip {hit.forwardSlip}");
            // Compared without a tolerance: a locked wheel must stand at exactly zero, and a brake
            // that overshot would show up as a small negative rpm.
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
        using var h = HostFixture.InScene(_ => { Pieces.Ground(2000f); (body, wheels) = Pieces.WheelBox(new Vector3(0, 0.55f, -500), mass: 250f); });
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        foreach (var w in wheels) w.motorTorque = torque;
        // Starting from zero keeps only forward slip, the sign that driving produces. The loop
        // takes the highest value of all wheels over 60 steps, because a wheel may break loose for
        // just a moment, and it passes over steps in which a wheel has no ground.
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
        // Holds for both torques: spinning tyres still push the car forward, only less
        // efficiently.
        Assert.True(body.velocity.Z > 0.2f, $"the car moves forward ({body.velocity.Z})");
    }

    [Fact]
    public void Free_wheel_in_the_air_keeps_spinning_and_reports_no_ground()
    {
        WheelCollider[] wheels = null!; Rigidbody body = null!;
        using var h = HostFixture.InScene(_ => { (body, wheels) = Pieces.WheelBox(new Vector3(0, 50f, 0)); });
        // Without gravity the car hangs at its height, so the ground-free state does not depend on
        // how long the test runs.
        body.useGravity = false;
        wheels[0].motorTorque = 50f;
        h.Host.RunFrames(30);
        Assert.False(wheels[0].isGrounded);
        Assert.False(wheels[0].GetGroundHit(out _));
        Assert.True(wheels[0].rpm > 10f);
        // With no ground to push the wheel up, the suspension position is 0. Subtracting it from 1
        // compares that to three decimals.
        Assert.Equal(1f, 1f - Pieces.SuspensionPosition(wheels[0]), 3);
    }
}

public class WheelColliderHandlingTests
{
    [Fact]
    public void Car_turning_at_ten_metres_per_second_stays_on_its_wheels()
    {
        Rigidbody body = null!; WheelCollider[] wheels = null!;
        using var h = HostFixture.InScene(_ => { Pieces.Ground(2000f); (body, wheels) = Pieces.WheelBox(new Vector3(0, 0.55f, 0)); });
        h.Host.RunFor(TimeSpan.FromSeconds(0.5));
        body.velocity = new Vector3(0, 0, 10f);
        // steerAngle takes degrees: 0.3 rad is about 17.2°.
        float steer = 0.3f * Mathf.Rad2Deg;
        for (int i = 0; i < 180; i++)
        {
            wheels[0].steerAngle = wheels[1].steerAngle = steer;
            foreach (var w in wheels) w.motorTorque = 120f;
            h.Host.Step();
        }
        // The Y part of the up vector is the cosine of the tilt, so 0.9 allows the body to lean by
        // about 26° before it counts as tipping over.
        Assert.True(body.transform.up.Y > 0.9f, $"up {body.transform.up}");
        Assert.True(body.angularVelocity.Y > 0.5f, "turning right (positive yaw)");
        Assert.All(wheels, w => Assert.True(w.isGrounded));
    }

    /// <summary>
    /// The wheel is first seen grounded, so that the later false readings come from disabling it
    /// and not from a car that never landed.
    /// </summary>
    [Fact]
    public void Disabled_wheel_reports_no_ground_and_the_others_carry_the_body()
    {
        Rigidbody body = null!; WheelCollider[] wheels = null!;
        using var h = HostFixture.InScene(_ => { Pieces.Ground(); (body, wheels) = Pieces.WheelBox(new Vector3(0, 0.55f, 0)); });
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.True(wheels[0].isGrounded);
        wheels[0].enabled = false;
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        Assert.False(wheels[0].isGrounded);
        Assert.False(wheels[0].GetGroundHit(out _));
        // The three remaining wheels must share the whole mass between them. A disabled wheel that
        // kept its share would leave the sum short.
        Assert.Equal(body.mass, wheels[1].sprungMass + wheels[2].sprungMass + wheels[3].sprungMass, 1f);
        Assert.True(body.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Same_scene_twice_gives_the_same_motion()
    {
        // Each call builds a host and scene of its own and reads the position before the host is
        // disposed on return, so the second run starts with nothing from the first.
        Vector3 Run()
        {
            Rigidbody body = null!; WheelCollider[] wheels = null!;
            using var h = HostFixture.InScene(_ =>
            {
                Pieces.Ground();
                (body, wheels) = Pieces.WheelBox(new Vector3(0, 0.6f, 0));
                // Five loose boxes in a column, centres at heights 0.5 to 4.5, add contacts to the
                // scene whose solving order could make two runs differ.
                for (int i = 0; i < 5; i++) Pieces.Box(new Vector3(3, 0.5f + i, 10));
            });
            foreach (var w in wheels) w.motorTorque = 200f;
            wheels[0].steerAngle = wheels[1].steerAngle = 10f;
            h.Host.RunFor(TimeSpan.FromSeconds(3));
            return body.position;
        }
        // Equality is exact, with no tolerance, so even a rounding difference after three seconds
        // fails.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Each_wheel_finds_the_ground_a_ray_cast_from_it_finds()
    {
        Rigidbody body = null!; WheelCollider[] wheels = null!;
        using var h = HostFixture.InScene(_ =>
        {
            // A mesh ground whose diagonal seam runs under the front-left wheel, a trigger under the front-right
            // one, a box on an ignored layer under the rear-left one and a loose box under the rear-right one.
            Pieces.MeshGround();
            (body, wheels) = Pieces.WheelBox(new Vector3(1.8f, 0.5f, -0.3f));
            // A kinematic body stays where it was put, so the suspension cannot move the wheel
            // origins away from where the rays below start.
            body.isKinematic = true;
            // The spot at ground level below wheel i. The small boxes are 0.1 high and centred
            // 0.05 above it, so they stand on that level and reach 0.1 up.
            Vector3 Under(int i) => new Vector3(1.8f, 0f, -0.3f) + Pieces.WheelSpots[i];
            var trigger = new GameObject("Trigger");
            trigger.transform.position = Under(1) + new Vector3(0, 0.05f, 0);
            var tc = trigger.AddComponent<BoxCollider>();
            tc.size = new Vector3(0.6f, 0.1f, 0.6f);
            tc.isTrigger = true;
            var ignored = new GameObject("Ignored") { layer = 9 };
            ignored.transform.position = Under(2) + new Vector3(0, 0.05f, 0);
            ignored.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.1f, 0.6f);
            var loose = Pieces.Box(Under(3) + new Vector3(0, 0.05f, 0), mass: 5f, name: "Loose");
            loose.GetComponent<BoxCollider>()!.size = new Vector3(0.6f, 0.1f, 0.6f);
            loose.isKinematic = true;
            Engine.Physics.IgnoreLayerCollision(0, 9);
        });
        h.Host.Step(0.02);
        // In wheel order: the trigger under wheel 1 and the ignored box under wheel 2 must both be
        // looked through to the mesh, while the loose box under wheel 3 stops the search.
        string[] expected = ["MeshGround", "MeshGround", "MeshGround", "Loose"];
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            var origin = w.transform.TransformPoint(w.center);
            // The ray ends where the bottom of the tyre is with the suspension fully extended. The
            // ignored layer pair applies to collisions, so the ray leaves out layer 9 through its
            // mask, and triggers through its last argument.
            bool rayHit = Engine.Physics.Raycast(origin, -w.transform.up, out var ray, w.suspensionDistance + w.radius, Engine.Physics.DefaultRaycastLayers & ~(1 << 9), QueryTriggerInteraction.Ignore);
            Assert.True(rayHit, $"wheel {i}: the ray found nothing");
            Assert.True(w.GetGroundHit(out var hit), $"wheel {i} is not grounded");
            Assert.Equal(expected[i], hit.collider!.name);
            Assert.Same(ray.collider, hit.collider);
            Assert.True(Vector3.Distance(ray.point, hit.point) < 1e-5f, $"wheel {i}: {hit.point} against the ray's {ray.point}");
            Assert.True(Vector3.Distance(ray.normal, hit.normal) < 1e-5f);
        }
    }

}

public class WheelTemplateTests
{
    /// <summary>
    /// Wheels copied along with a car must bind to the copy's rigidbody. If they kept the
    /// template's or shared one, torque on the first car would move the wrong body or both.
    /// </summary>
    [Fact]
    public void Cars_instantiated_from_a_template_drive_on_their_own_bodies()
    {
        using var h = HostFixture.InScene(_ => Pieces.Ground());
        h.Host.Resources.RegisterTemplate("Prefabs/TestCar", () => Pieces.WheelBox(Vector3.Zero).body.gameObject);
        var template = Engine.Resources.Load<GameObject>("Prefabs/TestCar")!;
        Assert.True(template.IsTemplate);
        // The copies stand 10 m apart, so they cannot push each other and any motion of the second
        // would come from shared state.
        var a = EngineObject.Instantiate(template, new Vector3(-5, 0.6f, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(5, 0.6f, 0), Quaternion.Identity);
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        foreach (var w in a.GetComponentsInChildren<WheelCollider>()) w.motorTorque = 200f;
        h.Host.RunFor(TimeSpan.FromSeconds(1));
        var ra = a.GetComponent<Rigidbody>()!;
        var rbB = b.GetComponent<Rigidbody>()!;
        Assert.True(ra.velocity.Z > 1f, $"driven copy moves ({ra.velocity.Z})");
        Assert.True(rbB.velocity.Length() < 0.05f, "the other copy stays");
        Assert.All(b.GetComponentsInChildren<WheelCollider>(), w => Assert.Same(rbB, w.attachedRigidbody));
        Assert.Equal(1200f, rbB.mass);
        Assert.DoesNotContain(h.Host.Log, e => e.IsError);
    }
}

public class SprungMassTests
{
    /// <summary>
    /// Each wheel carries the mass times the other wheel's distance from the centre of mass, over
    /// the wheelbase. With the centre 0.5 m forward, the front gets 1000 * 1.75 / 2.5 = 700 kg and
    /// the rear 1000 * 0.75 / 2.5 = 300 kg.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f, 500f)]     // centre of mass midway: equal shares
    [InlineData(0.5f, 700f, 300f)]   // 0.5 m towards the front wheel of a 2.5 m wheelbase
    public void Two_wheels_in_line_share_the_mass_by_lever(float comForward, float front, float rear)
    {
        Rigidbody body = null!; WheelCollider[] wheels = new WheelCollider[2];
        using var h = HostFixture.InScene(_ =>
        {
            Pieces.Ground();
            var go = new GameObject("Bike");
            go.transform.position = new Vector3(0, 0.6f, 0);
            go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 2f);
            body = go.AddComponent<Rigidbody>();
            body.mass = 1000f;
            body.centerOfMass = new Vector3(0, 0, comForward);
            // Two wheels in line give no support sideways; without this lock the bike could roll
            // over.
            body.constraints = RigidbodyConstraints.FreezeRotationZ;
            for (int i = 0; i < 2; i++)
            {
                var w = new GameObject(i == 0 ? "F" : "R");
                w.transform.SetParent(go.transform, false);
                w.transform.localPosition = new Vector3(0, 0, i == 0 ? 1.25f : -1.25f);
                wheels[i] = w.AddComponent<WheelCollider>();
                wheels[i].radius = 0.35f;
            }
        });
        h.Host.RunFrames(3);
        Assert.Equal(front, wheels[0].sprungMass, 1f);
        Assert.Equal(rear, wheels[1].sprungMass, 1f);
    }
}
