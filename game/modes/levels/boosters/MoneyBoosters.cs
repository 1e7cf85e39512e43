using Engine;
using Infrastructure.Data;

namespace Game.Environment.Boosters;

/// <summary>Coins: a random amount from <see cref="minMoney"/> (inclusive) to <see cref="maxMoney"/> (exclusive), added to the balance (and saved) at once.</summary>
public class MoneyBoosters : Boosters
{
    public int minMoney = 10;
    public int maxMoney = 11;

    public override void UseBooster()
    {
        int amount = Rand.Range(minMoney, maxMoney);
        CurrencyService?.IncreaseCurrency(CurrencyType.Dollar, amount);
        additional = string.Format("{0}$", amount);
    }
}
