/*
 * Drives AnalyticsManager inside a framework host and checks what its sinks receive. Hub builds
 * the host and subscribes a recording sink to the static OnLogEvent; each test then logs events or
 * changes scenes and reads the recorded list or the host's log. The remaining test needs no host,
 * since it calls the conversion between message strings and typed fields directly.
 */
using Engine;
using Engine.Hosting;
using Engine.Scenes;
using Kavra;
using Kavra.SceneManagement;

namespace Framework.Tests.Analytics;

/// <summary>The analytics hub: checking events, handing them to every sink, and the screen views of scene changes.</summary>
public class AnalyticsHubTests
{
    /// <summary>
    /// The recording sink subscribes before any that a test adds, so it stands first in the event's
    /// list. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (HostFixture host, List<(string name, Dictionary<string, object>? fields)> seen) Hub(PlatformProfile profile = PlatformProfile.Phone)
    {
        var h = HostFixture.Framework(configure: o => o.Profile = profile).WithStandardScenes("WAR");
        var seen = new List<(string, Dictionary<string, object>?)>();
        AnalyticsManager.OnLogEvent += (n, f) => seen.Add((n, f));
        return (h, seen);
    }

    [Fact]
    public void A_throwing_sink_is_logged_and_the_next_sink_still_hears_the_event()
    {
        var (h, seen) = Hub();
        using var _ = h;
        var second = new List<string>();
        // This sink sits between the recorder and the second list, so the second list fills only
        // if the hub goes on after the exception.
        AnalyticsManager.OnLogEvent += (_, _) => throw new InvalidOperationException("sink broke");
        AnalyticsManager.OnLogEvent += (n, f) => second.Add(n + " " + f?["message"]);
        AnalyticsManager.Log(AnalyticsEvents.Custom, "GameStart");
        AnalyticsManager.Log(AnalyticsEvents.Custom, "GameFinish");
        Assert.Equal(["Custom GameStart", "Custom GameFinish"], second);
        Assert.Equal(2, seen.Count);
        // One logged exception per event: the throwing sink stays subscribed after its first
        // failure and is called again.
        Assert.Equal(2, h.Host.Log.Count(l => l.Type == LogType.Exception && l.Message.Contains("Log Event") && l.Message.Contains("sink broke")));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(40, true)]
    [InlineData(41, false)]
    public void Event_names_of_1_to_40_characters_pass(int length, bool passes)
    {
        var (h, seen) = Hub();
        using var _ = h;
        AnalyticsManager.Log(new string('e', length), "x");
        // A refused name reaches no sink and logs the error; an accepted one does the reverse.
        // Both ends of the range are tried from each side: 0 and 1, 40 and 41.
        Assert.Equal(passes, seen.Count == 1);
        Assert.Equal(!passes, h.Logged("Invalid parameter name: Param names can be 1..40 characters long!"));
    }

    [Fact]
    public void On_the_desktop_no_sink_hears_anything()
    {
        var (h, seen) = Hub(PlatformProfile.Desktop);
        using var _ = h;
        h.InMainMenu();
        AnalyticsManager.Log(AnalyticsEvents.Custom, "GameStart");
        Assert.Empty(seen);
    }

    [Fact]
    public void Scene_changes_send_screen_views_with_the_game_mode_and_rewrites_but_not_for_the_empty_scene()
    {
        var (h, seen) = Hub();
        using var _ = h;
        h.InMainMenu();
        Assert.Contains(seen, e => e.name == "LogScreen" && (string)e.fields!["message"] == "MainMenu");

        // Drops the views of the start-up and the main menu, so the exact comparison below sees
        // only this scene change.
        seen.Clear();
        AnalyticsManager.game_mode = 3;
        AnalyticsManager.OnScreenViewLog += (ref string name, Scene scene) => name = name.Replace("WAR", "Arena");
        SceneLoaderBase.SwitchToScene("WAR", 0f);
        Assert.True(h.RunUntil(() => h.ActiveScene == "WAR" && !SceneLoaderBase.IsLoadingLevel()));
        // "WAR" is rewritten to "Arena" and game mode 3 adds "_3". With mode 0, as in the next
        // change, the name gets no suffix.
        Assert.Equal([("LogScreen", "Arena_3")], seen.Select(e => (e.name, (string)e.fields!["message"])));

        seen.Clear();
        AnalyticsManager.game_mode = 0;
        SceneLoaderBase.SwitchViaEmpty("MainMenu");
        Assert.True(h.RunUntil(() => h.ActiveScene == "MainMenu" && !SceneLoaderBase.IsLoadingLevel()));
        // The way through the empty scene gives one view, not two.
        Assert.Equal(["MainMenu"], seen.Select(e => (string)e.fields!["message"]));
    }

    [Fact]
    public void Message_pieces_become_typed_fields()
    {
        // The space in "level: 12" does not stop it from becoming an int, and a single point makes
        // a float. A sign, a number too large for an int or a second point leaves the value a
        // string.
        var fields = AnalyticsManager.ConvertStringToFieldss("level: 12;time:3.25;word;sign:-4;big:99999999999;dots:1.2.3;empty:;:::");
        Assert.Equal(12, fields["level"]);
        Assert.Equal(3.25f, fields["time"]);
        Assert.Equal("word", fields["message"]);
        Assert.Equal("-4", fields["sign"]);
        Assert.Equal("99999999999", fields["big"]);
        Assert.Equal("1.2.3", fields["dots"]);
        // A lone word after the first keeps the first; a piece of colons alone gives nothing.
        Assert.Equal(6, fields.Count);
        Assert.Equal("level:12;time:3.25;message:word", AnalyticsManager.ConvertFieldsToString(new() { ["level"] = 12, ["time"] = 3.25f, ["message"] = "word" }));
    }

    [Fact]
    public void An_empty_value_sends_the_event_without_fields()
    {
        var (h, seen) = Hub();
        using var _ = h;
        AnalyticsManager.Log(AnalyticsEvents.Custom, "");
        AnalyticsManager.LogEvent(AnalyticsEvents.Custom, "");
        // Both entry points pass null to the sink, not an empty dictionary.
        Assert.Equal([("Custom", (Dictionary<string, object>?)null), ("Custom", null)], seen);
    }
}
