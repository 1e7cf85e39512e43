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
}
