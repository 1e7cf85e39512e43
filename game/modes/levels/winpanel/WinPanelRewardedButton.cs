using Kavra.ADS;
using Engine;
using Engine.UI;
using Game.Scripts.UI.InternetConnectionError;
using Kavra;

namespace Game.Ui.WinPanel;

/// <summary>
/// Doubles the pending reward after a rewarded ad. Without a network, or with no ad ready, it opens the
/// no-connection panel, whose confirm tries again (offline: the whole check; online: the ad). Only an ad that
/// reports completion doubles the reward; then the button hides.
/// </summary>
public class WinPanelRewardedButton : WinPanelButton
{
    public TextLabel? amount;
    public InternetConnectionErrorPanel? internetConnectionErrorPanel;

    public override void Click()
    {
        if (Application.internetReachability != NetworkReachability.NotReachable)
        {
            if (AdsManager.IsAdReady(AdKind.Rewarded)) ShowReward();
            else OpenErrorPanel(ShowReward);
        }
        else OpenErrorPanel(Click);
    }

    private void OpenErrorPanel(Action confirm)
    {
        if (internetConnectionErrorPanel is not null && internetConnectionErrorPanel) internetConnectionErrorPanel.Show(confirm);
        else Debug.LogWarning("WinPanelRewardedButton :: no ad can be had and there is no no-connection panel to say so");
    }

    public void ShowReward() => AdsManager.ShowRewardedAd(DoubleReward, null);

    private void DoubleReward()
    {
        var pending = CurrencyService?.CurrentRewarded;
        if (pending is null) return;
        pending.Count = (int)Math.Min((long)pending.Count * 2, int.MaxValue);
        if (amount is not null && amount) amount.text = pending.Count.ToString();
        gameObject.SetActive(false);
    }
}
