/*
 * Checks the path of remote values from a JSON file in the data folder to RemoteConfig's getters.
 * The file has to be written before the game starts; the read then finishes in the background,
 * IsUpdated turns true, and waiting callbacks run on the main thread shortly after. Files that
 * cannot be used leave the callers' defaults in force. The last test takes one such value through
 * to AnalyticsCloudar, where it sets the chance of keeping screen views.
 */
using Engine;
using Kavra.AnalyticsLog;
using Kavra.Services;
using Platform.RemoteConfig;

namespace Content.Tests.Ads;

/// <summary>Remote values come from the data folder's file, read off the main thread and active for callers from the next frame.</summary>
public class RemoteConfigTests
{
    /// <summary>
    /// Returns a fixture that is not started yet, with the file already in its data folder; a null
    /// text writes no file. The caller owns the folder and must keep it until the fixture is
    /// disposed.
    /// </summary>
    private static HostFixture Game(string? file, TempFolder dir)
    {
        if (file is not null) File.WriteAllText(Path.Combine(dir.Path, RemoteConfigSdk.FileName), file);
        return HostFixture.WithContent(dataDir: dir.Path);
    }

    [Fact]
    public void A_value_of_the_file_is_active_one_frame_after_it_was_read_and_the_callback_runs_once_on_the_main_thread()
    {
        // Declared before the fixture and therefore disposed after it, so the folder outlives the
        // game that uses it.
        using var dir = new TempFolder("remote");
        using var h = Game($$"""{ "{{AnalyticsCloudar.ScreenViewFactorKey}}": 4, "flag": true, "name": "x", "huge": 9999999999 }""", dir);
        int calls = 0, thread = -1, seen = 0;
        int frameOfCall = -1;
        // The callback is registered during startup, before the values are there, so it takes the
        // waiting path; the call at the end of the test takes the immediate one.
        h.Host.AddStartupHook(Engine.Hosting.StartupStage.AfterFirstScene, "test", () => RemoteConfig.Update(() =>
        {
            calls++;
            thread = Environment.CurrentManagedThreadId;
            seen = RemoteConfig.GetInt(AnalyticsCloudar.ScreenViewFactorKey, 1);
            frameOfCall = Time.frameCount;
        }));
        h.Start(nameof(Kavra.Scenes.RateMeScene));
        int main = Environment.CurrentManagedThreadId;
        Assert.True(h.RunUntil(() => RemoteConfig.IsUpdated, TimeSpan.FromSeconds(60)));
        int doneAt = Time.frameCount;
        // IsUpdated is already true but the callback has not run yet: finishing the read and
        // telling the callers are separate steps.
        Assert.Equal(0, calls);
        h.Frames(3);
        Assert.Equal((1, main, 4), (calls, thread, seen));
        Assert.InRange(frameOfCall, doneAt, doneAt + 1);
        Assert.True(RemoteConfig.GetBool("flag", false));
        Assert.Equal("x", RemoteConfig.GetString("name", ""));
        Assert.Equal(-1, RemoteConfig.GetInt("huge", -1)); // beyond 32 bits: the default
        Assert.Equal(-1, RemoteConfig.GetInt("missing", -1));
        // Once done, a callback runs at once.
        int now = 0;
        RemoteConfig.Update(() => now++);
        Assert.Equal(1, now);
    }

    /// <summary>
    /// The first text is not JSON at all; the second is valid JSON, but an array where an object
    /// with names is needed.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    public void A_corrupt_file_logs_a_warning_and_the_defaults_stay(string file)
    {
        using var dir = new TempFolder("remote");
        using var h = Game(file, dir);
        h.Start(nameof(Kavra.Scenes.RateMeScene));
        Assert.True(h.RunUntil(() => RemoteConfig.IsUpdated, TimeSpan.FromSeconds(60)));
        h.Frames(2);
        Assert.Single(h.Lines(LogType.Warning), l => l.Message.Contains("cannot be read") && l.Message.Contains("the defaults stay"));
        Assert.Equal(1, RemoteConfig.GetInt(AnalyticsCloudar.ScreenViewFactorKey, 1));
        Assert.True(AnalyticsCloudar.collectScreenView);
    }

    /// <summary>
    /// The expected share is 1 divided by n, so 4 gives 0.25 and the largest int practically 0.
    /// Zero and negative numbers count as 1 and keep everything.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0)]
    [InlineData(0, 1.0)]
    [InlineData(-3, 1.0)]
    [InlineData(4, 0.25)]
    [InlineData(int.MaxValue, 0.0)]
    public void Screen_views_are_kept_by_a_draw_with_a_chance_of_one_in_the_remote_number(int n, double share)
    {
        using var dir = new TempFolder("remote");
        File.WriteAllText(Path.Combine(dir.Path, RemoteConfigSdk.FileName), $$"""{ "{{AnalyticsCloudar.ScreenViewFactorKey}}": {{n}} }""");
        using var h = HostFixture.WithContent(dataDir: dir.Path);
        h.Host.Scenes.Register("Empty", _ => { });
        h.Start("Empty");
        Assert.True(h.RunUntil(() => RemoteConfig.IsUpdated, TimeSpan.FromSeconds(60)));
        h.Frames(2);
        const int draws = 1000;
        int kept = 0;
        for (int i = 0; i < draws; i++)
        {
            AnalyticsCloudar.RefreshCollectScreenViewEvent(); // each launch draws once its values are active
            if (AnalyticsCloudar.collectScreenView) kept++;
        }
        // For n = 4 this accepts 200 to 300 kept of 1000. The usual spread is about 14 draws, so a
        // correct draw very rarely falls outside.
        Assert.InRange(kept / (double)draws, share - 0.05, share + 0.05);
    }
}
