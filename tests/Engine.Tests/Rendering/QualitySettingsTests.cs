/*
 * Checks the static QualitySettings against the level list of a started HeadlessHost. Started
 * builds a host with its own data directory, registers an empty scene and starts it; the test then
 * reads and changes the settings through the static class. A level is an index into a list that
 * runs from cheap to rich, so higher numbers draw more.
 */
using Engine.Hosting;

namespace Engine.Tests.Rendering;

public sealed class QualitySettingsTests : IDisposable
{
    private readonly TempFolder temp = new("quality");

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Overwrites DataDir even on options the caller passed. The fresh GUID keeps hosts of one test
    /// out of each other's directory.
    /// </summary>
    private HeadlessHost Started(HostOptions? options = null)
    {
        var dir = temp[Guid.NewGuid().ToString("N")];
        options ??= new HostOptions();
        options.DataDir = dir;
        var host = new HeadlessHost(options);
        host.Scenes.Register("S", _ => { });
        host.Start("S");
        return host;
    }

    [Fact]
    public void The_default_levels_are_low_medium_high_starting_at_the_richest()
    {
        using var host = Started();
        Assert.Equal(["Low", "Medium", "High"], QualitySettings.names);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(ShadowQuality.All, QualitySettings.shadows);
        Assert.Equal(8, QualitySettings.pixelLightCount);
    }

    [Fact]
    public void Setting_a_level_changes_what_is_drawn_and_tells_listeners()
    {
        using var host = Started();
        var changes = new List<(int, int)>();
        QualitySettings.activeQualityLevelChanged += (a, b) => changes.Add((a, b));
        // Placed between the two recorders on purpose: the second recorder's entry proves that the
        // throw did not end the round of calls.
        QualitySettings.activeQualityLevelChanged += (_, _) => throw new InvalidOperationException("listener fails");
        QualitySettings.activeQualityLevelChanged += (a, b) => changes.Add((a, b));

        QualitySettings.SetQualityLevel(0);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
        Assert.True(QualitySettings.drawDistance < QualityLevel.Defaults()[2].drawDistance);
        Assert.True(QualitySettings.particleBudget < QualityLevel.Defaults()[2].particleBudget);
        // Every listener hears it, the failing one is logged.
        Assert.Equal([(2, 0), (2, 0)], changes);
        Assert.Contains(host.Log, l => l.Type == LogType.Exception && l.Message.Contains("listener fails"));

        // The same level again is no change.
        QualitySettings.SetQualityLevel(0);
        // Still one entry from each of the two recorders, both from the first call.
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void Without_the_expensive_changes_the_shadows_wait_for_a_later_call()
    {
        using var host = Started();
        // The level index moves at once, while shadows keep the All of starting level 2.
        QualitySettings.SetQualityLevel(0, applyExpensiveChanges: false);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(ShadowQuality.All, QualitySettings.shadows);
        // The index is already 0 here, so the shortcut for an unchanged level must not skip
        // shadows that are still held back.
        QualitySettings.SetQualityLevel(0, applyExpensiveChanges: true);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(6, 5)]
    public void A_level_outside_the_list_takes_the_nearest_with_a_warning(int asked, int got)
    {
        string[] names = ["Very Low", "Low", "Medium", "High", "Very High", "Ultra"];
        // Six names give indexes 0 to 5, so -1 ends at 0 and 6 at 5. Starting at 3 makes either
        // result a real change.
        using var host = Started(new HostOptions { QualityLevels = QualityLevel.Ladder(names), QualityLevel = 3 });
        Assert.Equal(names, QualitySettings.names);
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(asked);
        Assert.Equal(got, QualitySettings.GetQualityLevel());
        Assert.Contains(host.Log, l => l.Type == LogType.Warning && l.Message.Contains($"Quality level {asked}"));
    }

    [Fact]
    public void A_ladder_runs_from_cheap_to_rich_and_each_host_has_its_own_copy()
    {
        var ladder = QualityLevel.Ladder("a", "b", "c", "d");
        Assert.Equal(ShadowQuality.Disable, ladder[0].shadows);
        Assert.Equal(ShadowQuality.All, ladder[^1].shadows);
        for (int i = 1; i < ladder.Length; i++)
        {
            Assert.True(ladder[i].drawDistance > ladder[i - 1].drawDistance);
            Assert.True(ladder[i].particleBudget > ladder[i - 1].particleBudget);
            // Neighbouring levels may share a light count, so it only must not fall.
            Assert.True(ladder[i].pixelLightCount >= ladder[i - 1].pixelLightCount);
        }
        using var host = Started(new HostOptions { QualityLevels = ladder });
        // If the host kept the caller's level objects, this write could show up in the ladder.
        QualitySettings.current.drawDistance = 5;
        Assert.NotEqual(5, ladder[^1].drawDistance);
    }
}
