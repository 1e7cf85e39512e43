/*
 * Follows text tables configured to come from an https address, using a loopback server that
 * accepts connections and sends nothing back. The tests step the framework host frame by frame and
 * judge the outcome from its log, the active scene, the cache file on disk and the server's
 * connection count. Two of them run a download to its 15 s limit, one inside the first scene
 * change and one begun before a change. The others serve a table from the cache and compare cache
 * file names. A cached file must be written before the host starts, since the start triggers the
 * load that looks for it.
 */
using Engine;
using Engine.UI;
using Kavra;
using Kavra.Localization;
using Kavra.SceneManagement;
using Language = Languages.Language;

namespace Framework.Tests.Localization;

/// <summary>Text tables from an https address: the file cache, the time limit, and safe cache names and texts.</summary>
public class TextDownloadTests
{
    /// <summary>
    /// The empty table set is not null, so TextFixture does not fall back to its English and
    /// Russian tables. No text can then come from resources, and a load has to use the server's
    /// address or the cache.
    /// </summary>
    private static HostFixture Host(NeverAnsweringServer server, params string[] extraScenes)
        => TextFixture.Host(settings: "\"scene_loader_debug\": true, \"localized_text_path\": { \"prefix\": \"" + server.Root + "\", \"postfix\": \"\" }",
            tables: new(), extraScenes: extraScenes);

    [Fact]
    public void A_download_that_never_answers_fails_after_15_s_and_holds_no_later_scene_change()
    {
        // Declared before the host, so it is disposed after it and the port stays open while the
        // host shuts down.
        using var server = new NeverAnsweringServer();
        using var h = Host(server, "Garage");
        // A cached copy that cannot be read is dropped in favour of a download.
        var cache = LoadableLangText.GetCachePath(server.Root + "english")!;
        // JSON cut off in the middle of an entry, so the file exists but cannot be parsed.
        File.WriteAllText(cache, "{\"data\":[{\"key\":");
        h.Start("InitScene");

        // The address is the prefix, the language name in lower case and the empty postfix, which
        // gives a path ending in "/texts/Textenglish".
        Assert.True(h.RunUntil(() => h.Logged("Load resources for scene: " + server.Root + "english"), 120));
        double started = Time.realtimeSinceStartupAsDouble;
        Assert.False(File.Exists(cache));
        // The server accepts on a background task outside the host's frames, so this waits in real
        // time instead of stepping frames.
        Assert.True(server.WaitForConnection(), "no request reached the server");

        // Held until the time limit...
        Assert.True(h.RunUntil(() => Time.realtimeSinceStartupAsDouble >= started + 14.9, 2000));
        Assert.Equal("InitScene", h.ActiveScene);
        Assert.True(SceneLoaderBase.IsLoadingLevel());
        Assert.False(h.Logged("Text file for English not found !"));
        // ...then the load ends failed and the change goes on.
        Assert.True(h.RunUntil(() => h.Logged("Text file for English not found !"), 60));
        // The limit may be overshot by a tenth of a second at most, which leaves room for a few
        // frames between expiry and log entry.
        Assert.InRange(Time.realtimeSinceStartupAsDouble - started, 15.0, 15.1);
        Assert.True(h.Logged("LoadableLangText: the text of English from " + server.Root + "english did not answer within 15 s; the load has failed."));
        Assert.True(h.RunUntil(() => h.ActiveScene == "MainMenu" && !SceneLoaderBase.IsLoadingLevel(), 300));

        double switched = Time.realtimeSinceStartupAsDouble;
        SceneLoaderBase.SwitchToScene("Garage");
        Assert.True(h.RunUntil(() => h.ActiveScene == "Garage" && !SceneLoaderBase.IsLoadingLevel(), 300));
        // If the failed load were still pending or were tried again, this change would be held for
        // up to 15 s more.
        Assert.InRange(Time.realtimeSinceStartupAsDouble - switched, 0, 2);
        Assert.DoesNotContain(h.Host.Log, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void A_download_started_outside_a_scene_change_ends_itself_at_15_s_and_releases_the_change_waiting_for_it()
    {
        using var server = new NeverAnsweringServer();
        using var h = Host(server, "Garage");
        // Outside the start scene the load starts at once, in the background.
        h.Start("MainMenu");
        Assert.True(server.WaitForConnection(), "no request reached the server");
        // The change is requested about 5 s into the download. A limit counted from the load ends
        // it at 15 s, whereas one counted from the change would end it near 20 s, outside the
        // range checked below.
        Assert.True(h.RunUntil(() => Time.realtimeSinceStartupAsDouble >= 5, 600));
        SceneLoaderBase.SwitchToScene("Garage");
        Assert.True(h.RunUntil(() => h.Logged("Text file for English not found !"), 1200));
        Assert.InRange(Time.realtimeSinceStartupAsDouble, 15.0, 15.1);
        Assert.True(h.Logged("LoadableLangText: the text of English from " + server.Root + "english did not answer within 15 s; the load has failed."));
        Assert.Equal("MainMenu", h.ActiveScene);
        Assert.True(h.RunUntil(() => h.ActiveScene == "Garage" && !SceneLoaderBase.IsLoadingLevel(), 120));
        // This is part of the scene loader's own time-limit message. Its absence shows that the
        // download ended itself and was not cut off by the change.
        Assert.False(h.Logged("did not finish within"));
    }

    [Fact]
    public void A_usable_cached_table_is_taken_without_a_request_and_its_markup_shows_as_written()
    {
        using var server = new NeverAnsweringServer();
        using var h = Host(server);
        var cache = LoadableLangText.GetCachePath(server.Root + "english")!;
        // The last address segment "Textenglish", the application version "1.0.0" and the
        // extension ".t" make up the name.
        Assert.EndsWith("Textenglish1.0.0.t", cache);
        File.WriteAllText(cache, """{"data":[{"key":"PLAY","text":"<color=red>Play</color> <b>now</b>"},{"key":"END","text":"a</noparse><i>b"}]}""");
        h.InMainMenu();
        // Gives a request that was wrongly sent real time to reach the server, so that a count of
        // zero means something.
        Thread.Sleep(100);
        Assert.Equal(0, server.Accepted);

        var label = new GameObject("Label", typeof(RectTransform)).AddComponent<TextLabel>();
        // The second text holds a closing noparse tag. A label that merely wrapped texts in
        // noparse would resume parsing there and show the "b" in italics.
        foreach (var (key, shown) in new[] { ("PLAY", "<color=red>Play</color> <b>now</b>"), ("END", "a</noparse><i>b") })
        {
            label.text = LocalizationManager.GetString(key);
            Assert.Equal(shown, string.Concat(label.Spans().Select(s => s.text)));
            Assert.All(label.Spans(), s => Assert.False(s.bold || s.italic));
        }
    }

    /// <summary>
    /// The name is the last path segment plus version plus ".t". The query is dropped, a space
    /// becomes "_20", an escaped slash "_2F", and slashes in the version become underscores, so
    /// "2.0/../../evil" ends as "2.0_.._.._evil".
    /// </summary>
    public static TheoryData<string, string, string> CacheNames => new()
    {
        // text address, application version → cache file name
        { "https://example.org/texts/Textrussian", "1.4", "Textrussian1.4.t" },
        { "https://example.org/texts/Text%2E%2E%2Frussian", "1.4", "Text.._2Frussian1.4.t" },
        { "https://example.org/texts/Text russian?x=1", "1.4", "Text_20russian1.4.t" },
        { "not a url/../..", "", "_...t" },
        { "https://example.org/texts/Textrussian", "2.0/../../evil", "Textrussian2.0_.._.._evil.t" },
    };

    [Theory]
    [MemberData(nameof(CacheNames))]
    public void Cache_file_names_keep_to_file_name_characters_inside_the_cache_folder(string url, string version, string expected)
    {
        // GetCachePath receives the address alone and takes the version from the running
        // application, so the version is set on the host first.
        using var h = HostFixture.Framework(configure: o => o.Version = version);
        var path = LoadableLangText.GetCachePath(url)!;
        Assert.Equal(expected, Path.GetFileName(path));
        Assert.Equal(Path.GetFullPath(Path.Combine(Application.temporaryCachePath, "CachedText")), Path.GetDirectoryName(path));
    }
}
