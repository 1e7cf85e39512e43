namespace Infrastructure.StaticData;

/// <summary>How a car is obtained.</summary>
public enum PriceType
{
    Free = 0,
    /// <summary>Taken after a rewarded ad.</summary>
    Rewarded = 1,
    /// <summary>Bought with coins.</summary>
    GameMoney = 2,
}
