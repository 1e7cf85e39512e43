using Engine;
using Engine.UI;
using Infrastructure.Data;
using Infrastructure.Services;

namespace Game.Ui;

/// <summary>
/// The HUD's coin counter: the coin balance, rewritten on every balance change. It is part of the rig's touch HUD
/// (the scene configuration hides it where a scene shows no money), so it sits with the touch controls.
/// </summary>
public class MoneyDisplayPanel : Component
{
    public TextLabel? count;

    private ICurrencyService? _currencyService;

    public void Construct(ICurrencyService currencyService) => _currencyService = currencyService;

    protected override void Start()
    {
        UpdateCurrency(CurrencyType.Dollar, 0, 0);
        if (_currencyService is not null) _currencyService.OnCurrencyUpdate += UpdateCurrency;
    }

    protected override void OnDestroy()
    {
        if (_currencyService is not null) _currencyService.OnCurrencyUpdate -= UpdateCurrency;
    }

    /// <summary>Shows the coin balance (the event's arguments are not used).</summary>
    public void UpdateCurrency(CurrencyType type, int oldCount, int newCount)
    {
        if (count is null || !count || _currencyService is null) return;
        count.text = _currencyService.GetCurrencyByType(CurrencyType.Dollar).Count.ToString();
    }
}
