using Engine;
using Kavra.ADS;
using Kavra.ADS.Core;

namespace Framework.Tests.Core;

public class AdsInteropTests
{
    [Fact]
    public void A_stored_partial_selection_of_ad_formats_is_restored_as_it_was()
    {
        var dir = Path.Combine(Path.GetTempPath(), "framework-tests", Guid.NewGuid().ToString("N"));
        using (var h = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { DataDir = dir, ResourcesDir = dir }))
        {
            Assert.Equal(AdTypeFlags.Everything, AdsInterop.enabledAds);
            AdsInterop.enabledAds = AdTypeFlags.Rewarded | AdTypeFlags.Interstitial;
            KeyValueStore.Save();
        }
        using (var h = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { DataDir = dir, ResourcesDir = dir }))
        {
            Assert.Equal(AdTypeFlags.Rewarded | AdTypeFlags.Interstitial, AdsInterop.enabledAds);
        }
    }

    [Fact]
    public void Visibility_raises_on_every_assignment_and_mute_only_on_change()
    {
        var dir = Path.Combine(Path.GetTempPath(), "framework-tests", Guid.NewGuid().ToString("N"));
        using var h = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { DataDir = dir, ResourcesDir = dir });
        var visible = new List<bool>();
        var muted = new List<bool>();
        AdsInterop.OnFullscreenAdVisibilityChanged += visible.Add;
        AdsInterop.OnMuteSoundsChanged += muted.Add;
        AdsInterop.isFullscreenAdVisible = false;
        AdsInterop.isFullscreenAdVisible = false;
        AdsInterop.muteSounds = true;
        AdsInterop.muteSounds = true;
        Assert.Equal([false, false], visible);
        Assert.Equal([true], muted);
    }
}
