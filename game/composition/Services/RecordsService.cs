/*
 * Keeps a time and a distance per pair of scene and level index in the shared progress record.
 * Both kinds of save go through the same lookup and change just their own value in a found record,
 * or append a new one. Nothing is written to disk here; a later progress save does that.
 */
using Engine;
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Kavra;

namespace Infrastructure.Services;

public sealed class RecordsService : IRecordsService
{
    private readonly IPlayerProgressService _progressService;

    public RecordsService(IPlayerProgressService progressService) => _progressService = progressService;

    public RecordsData Records
    {
        get => _progressService.Progress.RecordsData ??= new RecordsData();
        set => _progressService.Progress.RecordsData = value;
    }

    private Record? Find(Scenes scenes, int index) => Records.Records.FirstOrDefault(r => r is not null && r.Scenes == scenes && r.Index == index);

    public void SaveTimeRecords(Scenes scenes, int index, TimeSpan timeSpan)
    {
        if (Find(scenes, index) is { } r) r.Time = new SerializedTimeSpan(timeSpan);
        else Records.Records.Add(new Record(scenes, index, 0f, timeSpan));
    }

    /// <summary>
    /// The largest time stands for a missing record, so any shorter run compares as an improvement.
    /// </summary>
    public TimeSpan GetTimeRecord(Scenes scenes, int index) => Find(scenes, index)?.GetTimeSpan() ?? TimeSpan.MaxValue;

    public void SaveDistanceRecord(Scenes scenes, int index, float distance)
    {
        if (Find(scenes, index) is { } r) r.Distance = distance;
        else Records.Records.Add(new Record(scenes, index, distance, TimeSpan.Zero));
    }

    public float GetDistanceRecord(Scenes scenes, int index) => Find(scenes, index)?.Distance ?? 0f;

    public void PrintAllRecords()
    {
        var list = Records.Records;
        if (list.Count == 0)
        {
            Debug.Log("No records found.");
            return;
        }
        foreach (var r in list)
        {
            var t = r.GetTimeSpan();
            // The time prints as minutes, seconds and milliseconds with fixed widths: 83.5 seconds
            // becomes 01:23:500.
            Debug.Log(string.Format("Scene: {0}, Index: {1}, Distance: {2}, Time: {3}", r.Scenes, r.Index, r.Distance,
                string.Format("{0:D2}:{1:D2}:{2:D3}", t.Minutes, t.Seconds, t.Milliseconds)));
        }
    }
}
