/*
 * Drives a car to zero health and watches what its explosion does to the pieces and to the car
 * itself. The nested rig starts a vehicle, lets it settle, hangs a health component and an
 * explosion under it and initialises them in that order. Tests tune the explosion, call Wreck and
 * run the host forward, since the jump shows after one frame and the removal after seconds.
 */
using Engine;
using Game.Cars;
using Game.Tests.Vehicle;
using Tarvo;

namespace Game.Tests.Damage;

/// <summary>The wreck's explosion: which objects fly off, the jump, and the removal.</summary>
public class CarExplosionTests
{
    /// <summary>The kit's vehicle with a health and an explosion, settled for 1 s.</summary>
    private sealed class Rig(VehicleFixture vehicle, CarHeals heals, CarExplosion explosion) : IDisposable
    {
        public HostFixture Test => vehicle.Test;
        public VehicleController Car => vehicle.Car;
        public CarHeals Heals => heals;
        public CarExplosion Explosion => explosion;

        public static Rig Start(Action<VehicleController>? edit = null, Action<CarExplosion>? tune = null)
        {
            var vehicle = VehicleFixture.Start(edit: edit);
            vehicle.Host.RunFor(TimeSpan.FromSeconds(1));
            var heals = new GameObject("CarHeals").AddComponent<CarHeals>();
            heals.transform.SetParent(vehicle.Car.transform, false);
            heals.Init(vehicle.Car);
            var fx = new GameObject("Explosion");
            fx.transform.SetParent(vehicle.Car.transform, false);
            var explosion = fx.AddComponent<CarExplosion>();
            explosion.Init();
            // Tuning runs after Init, so a test that changes the piece names has to call Init
            // again to have them searched anew.
            tune?.Invoke(explosion);
            return new Rig(vehicle, heals, explosion);
        }

        public void Wreck()
        {
            // Sets the figure directly and then passes it on by hand, so the car reaches zero
            // without a collision that could push it and disturb the jump measurement.
            vehicle.Damage.BodyHealth = 0f;
            Heals.GetBodyHealth(0f);
        }

        public void Dispose() => vehicle.Dispose();
    }

    [Fact]
    public void The_wheels_fly_off_as_dead_free_bodies_the_car_jumps_and_all_is_removed_after_the_delay()
    {
        using var rig = Rig.Start();
        Assert.Equal(["RL", "FL", "FR", "RR"], rig.Explosion.rigidBodyObjects.Select(o => o.name));
        rig.Wreck();
        rig.Test.Host.RunFrames(1);
        Assert.True(rig.Car.RB.velocity.Y > 4f, $"the car rises at {rig.Car.RB.velocity.Y} m/s");
        foreach (var piece in rig.Explosion.rigidBodyObjects)
        {
            Assert.Null(piece.transform.parent);
            Assert.NotNull(piece.GetComponent<Rigidbody>());
            Assert.False(piece.GetComponent<Wheel>()!.enabled);
            Assert.False(piece.GetComponent<WheelCollider>()!.enabled);
        }
        // The car is still there after 7.5 s and gone after 9.5 s, which brackets the removal
        // delay without fixing its exact value.
        rig.Test.Host.RunFor(TimeSpan.FromSeconds(7.5));
        Assert.True(rig.Car.gameObject != null);
        rig.Test.Host.RunFor(TimeSpan.FromSeconds(2));
        Assert.True(rig.Car.gameObject == null);
    }

    [Fact]
    public void With_the_explosion_off_the_car_dies_without_effect()
    {
        using var rig = Rig.Start(tune: e => e.explosionOnCarDie = false);
        int dies = 0;
        rig.Heals.OnCarDie += _ => dies++;
        rig.Wreck();
        // Ten seconds is longer than the first test needs to see the car removed, so a removal
        // would have happened by now.
        rig.Test.Host.RunFor(TimeSpan.FromSeconds(10));
        Assert.Equal(1, dies);
        Assert.All(rig.Explosion.rigidBodyObjects, p => Assert.Same(rig.Car.transform, p.transform.parent));
        Assert.True(rig.Car.gameObject != null);
    }

    [Fact]
    public void A_car_without_named_pieces_jumps_but_stays_and_a_name_found_at_several_depths_gives_several_pieces()
    {
        // A name that matches nothing leaves the piece list empty. The jump still happens, but the
        // car is not removed.
        using (var rig = Rig.Start(tune: e => { e.rigidBodyObjectNames = ["Nothing"]; e.Init(); }))
        {
            Assert.Empty(rig.Explosion.rigidBodyObjects);
            rig.Wreck();
            rig.Test.Host.RunFrames(1);
            Assert.True(rig.Car.RB.velocity.Y > 4f);
            rig.Test.Host.RunFor(TimeSpan.FromSeconds(10));
            Assert.True(rig.Car.gameObject != null);
        }
        // The edit runs while the vehicle is being built, before the explosion's Init, so both
        // objects exist when the names are looked up: one directly under the car, the other one
        // level deeper.
        using (var rig = Rig.Start(car =>
        {
            var a = new GameObject("Hood");
            a.transform.SetParent(car.transform, false);
            var b = new GameObject("Hood");
            b.transform.SetParent(car.transform.Find("Body"), false);
        }))
        {
            Assert.Equal(2, rig.Explosion.rigidBodyObjects.Count(o => o.name == "Hood"));
        }
    }
}
