namespace Additions.Extensions;

public static class TimeSpanExtensions
{
    /// <summary>"mm:ss:fff": whole total minutes (more digits when needed), seconds and milliseconds.</summary>
    public static string ToFormattedString(this TimeSpan timeSpan)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D3}", (int)timeSpan.TotalMinutes, timeSpan.Seconds, timeSpan.Milliseconds);
}
