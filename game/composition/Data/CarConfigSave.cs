using Infrastructure.StaticData;

namespace Infrastructure.Data;

/// <summary>The drive configuration chosen for one car type, by configuration type name ("Race").</summary>
[Serializable]
public sealed class CarConfigSave
{
    public CarType CarType;
    public string ConfigName;

    public CarConfigSave(CarType carType, string configName)
    {
        CarType = carType;
        ConfigName = configName;
    }
}
