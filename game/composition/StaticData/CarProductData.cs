namespace Infrastructure.StaticData;

/// <summary>A car's price: how it is obtained and, for coins, how many.</summary>
[Serializable]
public sealed class CarProductData
{
    public PriceType PriceType;
    public int Price;
}
