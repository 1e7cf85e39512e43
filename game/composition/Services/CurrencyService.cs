/*
 * Keeps currency balances in the shared progress record and pays out one pending level reward.
 * Each accepted change follows the same order: update the entry, save the progress, then raise the
 * event, so listeners see a balance that is already stored. The reward waits in memory until a
 * scene change is announced by the game's scene service or by the framework's loader. Whichever
 * signal comes first pays it and clears it, and the other then finds nothing to pay.
 */
using Engine;
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Kavra;
using Kavra.SceneManagement;

namespace Infrastructure.Services;

public sealed class CurrencyService : ICurrencyService
{
    private readonly IPlayerProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;

    public CurrencyService(IPlayerProgressService progressService, ISaveLoadService saveLoadService, ISceneLoaderService sceneLoaderService)
    {
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        sceneLoaderService.OnSwitchToScene += GiveRewardedForLevel;
        // A change that goes to the framework's loader directly (the scene buttons, the back key) does not pass the
        // game's scene service; the pending reward is paid when that change starts loading, so the next run's
        // reward cannot overwrite it unpaid. Game switches have paid (and cleared) it already by then.
        SceneLoaderBase.OnLoadProgressChange += GiveRewardedOnSceneLoad;
    }

    public event Action<CurrencyType, int, int>? OnCurrencyUpdate;

    public Currency? CurrentRewarded { get; set; }

    public List<Currency> CurrencyList
    {
        get => (_progressService.Progress.CurrencyData ??= new CurrencyData()).CurrencyList;
        set => (_progressService.Progress.CurrencyData ??= new CurrencyData()).CurrencyList = value;
    }

    public void IncreaseCurrency(CurrencyType currencyType, int value)
    {
        // Looked up before the amount is checked, so even an ignored amount leaves an entry with
        // count 0 in the list.
        var entry = GetCurrencyByType(currencyType);
        if (value < 1) return;
        int old = entry.Count;
        // Added as long because an int sum would wrap to a negative balance: 2147483600 + 100
        // gives 2147483700, which is above the limit and is cut to 2147483647.
        long sum = (long)old + value;
        if (sum > int.MaxValue)
        {
            Debug.LogWarning($"The {currencyType} balance {old} + {value} exceeds the largest balance; it is kept at {int.MaxValue}.");
            sum = int.MaxValue;
        }
        entry.Count = (int)sum;
        _saveLoadService.SaveProgress();
        OnCurrencyUpdate?.Invoke(currencyType, old, entry.Count);
    }

    public void DecreaseCurrency(CurrencyType currencyType, int value)
    {
        var entry = GetCurrencyByType(currencyType);
        if (value < 0)
        {
            Debug.LogError($"Refused to decrease the {currencyType} balance by a negative amount ({value}).");
            return;
        }
        // Too small a balance ends the call with no save and no event. An amount of 0 passes, so
        // it saves and reports equal old and new amounts.
        if (entry.Count < value) return;
        int old = entry.Count;
        entry.Count = old - value;
        _saveLoadService.SaveProgress();
        OnCurrencyUpdate?.Invoke(currencyType, old, entry.Count);
    }

    public bool TryDecreaseCurrency(CurrencyType currencyType, int value) => GetCurrencyByType(currencyType).Count >= value;

    public Currency GetCurrencyByType(CurrencyType currencyType)
    {
        var list = CurrencyList;
        var entry = list.FirstOrDefault(c => c is not null && c.CurrencyType == currencyType);
        if (entry is null)
        {
            entry = new Currency(0, currencyType);
            list.Add(entry);
        }
        return entry;
    }

    private void GiveRewardedOnSceneLoad(float progress)
    {
        if (CurrentRewarded is null) return;
        Debug.Log("CurrencyService :: the pending reward is paid as a scene change starts loading");
        GiveRewardedForLevel(Scenes.None);
    }

    private void GiveRewardedForLevel(Scenes scene)
    {
        if (CurrentRewarded is not { } reward) return;
        // Cleared before paying, because paying saves and runs listeners; a scene signal raised
        // meanwhile must not find the same reward again.
        CurrentRewarded = null;
        IncreaseCurrency(reward.CurrencyType, reward.Count);
    }
}
