using Engine;
using Infrastructure.Data;
using Infrastructure.Services;
using Infrastructure.StaticData;
using Kavra;
using Tarvo;

namespace Game.MainMenu.AccessManager;

/// <summary>
/// Shows the access buttons that fit the shown car and raises <see cref="OnCarChoose"/> when the player may drive
/// it: a free or owned car at once; an ad car after a rewarded ad, every time; a coin car after a rewarded ad (once)
/// or bought for its price, after which it is owned. A rewarded ad that fails falls back to an interstitial, and only
/// that interstitial, once it is really shown, takes the car: an interstitial shown for any other reason takes
/// nothing, and with no ad to show the car is not taken.
/// </summary>
public class CarAccessManager : Component
{
    public CarSwitcher? carSwitcher;
    public AccessButton? chooseCar;
    public AccessButton? rewardedCar;
    public AccessButton? buyGameCar;
    public GameObject? settingOpenButton;

    private IStaticDataProvider? _staticDataProvider;
    private IPurchasedCarsService? _purchasedCarsService;
    private ICurrencyService? _currencyService;
    private CarData? _carData;
    private bool _fallbackInterstitial;

    /// <summary>The shown car may be driven: the main menu opens the level screen.</summary>
    public event Action? OnCarChoose;

    public CarData? ShownCar => _carData;

    public void Construct(IStaticDataProvider staticDataProvider, IPurchasedCarsService purchasedCarsService, ICurrencyService currencyService)
    {
        _staticDataProvider = staticDataProvider;
        _purchasedCarsService = purchasedCarsService;
        _currencyService = currencyService;
    }

    protected override void OnEnable()
    {
        if (carSwitcher is not null) carSwitcher.OnCarSelected += SwitchCar;
        if (chooseCar is not null) chooseCar.OnClick += ChooseCar;
        if (rewardedCar is not null) rewardedCar.OnClick += RewardedChooseCar;
        if (buyGameCar is not null) buyGameCar.OnClick += BuyCar;
        AdsManager.OnInterstitialShown += OnInterstitialShown;
    }

    protected override void OnDisable()
    {
        if (carSwitcher is not null) carSwitcher.OnCarSelected -= SwitchCar;
        if (chooseCar is not null) chooseCar.OnClick -= ChooseCar;
        if (rewardedCar is not null) rewardedCar.OnClick -= RewardedChooseCar;
        if (buyGameCar is not null) buyGameCar.OnClick -= BuyCar;
        AdsManager.OnInterstitialShown -= OnInterstitialShown;
        _fallbackInterstitial = false;
    }

    public void SwitchCar(CarController car)
    {
        _fallbackInterstitial = false;
        var type = carSwitcher?.CarType ?? CarType.None;
        _carData = _staticDataProvider?.GetCarsData()?.CarsDataList.FirstOrDefault(c => c is not null && c.CarType == type);
        HideAllButton();
        if (_carData is null) return;
        var kind = _carData.CarProductData?.PriceType ?? PriceType.Free;
        if (kind != PriceType.Rewarded && CheckCarPurchased())
        {
            Show(chooseCar);
            return;
        }
        switch (kind)
        {
            case PriceType.Free: Show(chooseCar); break;
            case PriceType.Rewarded: Show(rewardedCar); break;
            case PriceType.GameMoney:
                Show(rewardedCar);
                Show(buyGameCar);
                buyGameCar?.SetText(_carData.CarProductData!.Price.ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
    }

    private static void Show(AccessButton? b) => b?.gameObject.SetActive(true);

    public void HideAllButton()
    {
        foreach (var b in new[] { chooseCar, rewardedCar, buyGameCar }) b?.gameObject.SetActive(false);
    }

    public bool CheckCarPurchased() => _carData is not null && _purchasedCarsService?.CheckPurchaserCar(_carData.CarType) == true;

    public void ChooseCar() => OnCarChoose?.Invoke();

    public void RewardedChooseCar()
    {
        _fallbackInterstitial = false;
        AdsManager.ShowRewardedAd(RewardedSucceed, RewardedFailed);
    }

    public void RewardedSucceed() => OnCarChoose?.Invoke();

    public void RewardedFailed()
    {
        // Only the interstitial shown in place of the failed ad takes the car; it is announced as it is shown.
        _fallbackInterstitial = true;
        try { AdsManager.ShowInterstitial(); }
        finally { _fallbackInterstitial = false; }
    }

    public void OnInterstitialShown()
    {
        if (!_fallbackInterstitial) return;
        _fallbackInterstitial = false;
        OnCarChoose?.Invoke();
    }

    public void BuyCar()
    {
        if (_carData?.CarProductData is { } product && _currencyService is not null && _purchasedCarsService is not null
            && _currencyService.TryDecreaseCurrency(CurrencyType.Dollar, product.Price))
        {
            _currencyService.DecreaseCurrency(CurrencyType.Dollar, product.Price);
            _purchasedCarsService.PurchaserCar(_carData.CarType);
        }
        if (carSwitcher is not null && carSwitcher.ShownCar is { } car) SwitchCar(car);
    }

    public void ActivateSettingsButton() => settingOpenButton?.SetActive(true);

    public void DeactivateSettingsButton() => settingOpenButton?.SetActive(false);
}
