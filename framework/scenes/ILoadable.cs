namespace Kavra;

/// <summary>
/// Work a scene change waits for. Enumerating it gives its loading task; the change runs (or waits for) every
/// registered loadable that is not done while the screen is dark.
/// </summary>
public interface ILoadable : IEnumerable, IDisposable
{
    string identifier { get; }
    bool isDone { get; }
    /// <summary>0..1.</summary>
    float progress { get; }
    /// <summary>The downloaded and total amounts with a unit, or empty / null without a size.</summary>
    string? GetProgressBytesString();
}
