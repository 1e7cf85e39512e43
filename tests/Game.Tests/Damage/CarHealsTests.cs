/*
 * Checks how wheel, body and engine damage combine into a single car health between 0 and 1 and
 * which events follow from it. The nested rig starts a vehicle, initialises a health component on
 * it and counts the events; the last two tests build their cars by hand to add an engine or leave
 * out the damage model. Damage enters through parts, through AddDamage or through the body figure,
 * and the tests compare the combined figure and the counts.
 */
using Engine;
using Game.Cars;
using Game.Tests.Vehicle;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.Tests.Damage;

/// <summary>The car's one health figure, its half-health and death events and the guard after a repair.</summary>
public class CarHealsTests
{
    /// <summary>The kit's vehicle with a health whose events are counted.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly VehicleFixture vehicle;
        public readonly CarHeals Heals;
        public readonly List<float> Changes = new();
        public int Dies, Halves, Restores;

        private Rig(VehicleFixture vehicle)
        {
            this.vehicle = vehicle;
            vehicle.Host.RunFrames(2);
            Heals = new GameObject("CarHeals").AddComponent<CarHeals>();
            Heals.transform.SetParent(Car.transform, false);
            Heals.Init(Car);
            // Subscribed after Init, so reports raised during the set-up are not counted.
            Heals.OnHealChange += Changes.Add;
            Heals.OnCarDie += _ => Dies++;
            Heals.OnCarHalfHealth += () => Halves++;
            Heals.OnCarRestore += () => Restores++;
        }

        public HostFixture Test => vehicle.Test;
        public VehicleController Car => vehicle.Car;
        public VehicleDamageController Damage => vehicle.Damage;

        /// <summary>
        /// Smooth restoring is switched off so that a repair is finished when the call returns and
        /// its events can be checked at once.
        /// </summary>
        public static Rig Start(Action<VehicleController>? edit = null) => new(VehicleFixture.Start(d => d.SmoothMeshRestore = false, edit));

        /// <summary>
        /// Gives the damage model and the health the same body figure, without needing a hit.
        /// </summary>
        public void Body(float value)
        {
            Damage.BodyHealth = value;
            Heals.GetBodyHealth(value);
        }

        public void Dispose() => vehicle.Dispose();
    }

    /// <summary>
    /// The limit itself belongs to the wreck: 0.05 becomes 0 and raises one death, while 0.06 is
    /// reported as it is. The wheels are whole, so the body is the lowest figure here.
    /// </summary>
    [Theory]
    [InlineData(0.06f, 0.06f, 0)]
    [InlineData(0.05f, 0f, 1)]
    [InlineData(0.4f, 0.4f, 0)]
    public void Health_at_or_below_five_percent_counts_as_zero_and_wrecks_the_car(float body, float reported, int dies)
    {
        using var rig = Rig.Start();
        rig.Body(body);
        Assert.Equal(reported, rig.Heals.carHealth, 5);
        Assert.Equal(reported, rig.Changes[^1], 5);
        Assert.Equal(dies, rig.Dies);
    }

    [Fact]
    public void Half_health_is_announced_once_and_every_part_event_reports_the_figure()
    {
        using var rig = Rig.Start();
        rig.Body(0.5f);
        rig.Body(0.5f);
        rig.Body(0.3f);
        Assert.Equal([0.5f, 0.5f, 0.3f], rig.Changes);
        // The repair brings the car back above half, yet dropping to 0.2 does not announce half
        // health again: HalfHealthSent stays set.
        rig.Damage.ForceRestoreCar(1f);
        rig.Body(0.2f);
        Assert.Equal(1, rig.Halves);
        Assert.True(rig.Heals.HalfHealthSent);
    }

    [Fact]
    public void The_lowest_of_drive_wheels_other_wheels_and_body_is_the_car_health()
    {
        using var rig = Rig.Start();
        // The wheel is left at 0.6, and the mean with its undamaged partner is (0.6 + 1) / 2 =
        // 0.8.
        rig.Car.Wheels[0].SetDamage(40f);
        Assert.Equal(0.8f, rig.Heals.carHealth, 4);
        // This wheel belongs to the other pair, whose mean becomes (1 + 0.2) / 2 = 0.6. In the
        // same pair as the first it would have given (0.6 + 0.2) / 2 = 0.4.
        rig.Car.Wheels[3].SetDamage(80f);
        Assert.Equal(0.6f, rig.Heals.carHealth, 4);
        rig.Body(0.7f);
        Assert.Equal(0.6f, rig.Heals.carHealth, 4);
    }

    [Fact]
    public void A_car_of_drive_wheels_only_uses_their_mean_twice_and_a_car_without_wheels_counts_them_whole()
    {
        using (var rig = Rig.Start(car => { foreach (var w in car.Wheels) w.DriveWheel = true; }))
        {
            // One wheel at 0.2 among four gives (0.2 + 3) / 4 = 0.8. No wheel is left for the
            // second group, which must not pull the result to zero or divide by nothing.
            rig.Car.Wheels[0].SetDamage(80f);
            Assert.Equal(0.8f, rig.Heals.carHealth, 4);
        }
        using (var rig = Rig.Start(car => car.Wheels = []))
        {
            // An empty wheel list counts as full health, so the body alone decides the figure.
            Assert.Equal(1f, rig.Heals.carHealth);
            rig.Body(0.9f);
            Assert.Equal(0.9f, rig.Heals.carHealth, 4);
        }
    }

    [Fact]
    public void Without_an_engine_part_damage_reaches_the_wheels_only_and_the_wreck_is_still_announced()
    {
        using var rig = Rig.Start();
        rig.Heals.AddDamage(3f);
        // Each of the four wheels takes the 3 points and reports its own change, hence four
        // entries and 97 left on each.
        Assert.Equal(4, rig.Changes.Count);
        Assert.All(rig.Car.Wheels, w => Assert.Equal(97f, w.Health));
        VehicleController? dead = null;
        rig.Heals.OnCarDie += c => dead = c;
        rig.Body(0f);
        Assert.Same(rig.Car, dead);
        Assert.Equal(1, rig.Dies);
    }

    [Fact]
    public void A_second_death_within_the_guard_after_a_repair_waits_and_is_raised_when_the_guard_ends()
    {
        using var rig = Rig.Start();
        rig.Body(0f);
        Assert.Equal(1, rig.Dies);
        rig.Damage.ForceRestoreCar(1f);
        Assert.Equal(1, rig.Restores);
        // One second after the repair the guard still holds, so the car is marked as destroyed
        // while its event is kept back. At 3.2 s after the repair the guard is over and the event
        // has been raised.
        rig.Test.Host.RunFor(TimeSpan.FromSeconds(1));
        rig.Body(0f);
        Assert.Equal(1, rig.Dies);
        Assert.True(rig.Heals.IsDestroyed);
        rig.Test.Host.RunFor(TimeSpan.FromSeconds(2.2));
        // The car stood at zero when the guard ended: it is wrecked then, without waiting for another hit.
        Assert.Equal(2, rig.Dies);
    }

    [Fact]
    public void Burning_damages_the_engine_first_then_each_wheel()
    {
        using var test = TestCars.Host(_ => { });
        var car = TestCars.KitCar(Vector3.Zero, TestCars.Config(CarType.ModernSedan));
        var engine = new GameObject("Engine").AddComponent<DamageableObject>();
        // The engine is attached and assigned before the car is switched on, so it is in place
        // when the car starts.
        engine.transform.SetParent(car.transform, false);
        car.EngineDamageableObject = engine;
        car.gameObject.SetActive(true);
        test.Frames(2);
        var heals = new GameObject("CarHeals").AddComponent<CarHeals>();
        heals.Init(car);
        var order = new List<string>();
        engine.OnChangeHealthAction += _ => order.Add("engine");
        foreach (var w in car.Wheels) w.OnChangeHealthAction += _ => order.Add(w.name);
        int changes = 0;
        heals.OnHealChange += _ => changes++;
        heals.AddDamage(3f);
        // One report from the engine and four from the wheels, in the order recorded below.
        Assert.Equal(5, changes);
        Assert.Equal(["engine", "FL", "FR", "RL", "RR"], order);
        Assert.Equal(0.97f, heals.engineHealPercent, 4);

        int dies = 0;
        heals.OnCarDie += c => { dies++; Assert.Same(car, c); };
        // Together with the 3 points of burning this makes 99 of 100. The remaining 0.01 is below
        // five percent and wrecks the car, and the wreck leaves the engine dead as well.
        engine.SetDamage(96f);
        Assert.Equal(1, dies);
        Assert.True(engine.IsDead);
    }

    [Fact]
    public void A_car_without_a_damage_model_keeps_its_starting_body_figure_and_its_repair_says_so()
    {
        using var test = TestCars.VehicleHost(_ => TestCars.FlatGround());
        var car = TestCars.Vehicle(new Vector3(0, 0.6f, 0));
        test.Host.RunFrames(2);
        var heals = new GameObject("CarHeals").AddComponent<CarHeals>();
        // Set before Init, because without a damage model nothing reports a body figure that would
        // replace it.
        heals.bodyHealthPercent = 0.8f;
        heals.Init(car);
        Assert.Equal(0.8f, heals.carHealth, 4);
        car.RestoreVehicle();
        Assert.Contains(test.Host.Log, l => l.IsError && l.Message.Contains("VehicleDamageController component not found"));
        // The wheel drops to 0.9 and its pair to 0.95, both above the body's 0.8, so the lowest
        // figure does not move.
        car.Wheels[0].SetDamage(10f);
        Assert.Equal(0.8f, heals.carHealth, 4);
    }
}
