using System.Text.Json.Serialization;
using Kavra;

namespace Infrastructure.Data;

/// <summary>The best result of one level: a distance (0 in a time record) and a time (zero in a distance record).</summary>
[Serializable]
public sealed class Record
{
    public Scenes Scenes;
    public int Index;
    public float Distance;
    public SerializedTimeSpan Time;

    [JsonConstructor]
    public Record(Scenes scenes, int index, float distance, SerializedTimeSpan? time)
    {
        Scenes = scenes;
        Index = index;
        Distance = distance;
        Time = time ?? new SerializedTimeSpan();
    }

    public Record(Scenes scenes, int index, float distance, TimeSpan time) : this(scenes, index, distance, new SerializedTimeSpan(time)) { }

    public TimeSpan GetTimeSpan() => (Time ?? new SerializedTimeSpan()).ToTimeSpan();
}
