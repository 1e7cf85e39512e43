using Engine;
using Tarvo;

namespace Infrastructure.StaticData;

/// <summary>
/// One drive configuration of one car type, a data asset under "Data/Cars/Configs/" named after its car type and
/// configuration type ("ModernSedan_Race"). The car controller's engine, steering and gearbox records
/// (keys "EngineConfig", "SteerConfig", "GearboxConfig" of the data files) are the car controller's own types;
/// a car takes them over as copies (<see cref="CarConfigApplier"/>).
/// </summary>
public sealed partial class CarConfig : DataAsset
{
    /// <summary>The car body's mass, kg.</summary>
    public int Weight;
    public EngineConfig EngineConfig = new();
    public SteerConfig SteerConfig = new();
    public GearboxConfig GearboxConfig = new();
    public WheelConfig WheelConfig = new();

    /// <summary>
    /// The ranges a car can drive with: a positive mass, the engine, steering and gearbox checks, both axles'
    /// wheels, and at least one driven axle.
    /// </summary>
    protected override void Validate(DataCheck check)
    {
        check.Positive(nameof(Weight), Weight);
        if (check.Present(nameof(EngineConfig), EngineConfig)) EngineConfig.Check(check.In(nameof(EngineConfig)));
        if (check.Present(nameof(SteerConfig), SteerConfig)) SteerConfig.Check(check.In(nameof(SteerConfig)));
        if (check.Present(nameof(GearboxConfig), GearboxConfig)) GearboxConfig.Check(check.In(nameof(GearboxConfig)));
        if (!check.Present(nameof(WheelConfig), WheelConfig)) return;
        var wheels = check.In(nameof(WheelConfig));
        bool front = wheels.Present(nameof(WheelConfig.FrontWheels), WheelConfig.FrontWheels);
        bool rear = wheels.Present(nameof(WheelConfig.RearWheels), WheelConfig.RearWheels);
        if (front) WheelConfig.FrontWheels.Check(wheels.In(nameof(WheelConfig.FrontWheels)));
        if (rear) WheelConfig.RearWheels.Check(wheels.In(nameof(WheelConfig.RearWheels)));
        if (front && rear && WheelConfig.FrontWheels.Behavior?.DriveWheel != true && WheelConfig.RearWheels.Behavior?.DriveWheel != true)
            wheels.Fail("FrontWheels.Behavior.DriveWheel", "and RearWheels.Behavior.DriveWheel are both false; at least one axle must be driven");
    }
}
