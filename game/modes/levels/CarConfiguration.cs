using Engine;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Tarvo;

namespace Game.SceneConfiguration;

/// <summary>
/// Gives the level's car the drive configuration chosen in the garage: body mass, the engine, steering and gearbox
/// records, and each wheel's settings (a wheel named "F…" takes the front settings, "R…" the rear ones, any other
/// none; the test is case-sensitive). The records are copied, so a change to one car never reaches the shared
/// configuration or another car. Without a chosen configuration the car keeps its template's settings.
/// </summary>
public class CarConfiguration : Component
{
    private ICarSpecificationService? _carSpecificationService;
    private CarConfig? _carConfig;
    private CarController? _car;

    public void Construct(ICarSpecificationService carSpecificationService)
    {
        _carSpecificationService = carSpecificationService;
        _carConfig = carSpecificationService.LoadConfig();
    }

    public void InitCarConfig(CarController car)
    {
        Debug.Log("InitCarConfig");
        _car = car;
        if (_carConfig is null) return;
        var body = car.GetComponent<Rigidbody>();
        if (body is not null && _carConfig.Weight > 0) body.mass = _carConfig.Weight;
        car.Engine = (_carConfig.EngineConfig ?? new EngineConfig()).Clone();
        car.Steer = (_carConfig.SteerConfig ?? new SteerConfig()).Clone();
        car.Gearbox = (_carConfig.GearboxConfig ?? new GearboxConfig()).Clone();
        WheelSetup(car);
        car.AwakeSteering();
        car.AwakeTransmition();
        car.AwakeEngine();
    }

    public void WheelSetup(CarController car)
    {
        var wheels = _carConfig?.WheelConfig;
        if (wheels is null) return;
        foreach (var wheel in car.Wheels)
        {
            if (wheel is null || !wheel) continue;
            var config = wheel.name.StartsWith('F') ? wheels.FrontWheels : wheel.name.StartsWith('R') ? wheels.RearWheels : null;
            if (config is not null) ApplyConfig(wheel, config);
        }
    }

    /// <summary>The wheel collider's settings (when the wheel has one), and always the wheel's behaviour values.</summary>
    public void ApplyConfig(Wheel wheel, WheelColliderConfig config) => CarConfigApplier.ApplyWheel(wheel, config);

    /// <summary>Applies the configuration to the stored car again.</summary>
    public void UpdateCar()
    {
        if (_car is not null && _car) InitCarConfig(_car);
    }
}
