using Engine;
using Kavra;

/// <summary>Hides the banner (until the next fade) each time it is enabled, in scenes that should not show it.</summary>
public class HideBannerOnStart : Component
{
    public bool _hideOnStart = true;

    protected override void OnEnable()
    {
        if (_hideOnStart) AdsManager.HideSmallBanner();
    }
}
