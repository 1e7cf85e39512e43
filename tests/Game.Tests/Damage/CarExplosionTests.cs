using Engine;
using Game.Cars;
using Game.Tests.Vehicle;
using Tarvo;

namespace Game.Tests.Damage;

/// <summary>The wreck's explosion: which objects fly off, the jump, and the removal.</summary>
public class CarExplosionTests
{
    private sealed class Rig : IDisposable
    {
        public SceneTestHost Test = null!;
        public VehicleController Car = null!;
        public CarHeals Heals = null!;
        public CarExplosion Explosion = null!;

        public static Rig Start(Action<VehicleController>? edit = null, Action<CarExplosion>? tune = null)
        {
            var r = new Rig();
            r.Test = VehicleKit.Host(_ =>
            {
                VehicleKit.Ground();
                r.Car = VehicleKit.Car(new Vector3(0, 0.6f, 0));
                r.Car.gameObject.AddComponent<VehicleDamageController>();
                edit?.Invoke(r.Car);
            });
            r.Test.Host.RunFor(TimeSpan.FromSeconds(1));
            r.Heals = new GameObject("CarHeals").AddComponent<CarHeals>();
            r.Heals.transform.SetParent(r.Car.transform, false);
            r.Heals.Init(r.Car);
            var fx = new GameObject("Explosion");
            fx.transform.SetParent(r.Car.transform, false);
            r.Explosion = fx.AddComponent<CarExplosion>();
            r.Explosion.Init();
            tune?.Invoke(r.Explosion);
            return r;
        }

        public void Wreck()
        {
            var d = Car.GetComponent<VehicleDamageController>()!;
            d.BodyHealth = 0f;
            Heals.GetBodyHealth(0f);
        }

        public void Dispose() => Test.Dispose();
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
        rig.Test.Host.RunFor(TimeSpan.FromSeconds(10));
        Assert.Equal(1, dies);
        Assert.All(rig.Explosion.rigidBodyObjects, p => Assert.Same(rig.Car.transform, p.transform.parent));
        Assert.True(rig.Car.gameObject != null);
    }

    [Fact]
    public void A_car_without_named_pieces_jumps_but_stays_and_a_name_found_at_several_depths_gives_several_pieces()
    {
        using (var rig = Rig.Start(tune: e => { e.rigidBodyObjectNames = ["Nothing"]; e.Init(); }))
        {
            Assert.Empty(rig.Explosion.rigidBodyObjects);
            rig.Wreck();
            rig.Test.Host.RunFrames(1);
            Assert.True(rig.Car.RB.velocity.Y > 4f);
            rig.Test.Host.RunFor(TimeSpan.FromSeconds(10));
            Assert.True(rig.Car.gameObject != null);
        }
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
