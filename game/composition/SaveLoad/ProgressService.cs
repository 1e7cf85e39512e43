using Infrastructure.Data;

namespace Infrastructure.SaveLoad;

public sealed class ProgressService : IPlayerProgressService
{
    private PlayerProgress? progress;

    /// <summary>
    /// When the developer menu has deleted every stored entry, the record in use starts fresh too, so the next save
    /// does not write the old progress back.
    /// </summary>
    public ProgressService() => Kavra.Utility.HiddenInformation.OnDataCleared += StartFresh;

    private void StartFresh()
    {
        if (progress is null) return;
        var fresh = new PlayerProgress();
        fresh.InitializeFields();
        progress = fresh;
    }

    /// <summary>The loaded record; reading it before the boot chain has loaded or created one fails with a clear error.</summary>
    public PlayerProgress Progress
    {
        get => progress ?? throw new InvalidOperationException("The player progress has not been loaded yet.");
        set => progress = value;
    }

    /// <summary>Whether a record is in place.</summary>
    public bool HasProgress => progress is not null;
}
