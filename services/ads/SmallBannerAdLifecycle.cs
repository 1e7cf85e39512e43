namespace Kavra.ADS.Core;

/// <summary>The framework's neutral banner rules: the banner at the bottom centre in every scene but the first.</summary>
public class SmallBannerAdLifecycle : BaseBannerLifecycle
{
    public SmallBannerAdLifecycle(BaseBannerLifecycle? predecessor) : base(predecessor) { }

    /// <summary>Takes the lifecycle installed now as its predecessor and replaces it.</summary>
    public SmallBannerAdLifecycle() : base(AdsManager.bannerLifecycle) { }
}
