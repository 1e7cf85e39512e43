/*
 * Drives ApplicationInfo through its sources: the cache file, the shipped copy and a page fetched
 * from the address in the static ApplicationInfoLoader.AndroidStoreHost, which is pointed at a
 * StorePageServer before an update is asked for. The fetch needs both frames and real time, so
 * those tests wait in RunUntilAnswered. The version and link tests call ConstSettings directly.
 * What the review entry and UrlOpener did is read from UrlOpener.Journal and from the addresses
 * that reached the host's runtime.
 */
using System.Text;
using Engine;
using Engine.Hosting;
using Kavra;
using Platform;

namespace Framework.Tests.Store;

/// <summary>The app's store record, its store links and the review entry, against a store page served on this machine.</summary>
public class StoreRecordTests
{
    /// <summary>
    /// Each line feeds a field of the record, some with a twist: two icons of which the second is
    /// expected, a character reference in the name that has to be dropped, and a description long
    /// enough to be cut. Changing a line means changing the matching assertion in the refresh test.
    /// </summary>
    private const string AndroidPage = """
        <html><body>
        <img src="https://img.example/icon=w120"><img src="https://img.example/icon=w240-h480">
        <h1 itemprop="name"><span>Crash &#128663;Drive</span></h1>
        <a href="/store/apps/dev?id=5551234">Kavra</a>
        <div data-screenshot-item-index="0"><img srcset="https://img.example/shot1.png 2x"></div>
        <meta itemprop="description" content="An exceptionally long description of a car game that goes on and on about crashing cars into walls and more.">
        <div>Current Version</div><span>10.2.1</span>
        </body></html>
        """;

    /// <summary>Runs frames until <paramref name="condition"/> holds, for up to 10 s of real time (the server answers in real time).</summary>
    private static bool RunUntilAnswered(HostFixture h, Func<bool> condition)
    {
        // The deadline is checked only after the condition, so a condition that already holds
        // returns true without running a frame.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            h.Step();
            // The pause gives the server real time to answer; without it the loop would race
            // through far more frames of game time.
            Thread.Sleep(2);
        }
        return true;
    }

    private static HostFixture Host(PlatformProfile profile = PlatformProfile.Phone)
        => new HostFixture(resourcesDir: HostFixture.ShippedResources, profile: profile, label: "store").WithStandardScenes().Start("MainMenu");

    /// <summary>
    /// Digits are joined in order and all else is dropped: "v1.0 (beta)" keeps 1 and 0 and gives
    /// 10. A text without digits gives 1, and so does 99999999999, which is above the uint limit of
    /// 4294967295.
    /// </summary>
    [Theory]
    [InlineData("", 1u)]
    [InlineData("v1.0 (beta)", 10u)]
    [InlineData("99999999999", 1u)]
    [InlineData("2.10.4", 2104u)]
    public void A_version_text_is_its_digits_as_one_number(string text, uint number) => Assert.Equal(number, ConstSettings.GetVersionNumber(text));

    /// <summary>
    /// The referrer value is a small query string of its own. Its = and &amp; are escaped as %3D
    /// and %26, so that the link still carries it as one parameter.
    /// </summary>
    [Theory]
    [InlineData(PlatformProfile.Phone, "market://details?id=com.kavra.cargame&referrer=utm_source%3DOpenSelf%26utm_medium%3Dkavra_referral")]
    [InlineData(PlatformProfile.Desktop, "market://details?id=com.kavra.cargame")]
    public void The_apps_store_link_carries_referral_parameters_only_on_the_phone(PlatformProfile profile, string link)
    {
        using var h = Host(profile);
        Assert.Equal(link, ConstSettings.GetApplicationMarketURL());
        // With an empty source the plain link comes back, even though a medium is given.
        Assert.Equal("market://details?id=x.y", ConstSettings.GetUTMLink("x.y", "", "medium", null, null));
        // An alias that leads to no link gives an empty string and a log line instead of an
        // exception.
        Assert.Equal("", ConstSettings.GetMarketURL("x"));
        Assert.True(h.Logged("ConstSettings: GetMarketURL( app_alias ) is empty"));
    }

    [Fact]
    public void The_review_says_no_store_page_opened_and_hands_the_desktop_no_store_link()
    {
        using var h = Host();
        bool? opened = null;
        InAppReview.Launch(o => opened = o);
        // No frame has run since Launch, so the callback must come before it returns. A null would
        // fail here too, which tells "not called" apart from "called with false".
        Assert.False(opened);
        Assert.StartsWith(UrlOpener.StoreNotOpened + " for market://details?id=com.kavra.cargame", UrlOpener.Journal[^1]);
        Assert.Empty(h.Host.Runtime.OpenedUrls);
        // A web address does reach the host; headless it opens nothing, and says so.
        Assert.False(UrlOpener.Open("https://kavra.games/privacy"));
        Assert.Equal(["https://kavra.games/privacy"], h.Host.Runtime.OpenedUrls);
        Assert.EndsWith("the game has no desktop opener here", UrlOpener.Journal[^1]);
        // An address that is neither a web nor a store link is refused before it reaches the
        // runtime, whose list still holds just the one web address.
        Assert.False(UrlOpener.Open("javascript:alert(1)"));
        Assert.Single(h.Host.Runtime.OpenedUrls);
        // Three addresses have been tried by now, yet the notice is logged once.
        Assert.Equal(1, h.Count("URL opener stand-in:"));
    }

    [Fact]
    public void The_record_comes_from_the_cache_file_else_from_the_shipped_copy_and_a_broken_cache_is_reported()
    {
        using (var h = Host())
        {
            Directory.CreateDirectory(Application.temporaryCachePath);
            // Text that is not valid JSON must not surface as an exception: the shipped record is
            // returned and the failed read is logged.
            File.WriteAllText(ApplicationInfo.CacheFile, "{ broken");
            var shipped = ApplicationInfo.GetCurrent();
            Assert.Equal("Crash Drive", shipped!.name);
            Assert.True(h.Logged("Read AppStore Info from Cache"));
        }
        using (var h = Host())
        {
            Directory.CreateDirectory(Application.temporaryCachePath);
            File.WriteAllText(ApplicationInfo.CacheFile, """{"trackName":"Cached","trackId":"../../x","bundleId":"com.kavra.cargame"}""");
            var cached = ApplicationInfo.GetCurrent();
            Assert.Equal("Cached", cached!.name);
            Assert.Equal("", cached.trackId); // only digits make a track id that goes into a store link
        }
        // The desktop profile has no record at all, so callers have to expect null.
        using (var h = Host(PlatformProfile.Desktop))
            Assert.Null(ApplicationInfo.GetCurrent());
    }

    [Fact]
    public void A_refresh_reads_the_store_page_once_for_every_caller_parses_it_and_is_not_repeated_within_2_days()
    {
        using var server = new StorePageServer(AndroidPage);
        using var h = Host();
        ApplicationInfoLoader.AndroidStoreHost = server.Root;
        var heard = new List<ApplicationInfo?>();
        var first = ApplicationInfo.UpdateCurrent(heard.Add, false);
        // Asked while the first load is still under way, so the caller joins it: the same load
        // object comes back, and both callbacks later receive the same record from one request.
        var joined = ApplicationInfo.UpdateCurrent(heard.Add, false);
        // Needed before the Same check, which two nulls would also pass.
        Assert.NotNull(first);
        Assert.Same(first, joined);
        Assert.True(RunUntilAnswered(h, () => heard.Count == 2));
        Assert.Same(heard[0], heard[1]);
        var info = heard[0]!;
        Assert.Equal("https://img.example/icon=w240-h480", info.iconURL);
        Assert.Equal("Crash Drive", info.name);
        // The leading slash of the link in the page is dropped.
        Assert.Equal("store/apps/dev?id=5551234", info.accountId);
        Assert.Equal("https://img.example/shot1.png", info.imageURL);
        // The 108 characters of the page's description are cut to 95, and the three dots make it
        // 98.
        Assert.Equal(98, info.description.Length);
        Assert.EndsWith("...", info.description);
        Assert.Equal("10.2.1", info.version);
        Assert.Equal("com.kavra.cargame", info.bundleId);
        var request = Assert.Single(server.Requests);
        Assert.Equal("/store/apps/details?id=com.kavra.cargame&hl=en", request.path);
        Assert.Equal(ApplicationInfoLoader.UserAgent, request.agent);
        // The fetched record is also written to the cache file.
        Assert.Equal("10.2.1", ApplicationInfo.FromJson(File.ReadAllText(ApplicationInfo.CacheFile))!.version);

        ApplicationInfo? now = null;
        // A null return means that no load was started. The callback has already run with the
        // record in memory, as no frame is stepped before the next check.
        Assert.Null(ApplicationInfo.UpdateCurrent(i => now = i, false));
        Assert.Same(info, now);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void A_store_outside_this_machine_is_not_asked_and_a_page_of_another_kind_is_kept_only_in_the_cache_folder()
    {
        using var server = new StorePageServer("<html>no app here</html>");
        using var h = Host();
        ApplicationInfoLoader.AndroidStoreHost = "https://store.example";
        // Starts as a real object, so that the null check below proves the callback delivered null
        // and did not merely fail to run.
        ApplicationInfo? got = new();
        bool heard = false;
        ApplicationInfo.UpdateCurrent(i => { got = i; heard = true; }, true);
        Assert.True(RunUntilAnswered(h, () => heard));
        Assert.Null(got);
        Assert.True(h.Logged("Load Application Page error:The store page reader reads no address outside this machine"));

        ApplicationInfoLoader.AndroidStoreHost = server.Root;
        heard = false;
        ApplicationInfo.UpdateCurrent(i => { got = i; heard = true; }, true);
        Assert.True(RunUntilAnswered(h, () => heard));
        Assert.Null(got);
        Assert.True(h.Logged("Parse wrong Applciation page"));
        // The page that could not be parsed is kept word for word in the cache folder. The next
        // check uses the bare file name, which resolves against the working directory, to show
        // that nothing was written there.
        Assert.Equal("<html>no app here</html>", File.ReadAllText(Path.Combine(Application.temporaryCachePath, ApplicationInfoLoader.KeptPageFile)));
        Assert.False(File.Exists(ApplicationInfoLoader.KeptPageFile));
    }

    [Fact]
    public void The_lookup_answer_of_the_other_store_gives_its_first_record_with_number_ids()
    {
        using var h = Host();
        var loader = new ApplicationInfoLoader(RuntimePlatform.IPhonePlayer, null);
        // The parser is called directly, without a request. The ids arrive as JSON numbers and
        // have to come out as strings.
        var info = loader.ParseiOSPage(Encoding.UTF8.GetBytes("""{"resultCount":1,"results":[{"trackId":1234567,"artistId":42,"trackName":"Crash Drive","version":"3.1"}]}"""));
        Assert.Equal("1234567", info!.trackId);
        Assert.Equal("42", info.accountId);
        // An empty result list gives null and a log line, not an exception for a missing first
        // element.
        Assert.Null(loader.ParseiOSPage(Encoding.UTF8.GetBytes("""{"results":[]}""")));
        Assert.True(h.Logged("AppiOSLookup is empty"));
    }
}
