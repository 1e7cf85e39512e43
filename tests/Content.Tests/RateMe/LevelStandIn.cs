using Game.Scripts.RateMe;

namespace Content.Tests.RateMe;

/// <summary>A level scene the rate-me panel follows, for tests that only pass through it.</summary>
internal static class LevelStandIn
{
    /// <summary>
    /// The first level of the panel's list that the game does not have yet, registered as an empty marked scene
    /// (call before the host starts); once every one is built, the skill test, which is light to load.
    /// </summary>
    public static string Add(HostFixture h)
    {
        var free = RateMeLoader.rateMeAfterEnd.Order(StringComparer.Ordinal).FirstOrDefault(n => h.Host.Scenes.IndexOf(n) < 0);
        if (free is null) return nameof(Kavra.Scenes.SkillTest);
        h.MarkedScene(free);
        return free;
    }
}
