/*
 * Checks how currency balances change, when they are saved and when listeners are told, using the
 * real save service over a fresh progress record. The test framework creates a new instance for
 * each case, and the constructor builds the service on a ProgressFixture and collects each update
 * in a list. SetDollars prepares a balance and then clears the stored text, so whatever f.Stored
 * holds afterwards was saved by the call under test.
 */
using Infrastructure.Data;
using Infrastructure.Services;
using Kavra;

namespace Game.Tests.Services;

public sealed class CurrencyServiceTests : IDisposable
{
    private readonly ProgressFixture f = new();
    private readonly CurrencyService currency;
    private readonly List<(CurrencyType type, int old, int now)> updates = new();

    public CurrencyServiceTests()
    {
        currency = new CurrencyService(f.Progress, f.SaveLoad, f.SceneLoader);
        currency.OnCurrencyUpdate += (t, o, n) => updates.Add((t, o, n));
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Relies on GetCurrencyByType returning the live entry: writing its Count changes the balance
    /// without raising an update, so the updates list stays empty until the tested call.
    /// </summary>
    private void SetDollars(int count)
    {
        currency.GetCurrencyByType(CurrencyType.Dollar).Count = count;
        f.ForgetStored();
    }

    /// <summary>
    /// A zero increase stops after creating the entry, unlike a zero decrease, which both saves and
    /// raises.
    /// </summary>
    [Fact]
    public void Increasing_by_nothing_creates_the_entry_but_neither_saves_nor_raises()
    {
        currency.IncreaseCurrency(CurrencyType.Dollar, 0);
        var entry = Assert.Single(f.Progress.Progress.CurrencyData!.CurrencyList);
        Assert.Equal((0, CurrencyType.Dollar), (entry.Count, entry.CurrencyType));
        Assert.Empty(f.Stored);
        Assert.Empty(updates);
    }

    [Fact]
    public void Increasing_adds_saves_and_then_raises_old_and_new()
    {
        SetDollars(100);
        // Captured inside the handler because reading the store after the call could not tell
        // whether the save came before or after the event.
        string? storedWhenRaised = null;
        currency.OnCurrencyUpdate += (_, _, _) => storedWhenRaised = f.Stored;
        currency.IncreaseCurrency(CurrencyType.Dollar, 25);
        Assert.Equal([(CurrencyType.Dollar, 100, 125)], updates);
        Assert.Contains("{\"Count\":125,\"CurrencyType\":0}", storedWhenRaised);
    }

    [Fact]
    public void Decreasing_by_nothing_saves_and_raises_an_unchanged_balance()
    {
        SetDollars(40);
        currency.DecreaseCurrency(CurrencyType.Dollar, 0);
        Assert.Equal([(CurrencyType.Dollar, 40, 40)], updates);
        Assert.NotEmpty(f.Stored);
    }

    /// <summary>
    /// TryDecreaseCurrency only answers whether the balance suffices; the balance is still 100
    /// after it. DecreaseCurrency makes its own check: 150 against 100 changes, saves and raises
    /// nothing, while exactly 100 is covered and leaves 0.
    /// </summary>
    [Theory]
    [InlineData(150, false, 100)]
    [InlineData(100, true, 0)]
    [InlineData(30, true, 70)]
    public void Decreasing_needs_the_balance_to_cover_the_amount(int amount, bool covered, int after)
    {
        SetDollars(100);
        Assert.Equal(covered, currency.TryDecreaseCurrency(CurrencyType.Dollar, amount));
        Assert.Equal(100, currency.GetCurrencyByType(CurrencyType.Dollar).Count);
        currency.DecreaseCurrency(CurrencyType.Dollar, amount);
        Assert.Equal(after, currency.GetCurrencyByType(CurrencyType.Dollar).Count);
        Assert.Equal(covered, updates.Count == 1);
        Assert.Equal(covered, f.Stored.Length > 0);
    }

    /// <summary>
    /// Plain subtraction would turn 100 - (-50) into 150. The call logs an error and leaves the
    /// balance alone.
    /// </summary>
    [Fact]
    public void A_negative_decrease_is_refused_instead_of_adding_coins()
    {
        SetDollars(100);
        currency.DecreaseCurrency(CurrencyType.Dollar, -50);
        Assert.Equal(100, currency.GetCurrencyByType(CurrencyType.Dollar).Count);
        Assert.Empty(updates);
        Assert.Contains(f.Host.Host.Log, e => e.IsError && e.Message.Contains("negative"));
    }

    /// <summary>
    /// The sum is capped at int.MaxValue. The first case lands exactly on the limit; the second
    /// exceeds it by one and would wrap to int.MinValue in unchecked arithmetic.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 10, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 11, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void A_balance_never_wraps_around(int start, int add, int expected)
    {
        SetDollars(start);
        currency.IncreaseCurrency(CurrencyType.Dollar, add);
        Assert.Equal(expected, currency.GetCurrencyByType(CurrencyType.Dollar).Count);
    }

    [Fact]
    public void Kinds_keep_separate_balances()
    {
        currency.IncreaseCurrency(CurrencyType.Xp, 5);
        currency.IncreaseCurrency(CurrencyType.Dollar, 7);
        Assert.Equal(5, currency.GetCurrencyByType(CurrencyType.Xp).Count);
        Assert.Equal(7, currency.GetCurrencyByType(CurrencyType.Dollar).Count);
    }

    /// <summary>
    /// The reward is read at the moment of the switch, so doubling it in place counts: 10 + 250 * 2
    /// = 510. The fake loader raises its event before it saves, which puts the payment into that
    /// same save. Paying clears CurrentRewarded, so the second switch adds no update.
    /// </summary>
    [Fact]
    public void The_pending_reward_is_paid_on_the_next_switch_and_is_part_of_that_save()
    {
        SetDollars(10);
        currency.CurrentRewarded = new Currency(250, CurrencyType.Dollar);
        currency.CurrentRewarded.Count *= 2; // changed in place before the switch, as after a rewarded ad
        f.SceneLoader.SwitchToScene(Scenes.MainMenu);
        Assert.Equal(510, currency.GetCurrencyByType(CurrencyType.Dollar).Count);
        Assert.Single(updates);
        Assert.Null(currency.CurrentRewarded);
        Assert.Contains("{\"Count\":510,\"CurrencyType\":0}", f.Stored);
        f.SceneLoader.SwitchToScene(Scenes.WAR);
        Assert.Single(updates);
    }
}
