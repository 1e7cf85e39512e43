using Engine.Hosting;

namespace Engine;

/// <summary>
/// The date and time of the world outside the game, in UTC: the machine's clock, or the one the host's options
/// give (<see cref="HostOptions.Clock"/>), so tests can move it. Unlike the game's clocks it goes on across runs,
/// which makes it the clock for intervals that are stored.
/// </summary>
public static class WallClock
{
    public static DateTimeOffset UtcNow => (EngineRuntime.Current?.Options.Clock ?? TimeProvider.System).GetUtcNow();

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    public static long UnixSeconds => UtcNow.ToUnixTimeSeconds();
}
