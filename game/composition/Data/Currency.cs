namespace Infrastructure.Data;

/// <summary>An amount of one kind of in-game money: a balance, or a pending level reward.</summary>
[Serializable]
public sealed class Currency
{
    public int Count;
    public CurrencyType CurrencyType = CurrencyType.Dollar;

    public Currency() { }

    public Currency(int count, CurrencyType currencyType)
    {
        Count = count;
        CurrencyType = currencyType;
    }
}
