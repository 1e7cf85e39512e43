using Infrastructure.StaticData;

namespace Infrastructure.Data;

/// <summary>The car types the player owns.</summary>
[Serializable]
public sealed class PurchasedCarsData
{
    public List<CarType> Cars = new();

    public PurchasedCarsData() { }

    public PurchasedCarsData(List<CarType> cars) => Cars = cars;
}
