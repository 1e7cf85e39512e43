/*
 * Exercises a car's switch between its own layers and the non-collision layer in a running scene.
 * Each test builds a Rig, which wraps a settled car with two extra children on layers of their
 * own, then calls ToggleLayer, in some cases arms StartLayerTimer, and moves simulated time on
 * with Run. Results are read from IsNonCollisionLayer and from the layers of the GameObjects
 * themselves. The Rig owns the car fixture, so each test disposes it through using.
 */
using Engine;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.Tests.Vehicle;

/// <summary>The continue-after-crash layer switch: non-colliding at once, colliding again once clear.</summary>
public class CarLayerTests
{
    /// <summary>A settled modern sedan with an AI sensor child and a hidden wreck-piece child.</summary>
    private sealed class Rig(CarFixture cars, GameObject sensor, GameObject hidden) : IDisposable
    {
        public CarController Car => cars.Car;
        public GameObject Sensor => sensor;
        public GameObject Hidden => hidden;

        public static Rig Start(Action? scene = null)
        {
            GameObject sensor = null!, hidden = null!;
            // The callback has to run inside CarFixture.Start, because the two locals it fills are
            // handed to the Rig straight afterwards.
            var cars = CarFixture.Start(before: car =>
            {
                sensor = new GameObject("Sensor") { layer = TestCars.AIDetectionLayer };
                sensor.transform.SetParent(car.transform, false);
                hidden = new GameObject("Hidden") { layer = TestCars.DestroyObjectLayer };
                hidden.transform.SetParent(car.transform, false);
                hidden.SetActive(false);
            }, scene: scene, settle: true);
            return new Rig(cars, sensor, hidden);
        }

        /// <summary>
        /// Stops 0.1 ms short of the requested time, so a float that rounds slightly upward, such
        /// as 1.2f, cannot reach past the intended moment.
        /// </summary>
        public void Run(float seconds) => cars.Run(seconds - 1e-4f);

        /// <summary>
        /// Searches the hierarchy again on each enumeration and skips inactive objects, which keeps
        /// Hidden out of the layer checks.
        /// </summary>
        public IEnumerable<GameObject> Active => Car.GetComponentsInChildren<Transform>().Select(t => t.gameObject);

        public void Dispose() => cars.Dispose();
    }

    /// <summary>
    /// A trigger overlaps the car without pushing it, so the car stays put while its space counts
    /// as occupied.
    /// </summary>
    private static GameObject Block(Vector3 at)
    {
        var go = new GameObject("Wall") { layer = TestCars.ObstacleLayer };
        go.transform.position = at;
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 3f, 1f);
        box.isTrigger = true;
        return go;
    }

    [Fact]
    public void Toggling_twice_on_a_clear_car_returns_every_object_to_its_own_layer()
    {
        using var rig = Rig.Start();
        // ToDictionary runs the query at once, so this keeps the layers from before the first
        // toggle.
        var own = rig.Active.ToDictionary(g => g, g => g.layer);
        Assert.Contains(own.Values, l => l == TestCars.AIDetectionLayer);
        Assert.Equal(TestCars.VehicleLayer, rig.Car.OriginalLayer);

        rig.Car.ToggleLayer();
        Assert.True(rig.Car.IsNonCollisionLayer);
        Assert.All(rig.Active, g => Assert.Equal(TestCars.NonCollisionLayer, g.layer));
        Assert.Equal(TestCars.DestroyObjectLayer, rig.Hidden.layer); // inactive objects are left alone

        rig.Car.ToggleLayer();
        Assert.False(rig.Car.IsNonCollisionLayer);
        Assert.All(own, p => Assert.Equal(p.Value, p.Key.layer));
        Assert.Equal(TestCars.AIDetectionLayer, rig.Sensor.layer);
    }

    [Fact]
    public void A_blocked_car_stays_non_colliding_and_rechecks_until_it_is_clear()
    {
        GameObject wall = null!;
        using var rig = Rig.Start(() => wall = Block(new Vector3(0, 1f, 0)));
        rig.Car.ToggleLayer();
        rig.Car.ToggleLayer();
        // The second toggle was refused because of the wall, and 1.2 s of rechecks must not change
        // that.
        Assert.True(rig.Car.IsNonCollisionLayer);
        rig.Run(1.2f);
        Assert.True(rig.Car.IsNonCollisionLayer);

        wall.transform.position = new Vector3(30f, 1f, 0);
        // With the wall 30 m aside, a recheck has to come within 0.6 s.
        rig.Run(0.6f);
        Assert.False(rig.Car.IsNonCollisionLayer);
        Assert.Equal(TestCars.VehicleLayer, rig.Car.gameObject.layer);
        Assert.Equal(TestCars.AIDetectionLayer, rig.Sensor.layer);
    }

    [Fact]
    public void The_timer_collides_the_car_again_after_3_s()
    {
        using var rig = Rig.Start();
        rig.Car.ToggleLayer();
        rig.Car.StartLayerTimer();
        // Samples at 2.8 s and 3.2 s bracket the 3 s deadline.
        rig.Run(2.8f);
        Assert.True(rig.Car.IsNonCollisionLayer);
        rig.Run(0.4f);
        Assert.False(rig.Car.IsNonCollisionLayer);
        Assert.Equal(TestCars.VehicleLayer, rig.Car.gameObject.layer);
    }

    [Fact]
    public void A_timer_that_fires_on_a_colliding_car_leaves_it_colliding()
    {
        using var rig = Rig.Start();
        rig.Car.ToggleLayer();
        rig.Car.StartLayerTimer();
        rig.Car.ToggleLayer(); // back at once, before the timer runs out
        Assert.False(rig.Car.IsNonCollisionLayer);
        // Runs past the deadline: a timer that toggled blindly would make the car non-colliding
        // here.
        rig.Run(3.5f);
        Assert.False(rig.Car.IsNonCollisionLayer);
        Assert.Equal(TestCars.VehicleLayer, rig.Car.gameObject.layer);
    }

    [Fact]
    public void A_second_continue_within_3_s_still_ends_colliding()
    {
        using var rig = Rig.Start();
        rig.Car.ToggleLayer();
        rig.Car.StartLayerTimer();
        // The first timer is armed at 0 s and due at 3 s, the second armed at 1 s and due at 4 s.
        // The runs end at 1 s, 3.5 s and 4.5 s, so each timer fires in a run of its own.
        rig.Run(1f);
        rig.Car.ToggleLayer(); // clear: colliding again
        rig.Car.ToggleLayer(); // the second continue
        rig.Car.StartLayerTimer();
        rig.Run(2.5f); // the first timer fires on a non-colliding car
        rig.Run(1f);   // the second one on a colliding car
        Assert.False(rig.Car.IsNonCollisionLayer);
        Assert.All(rig.Active.Where(g => g != rig.Sensor.gameObject), g => Assert.NotEqual(TestCars.NonCollisionLayer, g.layer));
    }
}
