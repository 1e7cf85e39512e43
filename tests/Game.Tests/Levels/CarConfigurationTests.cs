/*
 * Checks how CarConfiguration hands a chosen car configuration to a car in a running scene. Setup
 * builds a host with a road, a kit car and a configuration with recognisable wheel values, and the
 * Choice stub decides whether LoadConfig returns that configuration or null. Each test reads the
 * car's own values first, then calls InitCarConfig and compares, so Setup must leave that call to
 * the test.
 */
using Engine;
using Game.SceneConfiguration;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.Tests.Levels;

public sealed class CarConfigurationTests
{
    /// <summary>
    /// Only LoadConfig carries an input: the saves are dropped and LoadCar answers None, so the
    /// result depends on the configuration passed in, null meaning that none was chosen.
    /// </summary>
    private sealed class Choice(CarConfig? config) : ICarSpecificationService
    {
        public void SaveCar(CarType carType) { }
        public CarType LoadCar() => CarType.None;
        public void SaveConfig(CarConfig? carConfig) { }
        public CarConfig? LoadConfig() => config;
    }

    /// <summary>
    /// The locals are filled inside the scene callback, so the callback must have run by the time
    /// Host returns. The caller owns the fixture and disposes it.
    /// </summary>
    private static (HostFixture test, CarController car, CarConfig config, CarConfiguration configuration) Setup(bool chosen)
    {
        CarController? car = null;
        CarConfig? config = null;
        CarConfiguration? configuration = null;
        var test = TestCars.Host(_ =>
        {
            TestCars.Road(60f, 60f);
            config = TestCars.Config(CarType.SportHatch, "Race");
            // Front and rear numbers differ, so settings that land on the wrong axle fail the
            // test.
            config.WheelConfig.FrontWheels.Behavior.MaxBrakeTorque = 1111f;
            config.WheelConfig.FrontWheels.ForwardFriction.Stiffness = 0.7f;
            config.WheelConfig.RearWheels.Behavior.MaxBrakeTorque = 2222f;
            config.WheelConfig.RearWheels.ForwardFriction.Stiffness = 0.9f;
            car = TestCars.KitCar(Vector3.Zero, TestCars.Config(CarType.ModernSedan));
            // "frontLeft" differs from the front wheel's name in its lower-case first letter,
            // which pins the match as case-sensitive.
            string[] names = ["Front_L", "Rear_R", "Spare", "frontLeft"];
            for (int i = 0; i < 4; i++) car.Wheels[i].name = names[i];
            // Wheel 0 loses its collider before the configuration is applied, which covers the
            // path where only the behaviour can be set.
            EngineObject.DestroyImmediate(car.Wheels[0].GetComponent<WheelCollider>()!);
            car.gameObject.SetActive(true);
            configuration = new GameObject("CarConfiguration").AddComponent<CarConfiguration>();
            configuration.Construct(new Choice(chosen ? config : null));
        });
        return (test, car!, config!, configuration!);
    }

    [Fact]
    public void The_chosen_configuration_reaches_the_wheels_by_their_names_and_the_car_keeps_copies_of_its_records()
    {
        var (test, car, config, configuration) = Setup(chosen: true);
        using var _ = test;
        // Read before InitCarConfig, since afterwards there would be nothing to show that wheels 2
        // and 3 kept their values.
        float spareBrake = car.Wheels[2].MaxBrakeTorque, loweredBrake = car.Wheels[3].MaxBrakeTorque;
        configuration.InitCarConfig(car);

        Assert.Equal(config.Weight, car.GetComponent<Rigidbody>()!.mass);
        // "F…" takes the front settings (behaviour even without a wheel collider), "R…" the rear ones, any other none.
        Assert.Equal(1111f, car.Wheels[0].MaxBrakeTorque);
        Assert.Equal(2222f, car.Wheels[1].MaxBrakeTorque);
        Assert.Equal(0.9f, car.Wheels[1].GetComponent<WheelCollider>()!.forwardFriction.stiffness);
        Assert.Equal(spareBrake, car.Wheels[2].MaxBrakeTorque);
        Assert.Equal(loweredBrake, car.Wheels[3].MaxBrakeTorque);
        Assert.NotEqual(0.7f, car.Wheels[3].GetComponent<WheelCollider>()!.forwardFriction.stiffness);

        // Equal values, own records: a change to the car's engine or gearbox reaches neither the configuration nor another car.
        Assert.Equal(config.EngineConfig.MaxRPM, car.Engine.MaxRPM);
        Assert.NotSame(config.EngineConfig, car.Engine);
        Assert.NotSame(config.GearboxConfig.GearsRatio, car.Gearbox.GearsRatio);
        // Kept as a plain number, so the later comparison still holds the value from before the
        // car's engine was changed.
        float rpm = config.EngineConfig.MaxRPM;
        car.Engine.MaxRPM = rpm + 1000f;
        car.Gearbox.GearsRatio[0] = 99f;
        Assert.Equal(rpm, config.EngineConfig.MaxRPM);
        Assert.NotEqual(99f, config.GearboxConfig.GearsRatio[0]);
    }

    [Fact]
    public void Without_a_chosen_configuration_the_car_drives_on_its_own_settings()
    {
        var (test, car, _, configuration) = Setup(chosen: false);
        using var _t = test;
        var engine = car.Engine;
        float mass = car.GetComponent<Rigidbody>()!.mass;
        configuration.InitCarConfig(car);
        // The same instance, not an equal copy: with no choice the engine record must not be
        // replaced at all.
        Assert.Same(engine, car.Engine);
        Assert.Equal(mass, car.GetComponent<Rigidbody>()!.mass);
        Assert.Contains(test.Host.Log, l => l.Message == "InitCarConfig");
    }
}
