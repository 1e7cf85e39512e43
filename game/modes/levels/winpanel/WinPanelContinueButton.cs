using Kavra.ADS;
using Kavra;
using Tarvo;

namespace Game.Ui.WinPanel;

/// <summary>
/// Continues a lost run after a rewarded ad: the player car is repaired and passes through other cars until its
/// layer timer returns it; the small banner comes back a second later. An ad that does not complete changes
/// nothing, and the button can be pressed again.
/// </summary>
public class WinPanelContinueButton : WinPanelButton
{
    private BannerPosition _bannerPosition;

    public override void Click()
    {
        _bannerPosition = AdsManager.GetAdPos();
        AdsManager.ShowRewardedAd(Reward, null);
    }

    private void Reward()
    {
        var car = GameControllerBase.Instance?.PlayerCar1;
        if (car is null || !car) return;
        car.GetComponent<VehicleDamageController>()?.RestoreCar();
        car.ToggleLayer();
        car.StartLayerTimer();
        var position = _bannerPosition;
        DelayedCallHandler.DelayedCall(() => AdsManager.ShowSmallBanner(position), 1f, true);
    }
}
