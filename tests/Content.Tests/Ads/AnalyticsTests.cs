/*
 * Reads back the local file the analytics SDK writes, one JSON object per line, and compares event
 * names and parameters after play or after direct Log calls. The key test also searches the host's
 * log and the attribution journal, so a key written to any of the three fails it.
 */
using System.Text.Json;
using Kavra;
using Kavra.AnalyticsLog;
using Kavra.AttributionAnalytics;
using Platform.Ads;
using Platform.Analytics;

namespace Content.Tests.Ads;

/// <summary>Analytics reach the local sink file as the SDK would receive them, and no SDK key is ever written out.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// A missing file counts as no events. Clone makes each element independent of the document it
    /// was parsed from.
    /// </summary>
    private static List<JsonElement> Events(HostFixture h)
    {
        var path = Path.Combine(h.DataDir, AnalyticsSdk.FileName);
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];
    }

    /// <summary>
    /// An event without a message gives an empty text, but one without "params" throws.
    /// </summary>
    private static string Message(JsonElement e) => e.GetProperty("params").TryGetProperty("message", out var m) ? m.GetString()! : "";

    [Fact]
    public void After_30_s_of_play_the_file_holds_an_in_game_time_event_and_no_line_or_journal_holds_a_key()
    {
        using var h = AdsSteps.InScene(nameof(Kavra.Scenes.RateMeScene));
        // InScene has already run about 5 s until the ads manager appeared, so 26 s more passes
        // the 30 s mark.
        h.RunFor(26); // 31 s and more since the start
        var events = Events(h);
        Assert.Single(events, e => e.GetProperty("event").GetString() == "Custom" && Message(e) == "InGameTime_30");

        var key = AttributionProvider.Settings.AndroidKey;
        // Journal lines show the first four characters of the key; with more than 8, over half of
        // it must stay hidden.
        Assert.True(key.Length > 8);
        var file = File.ReadAllText(Path.Combine(h.DataDir, AnalyticsSdk.FileName));
        Assert.DoesNotContain(key, file);
        Assert.DoesNotContain(h.Host.Log, l => l.Message.Contains(key));
        // Needed before the two checks below, since Assert.All passes on an empty collection.
        Assert.NotEmpty(AttributionSdk.Journal);
        Assert.All(AttributionSdk.Journal, l => Assert.DoesNotContain(key, l));
        Assert.All(AttributionSdk.Journal, l => Assert.StartsWith("[" + key[..4] + "…]", l));
    }

    [Fact]
    public void Fields_arrive_typed_texts_are_cut_to_100_but_a_screen_name_stays_whole_and_a_64_bit_number_passes()
    {
        using var h = HostFixture.WithContent().Start(nameof(Kavra.Scenes.RateMeScene));
        var longText = new string('x', 150);
        AnalyticsCloudar.Log("SomethingWithAVeryLongNameThatGoesOnAndOnAndOn", new Dictionary<string, object>
        {
            ["text"] = "  " + longText + "  ", ["int"] = 7, ["big"] = 1L << 40, ["real"] = 0.25f, ["none"] = null!,
        });
        AnalyticsCloudar.Log("LogScreen", new Dictionary<string, object> { ["message"] = longText });
        AnalyticsCloudar.Log("LogScreen", new Dictionary<string, object>());
        // Start-up may have logged events of its own, so only the last three lines belong to the
        // calls above.
        var events = Events(h).TakeLast(3).ToList();
        var first = events[0];
        // The name of 46 characters arrives cut to its first 40.
        Assert.Equal("SomethingWithAVeryLongNameThatGoesOnAndO", first.GetProperty("event").GetString());
        var p = first.GetProperty("params");
        // The sent text has two spaces at each end. A hundred x's show that it is trimmed before
        // the cut; cutting first would leave 98.
        Assert.Equal(new string('x', 100), p.GetProperty("text").GetString());
        Assert.Equal(7, p.GetProperty("int").GetInt64());
        Assert.Equal(1L << 40, p.GetProperty("big").GetInt64());
        Assert.Equal(0.25, p.GetProperty("real").GetDouble());
        // A null value arrives as the number 0 and is not dropped.
        Assert.Equal(0, p.GetProperty("none").GetInt64());
        Assert.Equal("screen_view", events[1].GetProperty("event").GetString());
        Assert.Equal("game.scene", events[1].GetProperty("params").GetProperty("screen_class").GetString());
        Assert.Equal(longText, events[1].GetProperty("params").GetProperty("screen_name").GetString());
        // Without a message there is no screen to name, so the event keeps its own name and does
        // not become screen_view.
        Assert.Equal("LogScreen", events[2].GetProperty("event").GetString());
    }
}
