using System.Text.Json.Serialization;
using Infrastructure.StaticData;

namespace Infrastructure.Data;

/// <summary>The car the player drives and its chosen drive configuration.</summary>
[Serializable]
public sealed class CarSpecificationData
{
    public CarType CarType = CarType.None;

    /// <summary>
    /// The chosen configuration asset, for this run only: it is stored as an empty reference and never read back,
    /// because an asset reference means nothing in a later run. The garage sets it again from
    /// <see cref="GameData.CarConfigSaves"/>.
    /// </summary>
    [JsonConverter(typeof(RunLocalReferenceConverter<CarConfig>))]
    public CarConfig? CarConfig;

    public CarSpecificationData() { }

    public CarSpecificationData(CarType carType, CarConfig? carConfig)
    {
        CarType = carType;
        CarConfig = carConfig;
    }
}
