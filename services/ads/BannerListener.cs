/*
 * Passes the banner's size and anchor to the BannerUpdated override, once on enabling and then at
 * each banner or ads event until disabled. Each path ends in UpdateBannerPanel, which reads the
 * current state from AdsManager and stores nothing.
 */
using Engine;

namespace Kavra.ADS.Core;

/// <summary>A scene component told the banner's size (screen pixels) and anchor whenever the banner shows, hides or ads switch.</summary>
public class BannerListener : Component
{
    protected virtual void BannerUpdated(Vector2 size, Vector2 anchor) { }

    protected override void OnEnable()
    {
        // Reads the state once directly, because events raised while the component was disabled
        // did not reach it.
        UpdateBannerPanel();
        AdsManager.OnAdsEnabled += OnAdsEnabled;
        AdsManager.OnBannerHidden += UpdateBannerPanel;
        AdsManager.OnBannerShown += UpdateBannerPanel;
    }

    protected override void OnDisable()
    {
        AdsManager.OnAdsEnabled -= OnAdsEnabled;
        AdsManager.OnBannerHidden -= UpdateBannerPanel;
        AdsManager.OnBannerShown -= UpdateBannerPanel;
    }

    public void OnAdsEnabled(bool enabled) => UpdateBannerPanel();

    public void UpdateBannerPanel()
    {
        // The lifecycle updates its visible flag before AdsManager raises the shown or hidden
        // event, so the answer read here is already the new one.
        if (AdsManager.GetBannerVisible()) BannerUpdated(AdsManager.GetBannerSizeInPX(), GetAnchor(AdsManager.GetAdPos()));
        else BannerUpdated(Vector2.Zero, new Vector2(0.5f, 0f));
    }

    public static Vector2 GetAnchor(BannerPosition position) => position switch
    {
        BannerPosition.TopCenter => new(0.5f, 1f),
        BannerPosition.TopLeft => new(0f, 1f),
        BannerPosition.TopRight => new(1f, 1f),
        BannerPosition.BottomCenter => new(0.5f, 0f),
        BannerPosition.BottomLeft => new(0f, 0f),
        BannerPosition.BottomRight => new(1f, 0f),
        _ => new(0f, 0f),
    };
}
