/*
 * Checks that the set of enabled ad formats is kept across host restarts, and that two ad state
 * events follow different rules: visibility is raised per assignment, mute only when the value
 * changes.
 */
using Engine;
using Kavra.ADS;
using Kavra.ADS.Core;

namespace Framework.Tests.Core;

public class AdsInteropTests
{
    [Fact]
    public void A_stored_partial_selection_of_ad_formats_is_restored_as_it_was()
    {
        using var temp = new TempFolder("ads");
        using (var h = new HostFixture(temp.Path, temp.Path))
        {
            Assert.Equal(AdTypeFlags.Everything, AdsInterop.enabledAds);
            AdsInterop.enabledAds = AdTypeFlags.Rewarded | AdTypeFlags.Interstitial;
            KeyValueStore.Save();
        }
        // Opens the same folder once the first host is disposed, so the two flags must come back
        // in place of the Everything seen on a fresh store.
        using (var h = new HostFixture(temp.Path, temp.Path))
        {
            Assert.Equal(AdTypeFlags.Rewarded | AdTypeFlags.Interstitial, AdsInterop.enabledAds);
        }
    }

    [Fact]
    public void Visibility_raises_on_every_assignment_and_mute_only_on_change()
    {
        using var h = new HostFixture(label: "ads");
        var visible = new List<bool>();
        var muted = new List<bool>();
        AdsInterop.OnFullscreenAdVisibilityChanged += visible.Add;
        AdsInterop.OnMuteSoundsChanged += muted.Add;
        AdsInterop.isFullscreenAdVisible = false;
        AdsInterop.isFullscreenAdVisible = false;
        // A single true from two assignments also shows that mute starts out false here.
        AdsInterop.muteSounds = true;
        AdsInterop.muteSounds = true;
        Assert.Equal([false, false], visible);
        Assert.Equal([true], muted);
    }
}
