/*
 * Checks a vehicle's measured size, motion state, reset, grounding and visibility in a running
 * host, and the self-removal of helper components. Cars are built in the scene callback and stored
 * in outer locals, which are filled by the time the host is returned. Most tests then set a
 * velocity, a camera or a mass, advance the host and read the controller's properties. Tests that
 * need free motion place the car 50 m up with no ground; the others lay flat ground first.
 */
using Engine;
using Tarvo;

namespace Game.Tests.Vehicle;

public class VehicleControllerTests
{
    /// <summary>
    /// Compares by distance, so small rounding errors pass, and prints both vectors on failure.
    /// </summary>
    private static void Near(Vector3 a, Vector3 b, float eps = 1e-3f) => Assert.True(Vector3.Distance(a, b) < eps, $"{a} vs {b}");

    [Fact]
    public void Bounds_size_and_detection_box_do_not_depend_on_the_spawn_rotation()
    {
        VehicleController upright = null!, turned = null!;
        // A turn of 37 degrees would enlarge a box aligned to the world axes, so equal extents
        // show that the bounds are taken in the vehicle's own space.
        var rot = Mathf.Euler(0, 37, 0);
        using var t = TestCars.VehicleHost(_ =>
        {
            TestCars.FlatGround();
            upright = TestCars.Vehicle(new Vector3(0, 0.6f, 0));
            turned = TestCars.Vehicle(new Vector3(10, 0.6f, 0), rotation: rot);
        });
        // The cars stand 10 m apart, so equal centres mean that the centre is relative to the
        // vehicle.
        Near(upright.Bounds.center, turned.Bounds.center);
        Near(upright.Bounds.extents, turned.Bounds.extents);
        Assert.Equal(upright.Size, turned.Size, 3);
        // The body view (4.2 m) is the largest dimension; the wheels sit inside its length.
        Assert.Equal(4.2f, upright.Size, 2);
        Assert.True(Mathf.Angle(rot, turned.transform.rotation) < 0.01f);
        var box = turned.transform.Find("Collider for AI detection")!.GetComponent<BoxCollider>()!;
        Assert.True(box.isTrigger);
        // Extents are half sizes, hence the doubling.
        Near(turned.Bounds.extents * 2, box.size);
        Near(turned.Bounds.center, box.center);
        // Without given views, exactly one renderer, the largest, decides visibility.
        Assert.Single(upright.BaseViews);
        Assert.Equal("Body", upright.BaseViews[0].name);
    }

    [Fact]
    public void Sizes_for_the_camera_count_the_offset_twice()
    {
        VehicleController car = null!;
        using var t = TestCars.VehicleHost(_ => { TestCars.FlatGround(); car = TestCars.Vehicle(new Vector3(0, 0.6f, 0)); car._sizeOffSet = 0.5f; });
        // Size includes the offset once, 4.2 + 0.5 = 4.7, and the camera size twice, 4.2 + 2 * 0.5
        // = 5.2.
        Assert.Equal(4.7f, car.Size, 2);
        Assert.Equal(5.2f, car.sizeForCamera, 2);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0)]       // at rest
    [InlineData(0f, 0.5f, 0f, 0)]     // slow vertical motion: angle 0, below 1 m/s
    [InlineData(0f, 5f, 0f, 1)]       // falling fast: no flat speed, angle 0 counts as forwards
    [InlineData(0f, 0f, 8f, 1)]       // forwards
    [InlineData(0f, 0f, -8f, -1)]     // backwards
    [InlineData(8f, 0f, 0f, -1)]      // exactly sideways counts as backwards
    public void Direction_and_velocity_angle(float vx, float vy, float vz, int direction)
    {
        VehicleController car = null!;
        using var t = TestCars.VehicleHost(_ => car = TestCars.Vehicle(new Vector3(0, 50f, 0)));
        // The first step lets the car start up. Gravity is then switched off and the velocity
        // overwritten, so the second step sees just the given motion.
        t.Host.Step(0.02);
        car.RB.useGravity = false;
        car.RB.velocity = new Vector3(vx, vy, vz);
        t.Host.Step(0.02);
        Assert.Equal(direction, car.VehicleDirection);
        if (vx > 0) Assert.Equal(90f, car.VelocityAngle, 0);
        if (vx == 0 && vz == 0) Assert.Equal(0f, car.VelocityAngle);
        // Straight backwards may come out as 180 or -180, so the sign is dropped.
        if (vz < 0) Assert.Equal(180f, MathF.Abs(car.VelocityAngle), 0);
        Assert.False(car.VehicleIsGrounded);
    }

    /// <summary>
    /// The heavier push starts at exactly 5000 kg, so the two cases sit on either side of that
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(5000f, 8000f)]
    [InlineData(4999f, 5000f)]
    public void Reset_pushes_up_harder_for_heavy_vehicles(float mass, float push)
    {
        VehicleController car = null!;
        using var t = TestCars.VehicleHost(_ => car = TestCars.Vehicle(new Vector3(0, 50f, 0), mass));
        t.Host.Step(0.02);
        car.RB.useGravity = false;
        // Clears the speed gained in the first step, so that what is read later comes from the
        // reset alone.
        car.RB.velocity = Vector3.Zero;
        int before = 0, after = 0;
        car.BeforeResetVehicleAction += () => before++;
        car.AfterResetVehicleAction += () => after++;
        car.ResetVehicle();
        // The push acts as an impulse and is read without another step: 8000 / 5000 = 1.6 m/s, and
        // 5000 / 4999 is about 1 m/s.
        Assert.Equal(push / mass, car.RB.velocity.Y, 2);
        Assert.Equal(5f, car.RB.angularVelocity.Y, 2);
        Assert.Equal((1, 1), (before, after));
        Assert.Contains(t.Host.Log, l => l.Message == "ResetVehicle");
    }

    [Fact]
    public void A_car_settles_on_its_wheels_and_reports_grounded()
    {
        VehicleController car = null!;
        using var t = TestCars.VehicleHost(_ => { TestCars.FlatGround(); car = TestCars.Vehicle(new Vector3(0, 0.7f, 0)); });
        // The car is dropped from slightly above its resting height, and two seconds let the
        // springs come to rest before the speed is checked.
        t.Host.RunFor(TimeSpan.FromSeconds(2));
        Assert.True(car.VehicleIsGrounded);
        Assert.True(car.CurrentSpeed < 0.05f);
        Assert.Equal(new Vector3(0, 0.1f, 0), car.RB.centerOfMass);
        Assert.All(car.Wheels, w => Assert.InRange(w.SuspensionPos, 0.2f, 0.8f));
        Assert.DoesNotContain(t.Host.Log, l => l.IsError);
    }

    [Fact]
    public void Helpers_without_their_neighbour_remove_themselves()
    {
        using var t = TestCars.VehicleHost(_ => { });
        var lone = new GameObject("lone");
        var com = lone.AddComponent<SetCOMRB>();
        var aero = lone.AddComponent<AerodynamicForce>();
        var wheel = new GameObject("F").AddComponent<Wheel>();
        // Each helper logs what it lacks and destroys itself. The frames give that time to happen,
        // after which the references convert to false.
        t.Host.RunFrames(2);
        Assert.False(com);
        Assert.False(aero);
        Assert.False(wheel);
        Assert.Contains(t.Host.Log, l => l.Message == "[lone.SetCOMRB] Without Rigidbody");
        Assert.Contains(t.Host.Log, l => l.Message == "VehicleController not found");
        Assert.Contains(t.Host.Log, l => l.Message == "[Wheel] Parents without CarController");
    }

    [Fact]
    public void Visibility_follows_the_cameras_and_is_polled_at_most_every_half_second()
    {
        VehicleController car = null!;
        Camera cam = null!;
        using var t = TestCars.VehicleHost(_ =>
        {
            TestCars.FlatGround();
            car = TestCars.Vehicle(new Vector3(0, 0.6f, 0));
            var go = new GameObject("cam") { tag = "MainCamera" };
            // With its default rotation the camera looks along +Z, from z = -10 towards the car at
            // the origin.
            go.transform.position = new Vector3(0, 2, -10);
            cam = go.AddComponent<Camera>();
        });
        t.Host.Step();
        Assert.True(car.VehicleIsVisible);
        cam.transform.rotation = Mathf.Euler(0, 180, 0); // looking away
        t.Host.RunFor(TimeSpan.FromSeconds(0.2));
        Assert.True(car.VehicleIsVisible); // the cached answer
        // The total since the turn is now 0.6 s, past the half-second polling interval, so a fresh
        // answer is due.
        t.Host.RunFor(TimeSpan.FromSeconds(0.4));
        Assert.False(car.VehicleIsVisible);
    }
}
