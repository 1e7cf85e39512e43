using Content.Cars;

using Engine;
using Engine.Scenes;

using Infrastructure.StaticData;
using Tarvo;

namespace Content.Tests.Vehicles;

/// <summary>
/// Catalogue cars parked on a street, as the city levels and the render benchmark place them: they settle on their
/// springs, come to rest and then stand exactly still (so their draw batches stay joined and they cost next to
/// nothing), until something hits them or a driver takes the wheel, when they react at once.
/// </summary>
public sealed class ParkedCarRestTests
{
    private static readonly string[] Parked = ["CityHatch", "CityBus", "SportHatch"];
    private const double Frame = 1.0 / 60;

    private static (HostFixture test, List<GameObject> cars) Street()
    {
        var test = new HostFixture(label: "parked");
        GameContent.Install(test.Host);
        test.Scene("Street", _ =>
        {
            var street = new GameObject("Street");
            street.transform.position = new Vector3(0, -0.5f, 20);
            street.transform.localScale = new Vector3(16, 1, 80);
            street.AddComponent<BoxCollider>();
            street.AddComponent<ObjectGroundEntity>().GroundType = GroundType.Asphalt;
            EngineObject.Instantiate(Resources.Load<GameObject>(Content.Vehicles.VehicleContent.GroundDetectionPath)!).name = "GroundDetection";
            for (int i = 0; i < Parked.Length; i++)
            {
                var template = Resources.Load<GameObject>(CarModels.TemplatePath(Parked[i]))!;
                EngineObject.Instantiate(template, new Vector3(-4f + 4f * i, 0.1f, 6f), Quaternion.Identity).name = Parked[i];
            }
        });
        test.Start("Street");
        var cars = SceneManager.GetActiveScene().GetRootGameObjects().Where(r => r.GetComponent<CarModelInfo>() is not null).ToList();
        Assert.Equal(Parked, cars.Select(c => c.name));
        return (test, cars);
    }

    /// <summary>Every transform of the car (body, wheels, wheel views, parts), local pose, exactly.</summary>
    private static List<(Vector3, Quaternion)> Pose(GameObject car)
        => car.GetComponentsInChildren<Transform>().Select(t => (t.localPosition, t.localRotation)).ToList();

    private static void RunUntilAllRest(HostFixture test, List<GameObject> cars)
    {
        // Dropped from 10 cm, a car settles on its springs and comes to rest in well under three seconds.
        for (int f = 0; f < 180 && !cars.All(c => c.GetComponent<Rigidbody>()!.IsSleeping()); f++) test.Host.Step(Frame);
        Assert.All(cars, c => Assert.True(c.GetComponent<Rigidbody>()!.IsSleeping(), $"{c.name} is not at rest after 3 s"));
    }

    [Fact]
    public void Parked_cars_come_to_rest_and_then_stand_exactly_still()
    {
        var (test, cars) = Street();
        using var _ = test;
        RunUntilAllRest(test, cars);
        var start = cars.Select(c => (c.transform.position, c.transform.rotation)).ToList();
        var poses = cars.Select(Pose).ToList();
        for (int f = 0; f < 180; f++)
        {
            test.Host.Step(Frame);
            for (int i = 0; i < cars.Count; i++)
            {
                Assert.True(cars[i].GetComponent<Rigidbody>()!.IsSleeping(), $"{cars[i].name} woke at frame {f} with nothing near");
                Assert.True(poses[i].SequenceEqual(Pose(cars[i])), $"{cars[i].name}: a part moved at frame {f}");
            }
        }
        foreach (var (car, i) in cars.Select((c, i) => (c, i)))
        {
            // At rest where it settled: on its wheels, upright, not rolled away.
            Assert.True(Vector3.Distance(car.transform.position, start[i].position) == 0f);
            Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, car.transform.rotation), Vector3.UnitY) > 0.999f, $"{car.name} is not upright");
            Assert.All(car.GetComponentsInChildren<Wheel>(), w => Assert.True(w.IsGrounded && w.RPM == 0f, $"{car.name}/{w.name}: grounded {w.IsGrounded}, rpm {w.RPM}"));
        }
        Assert.DoesNotContain(test.Host.Log, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_resting_car_wakes_when_hit_and_the_car_far_from_it_rests_on()
    {
        var (test, cars) = Street();
        using var _ = test;
        RunUntilAllRest(test, cars);
        var car = cars[0];
        var body = car.GetComponent<Rigidbody>()!;
        var start = car.transform.position;
        // A 400 kg crate thrown at the car's left flank at 8 m/s.
        var crate = Pieces.Box(start + new Vector3(-3.5f, 0.8f, 0f), mass: 400f, size: 0.8f, name: "Crate");
        crate.useGravity = false;
        crate.velocity = new Vector3(8f, 0f, 0f);
        int woke = -1;
        for (int f = 0; f < 60 && woke < 0; f++)
        {
            test.Host.Step(Frame);
            if (!body.IsSleeping()) woke = f;
        }
        // The crate covers the 2.6 m to the flank in about 20 frames.
        Assert.InRange(woke, 10, 30);
        test.Host.RunFor(TimeSpan.FromSeconds(0.5));
        var moved = car.transform.position - start;
        Assert.True(moved.X > 0.05f, $"the hit pushed the car by {moved}");
        Assert.True(cars[2].GetComponent<Rigidbody>()!.IsSleeping(), $"{cars[2].name}, 8 m away, woke too");
        Assert.DoesNotContain(test.Host.Log, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_driven_car_standing_with_its_engine_running_rests_and_wakes_with_the_first_drive_torque()
    {
        using var f = CarFixture.Start(CarType.CityHatch);
        var body = f.Car.RB;
        int rested = -1;
        for (int i = 0; i < 150 && rested < 0; i++)
        {
            f.Host.Step(0.02);
            if (body.IsSleeping()) rested = i;
        }
        Assert.True(rested >= 0, "the car standing with its engine idling never came to rest");
        var start = f.Car.transform.position;
        var colliders = f.Car.GetComponentsInChildren<WheelCollider>();
        f.Driver.Acceleration = 1f;
        int pushed = -1, woke = -1;
        for (int i = 0; i < 100; i++)
        {
            f.Host.Step(0.02);
            if (pushed < 0 && colliders.Any(w => w.motorTorque != 0f)) pushed = i;
            if (woke < 0 && !body.IsSleeping()) woke = i;
        }
        Assert.True(pushed >= 0, "the throttle never drove the wheels");
        Assert.InRange(woke - pushed, 0, 1);
        var moved = f.Car.transform.position - start;
        Assert.True(moved.Z > 3f, $"two seconds at full throttle moved the car by {moved}");
        Assert.DoesNotContain(f.Host.Log, l => l.Type is LogType.Error or LogType.Exception);
    }
}
