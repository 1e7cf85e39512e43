using Kavra;

namespace Infrastructure.Services;

/// <summary>Best times and distances per scene and level index. Saving overwrites: callers keep only improvements.</summary>
public interface IRecordsService
{
    void SaveTimeRecords(Scenes scenes, int index, TimeSpan timeSpan);
    /// <summary>The stored time, or <see cref="TimeSpan.MaxValue"/> when there is no record.</summary>
    TimeSpan GetTimeRecord(Scenes scenes, int index);
    void SaveDistanceRecord(Scenes scenes, int index, float distance);
    /// <summary>The stored distance, or 0 when there is no record.</summary>
    float GetDistanceRecord(Scenes scenes, int index);
    void PrintAllRecords();
}
