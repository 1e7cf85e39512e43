using Engine;

namespace Infrastructure.StaticData;

/// <summary>The car catalogue asset ("Data/Cars/CarsData").</summary>
public sealed class CarsData : DataAsset
{
    public List<CarData> CarsDataList = new();

    /// <summary>Every entry names a car type and a price kind, with a price that is not negative.</summary>
    protected override void Validate(DataCheck check)
    {
        if (!check.Present(nameof(CarsDataList), CarsDataList)) return;
        for (int i = 0; i < CarsDataList.Count; i++)
        {
            var c = check.In(nameof(CarsDataList), i);
            var car = CarsDataList[i];
            if (!c.Present("", car)) continue;
            c.Named(nameof(CarData.CarType), car.CarType);
            if (!c.Present(nameof(CarData.CarProductData), car.CarProductData)) continue;
            c.Named("CarProductData.PriceType", car.CarProductData.PriceType);
            c.AtLeast("CarProductData.Price", car.CarProductData.Price, 0);
        }
    }

    /// <summary>The first entry of <paramref name="carType"/>; fails when the catalogue has none.</summary>
    public CarData GetCarDataFormEnum(CarType carType)
        => CarsDataList.FirstOrDefault(c => c.CarType == carType)
           ?? throw new KeyNotFoundException($"The car catalogue has no entry for car type {carType}.");
}
