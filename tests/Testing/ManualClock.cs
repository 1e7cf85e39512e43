namespace Testing;

/// <summary>A wall clock for <see cref="Engine.Hosting.HostOptions.Clock"/> that stands still until a test moves it.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset now;

    public ManualClock(DateTimeOffset? start = null) => now = start ?? new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
    public void Advance(double seconds) => now += TimeSpan.FromSeconds(seconds);
}
