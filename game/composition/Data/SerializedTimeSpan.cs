namespace Infrastructure.Data;

/// <summary>A time span stored as its day, hour, minute, second and millisecond components (finer parts are dropped).</summary>
[Serializable]
public sealed class SerializedTimeSpan
{
    public int Days;
    public int Hours;
    public int Minutes;
    public int Seconds;
    public int Milliseconds;

    /// <summary>A zero span (the form the stored text is read into).</summary>
    public SerializedTimeSpan() { }

    public SerializedTimeSpan(TimeSpan timeSpan)
    {
        Days = timeSpan.Days;
        Hours = timeSpan.Hours;
        Minutes = timeSpan.Minutes;
        Seconds = timeSpan.Seconds;
        Milliseconds = timeSpan.Milliseconds;
    }

    public TimeSpan ToTimeSpan() => new(Days, Hours, Minutes, Seconds, Milliseconds);
}
