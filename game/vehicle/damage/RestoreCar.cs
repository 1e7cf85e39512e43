using Engine;
using Engine.Tweens;
using Engine.UI;
using Infrastructure.Data;
using Infrastructure.Services;
using Kavra;
using Tarvo;

namespace Game.MainMenu;

/// <summary>
/// The in-level button that brings a wrecked or battered car back. It costs <see cref="Price"/> coins while the
/// player has them; otherwise pressing it shows an interstitial ad (none is shown where no ad is ready) and
/// restores anyway. After each use it refuses clicks for <see cref="CooldownSeconds"/> while its fill sweeps from
/// empty to full. The button itself only raises <see cref="OnRestoreCar"/>; the HUD connects that to the player
/// input's restore.
/// </summary>
public class RestoreCar : Component
{
    public const int Price = 100;
    public const float CooldownSeconds = 30f;
    public const string AdLabel = "AD";

    public TextLabel? text;
    public Image? image;
    public Button? button;

    private ICurrencyService? _currencyService;
    private Tween? _cooldown;

    public event Action? OnRestoreCar;

    /// <summary>Whether the button takes clicks (not cooling down).</summary>
    public bool Ready => button is null || !button || button.interactable;

    public void Construct(ICurrencyService currencyService)
    {
        _currencyService = currencyService;
        _currencyService.OnCurrencyUpdate += OnCurrencyUpdate;
    }

    protected override void Start()
    {
        CheckTypeRestore();
        button?.onClick.AddListener(Restore);
    }

    protected override void OnDestroy()
    {
        if (_currencyService is not null) _currencyService.OnCurrencyUpdate -= OnCurrencyUpdate;
        _cooldown?.Kill();
    }

    private void OnCurrencyUpdate(CurrencyType type, int oldCount, int newCount) => CheckTypeRestore();

    private bool CanPay => _currencyService is not null && _currencyService.TryDecreaseCurrency(CurrencyType.Dollar, Price);

    /// <summary>Shows the price while the player can pay it, else "AD"; empty while cooling down.</summary>
    public void CheckTypeRestore()
    {
        if (text is null || !text) return;
        text.text = Ready ? (CanPay ? Price.ToString() : AdLabel) : "";
    }

    /// <summary>The click: cool-down, then pay (or show an interstitial), then restore.</summary>
    public void Restore()
    {
        if (!Ready) return;
        bool pay = CanPay;
        StartCooldown();
        if (pay) _currencyService!.DecreaseCurrency(CurrencyType.Dollar, Price);
        else AdsManager.ShowInterstitial();
        OnRestoreCar.SafeInvoke();
    }

    public void StartCooldown()
    {
        if (button is not null && button) button.interactable = false;
        if (text is not null && text) text.text = "";
        _cooldown?.Kill();
        if (image is null || !image)
        {
            _cooldown = Tween.DelayedCall(CooldownSeconds, EndCooldown, ignoreTimeScale: false);
            return;
        }
        image.fillAmount = 0f;
        _cooldown = image.TweenFillAmount(1f, CooldownSeconds).SetEase(Ease.Linear).OnComplete(EndCooldown);
    }

    private void EndCooldown()
    {
        _cooldown = null;
        if (this is null || !this) return;
        if (button is not null && button) button.interactable = true;
        CheckTypeRestore();
    }
}
