/*
 * Checks what the game passes on to the mediation, attribution, billboard and analytics services
 * by reading the journals, flags and file that their test versions keep. Consent and device memory
 * are set before the game starts, since the services are started during its first seconds, and the
 * tests then wait until AdsManager.current exists. The update check needs no such wait and is
 * stepped by hand through its enumerator and progress methods.
 */
using System.Text.Json;
using Kavra;
using Kavra.ADS;
using Kavra.AttributionAnalytics;
using Platform.Ads;
using Platform.Analytics;

namespace Content.Tests.Ads;

/// <summary>Consent, attribution, billboards and the update check as the stand-ins record them.</summary>
public class PlatformServicesTests
{
    /// <summary>
    /// Undefined and Denied give the same tracking value and the same opt-out. They differ only for
    /// billboards, where an unanswered consent stays null and a refusal becomes false.
    /// </summary>
    [Theory]
    [InlineData(MediationConsent.Undefined, "0", "opt out of advertising_id", null)]
    [InlineData(MediationConsent.Denied, "0", "opt out of advertising_id", false)]
    [InlineData(MediationConsent.Accepted, "1", "opt in", true)]
    public void Only_an_accepted_consent_allows_tracking_an_unanswered_one_is_none(MediationConsent consent, string tracking, string attribution, bool? billboard)
    {
        // The fixture is built but not yet started, so that the consent is in place before startup
        // code reads it.
        using var h = HostFixture.WithContent();
        MediationSettings.userConsent = consent;
        h.Start(nameof(Kavra.Scenes.PrototypeScene));
        Assert.True(h.RunUntil(() => AdsManager.current is not null, TimeSpan.FromSeconds(7)));
        h.Frames(3);
        Assert.Contains($"Mediation extra {AdsManager.AdvertiserTrackingExtra} = {tracking}", MediationSettings.Journal);
        // Only the end is compared, because the journal's lines carry a prefix that closes with a
        // bracket.
        Assert.Contains(AttributionSdk.Journal, l => l.EndsWith("] " + attribution));
        Assert.True(BillboardSdk.IsRunning);
        Assert.Equal(billboard, BillboardSdk.Consent);
    }

    /// <summary>
    /// The two sizes are neighbours and so pin the limit exactly: 3073 is refused and 3074 runs.
    /// </summary>
    [Theory]
    [InlineData(3073, false)]
    [InlineData(3074, true)]
    public void Billboards_start_only_on_a_device_with_enough_memory_and_show_their_test_picture(int megabytes, bool runs)
    {
        using var h = HostFixture.WithContent(configure: o => o.Device.SystemMemorySize = megabytes).Start(nameof(Kavra.Scenes.PrototypeScene));
        Assert.True(h.RunUntil(() => AdsManager.current is not null, TimeSpan.FromSeconds(7)));
        h.Frames(3);
        Assert.Equal(runs, BillboardSdk.IsRunning);
        var placement = Engine.EngineObject.FindObjectOfType<BillboardPlacement>()!;
        Assert.Equal(runs, placement.ShowsAd);
    }

    [Fact]
    public void A_billboard_impression_reports_revenue_times_1000_to_attribution_and_the_plain_value_to_analytics_once_after_reloads()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.PrototypeScene));
        // Two reloads make three loads of the scene. If each load added its own pair of listeners,
        // the count would be 6 instead of 2, and each impression would be reported three times.
        for (int i = 0; i < 2; i++)
        {
            Kavra.SceneManagement.SceneLoaderBase.SwitchToScene(nameof(Kavra.Scenes.PrototypeScene));
            Assert.True(h.RunUntil(() => !Kavra.SceneManagement.SceneLoaderBase.IsLoadingLevel() && Engine.Time.timeSinceLevelLoad > 1, 900));
        }
        Assert.Equal(2, BillboardSdk.ImpressionListeners); // one listener each for attribution and analytics
        // The same value is expected in two scales: 0.002 times 1000 gives the 2 in the
        // attribution record, while analytics keeps 0.002.
        var impression = new BillboardSdk.Impression("prototype-start", "EUR", 0.002);
        BillvueILRD.MedrixBillvueAdImpression(impression);
        BillvueILRD.CloudarBillvueAdImpression(impression);
        var record = AttributionSdk.Journal[^1];
        Assert.Contains("\"revenue\":2", record);
        Assert.Contains("\"ad_revenue_currency\":\"EUR\"", record);
        // The analytics file holds one JSON object per line, so the last line is the newest event.
        var last = JsonDocument.Parse(File.ReadAllLines(Path.Combine(h.DataDir, AnalyticsSdk.FileName))[^1]).RootElement;
        Assert.Equal("ad_impression", last.GetProperty("event").GetString());
        Assert.Equal(0.002, last.GetProperty("params").GetProperty("value").GetDouble());
        Assert.Equal("EUR", last.GetProperty("params").GetProperty("currency").GetString());
    }

    [Fact]
    public void The_update_check_says_it_is_not_supported_and_ends_at_once_and_a_download_without_a_size_shows_no_progress()
    {
        using var h = HostFixture.WithContent().Start(nameof(Kavra.Scenes.RateMeScene));
        var check = new InAppUpdateLoadable(new InAppUpdateAndroid());
        var steps = check.GetEnumerator();
        // A single step has to finish the check; the enumerator is not run to its end.
        steps.MoveNext();
        Assert.True(check.isDone);
        Assert.True(h.Logged("updates are not supported on this platform"));

        // The progress methods are called directly here, so no updater is needed behind the
        // object.
        var download = new InAppUpdateLoadable(null);
        download.OnLoadProgressChanged(10); // before any size: nothing to divide by
        Assert.Equal((0f, "..."), (download.progress, download.GetProgressBytesString()));
        download.OnBeginLoadUpdate(100);
        // 50 of 100 gives 0.5 and leaves the wait open; only reaching the full size sets isDone.
        download.OnLoadProgressChanged(50);
        Assert.Equal(0.5f, download.progress);
        Assert.False(download.isDone);
        download.OnLoadProgressChanged(100); // a finished download ends the wait
        Assert.True(download.isDone);
    }
}
