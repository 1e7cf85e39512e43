using Infrastructure.Data;

namespace Infrastructure.Services;

/// <summary>Balances and the pending level reward. Raising and lowering a balance saves the progress at once.</summary>
public interface ICurrencyService
{
    /// <summary>Adds <paramref name="value"/> (ignored below 1; the balance stops at <see cref="int.MaxValue"/>), saves, then raises <see cref="OnCurrencyUpdate"/>.</summary>
    void IncreaseCurrency(CurrencyType currencyType, int value);
    /// <summary>Subtracts <paramref name="value"/> when the balance covers it (a negative value is refused), saves, then raises <see cref="OnCurrencyUpdate"/>.</summary>
    void DecreaseCurrency(CurrencyType currencyType, int value);
    /// <summary>Whether the balance is at least <paramref name="value"/>; changes no amount.</summary>
    bool TryDecreaseCurrency(CurrencyType currencyType, int value);
    /// <summary>The first balance entry of that kind, appended with count 0 when missing (not saved).</summary>
    Currency GetCurrencyByType(CurrencyType currencyType);
    /// <summary>(kind, old amount, new amount), raised after the save.</summary>
    event Action<CurrencyType, int, int>? OnCurrencyUpdate;
    /// <summary>The pending level reward, paid (and cleared) on the next game scene switch; the record itself, so its count may be changed in place.</summary>
    Currency? CurrentRewarded { get; set; }
}
