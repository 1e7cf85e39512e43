using Engine;

namespace Infrastructure.StaticData;

/// <summary>
/// One drive configuration of one car type, a data asset under "Data/Cars/Configs/" named after its car type and
/// configuration type ("ModernSedan_Race"). The car controller's engine, steering and gearbox records
/// (keys "EngineConfig", "SteerConfig", "GearboxConfig" of the data files) belong between <see cref="Weight"/>
/// and <see cref="WheelConfig"/>; they are declared with the car controller's own types.
/// </summary>
public sealed partial class CarConfig : DataAsset
{
    /// <summary>The car body's mass, kg.</summary>
    public int Weight;
    public WheelConfig WheelConfig = new();
}
