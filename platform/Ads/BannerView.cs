using Engine;

namespace Platform.Ads;

/// <summary>
/// The stand-in's banner: a labelled "TEST AD" strip drawn over the game at one of the nine positions (numbered as
/// the ads layer's banner positions, 0 top centre … 8 middle right). It is ready once the test network filled it
/// (on the next frame after it was made, unless the ads give no fill) and reports an impression each time it is
/// switched on. Main thread only.
/// </summary>
public sealed class BannerView
{
    private readonly MediationManager manager;
    private bool active;
    private int creative;
    private int at = 3;

    internal BannerView(MediationManager manager)
    {
        this.manager = manager;
        TestAdScreen.Later(() =>
        {
            if (MediationSettings.Fill == TestAdFill.NoFill)
            {
                try { OnFailed?.Invoke(this, "No Fill"); }
                catch (Exception e) { Debug.LogException(e); }
                return;
            }
            isReady = true;
            try { OnLoaded?.Invoke(this); }
            catch (Exception e) { Debug.LogException(e); }
            if (active) Draw();
        });
    }

    public event Action<BannerView>? OnLoaded;
    public event Action<BannerView, string>? OnFailed;
    public event Action<BannerView, MediationImpression>? OnImpression;

    public bool isReady { get; private set; }
    /// <summary>Where the strip sits; default 3 (bottom centre).</summary>
    public int position
    {
        get => at;
        set
        {
            at = value;
            if (active && isReady && TestAdScreen.Existing is { BannerVisible: true } screen) screen.ShowBanner(at);
        }
    }
    public bool isActive => active;

    /// <summary>The strip's rectangle in screen pixels (y down from the top), or empty while it is not drawn.</summary>
    public Rect rectInPixels => TestAdScreen.Existing?.BannerRect(position) ?? default;

    public void SetActive(bool on)
    {
        if (on && !manager.IsEnabled(MediationAdType.Banner)) on = false;
        if (active == on)
        {
            if (on && isReady && TestAdScreen.Existing is { } shown) shown.ShowBanner(position);
            return;
        }
        active = on;
        if (!on)
        {
            TestAdScreen.Existing?.HideBanner();
            return;
        }
        if (isReady) Draw();
    }

    private void Draw()
    {
        if (MediationSettings.Fill is TestAdFill.Silent or TestAdFill.Fail) return;
        TestAdScreen.Get().ShowBanner(position);
        MediationSettings.Write("Banner shown at position " + position);
        try { OnImpression?.Invoke(this, new MediationImpression(MediationAdType.Banner, MediationManager.TestNetwork, "banner-" + (++creative), 0.0, "USD")); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
