namespace Infrastructure.Data;

/// <summary>The player's balances, one entry per kind of money.</summary>
[Serializable]
public sealed class CurrencyData
{
    public List<Currency> CurrencyList = new();

    public CurrencyData() { }

    public CurrencyData(List<Currency> currencyList) => CurrencyList = currencyList;
}
