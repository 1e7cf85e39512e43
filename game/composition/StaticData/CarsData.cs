using Engine;

namespace Infrastructure.StaticData;

/// <summary>The car catalogue asset ("Data/Cars/CarsData").</summary>
public sealed class CarsData : DataAsset
{
    public List<CarData> CarsDataList = new();

    /// <summary>The first entry of <paramref name="carType"/>; fails when the catalogue has none.</summary>
    public CarData GetCarDataFormEnum(CarType carType)
        => CarsDataList.FirstOrDefault(c => c.CarType == carType)
           ?? throw new KeyNotFoundException($"The car catalogue has no entry for car type {carType}.");
}
