using Infrastructure.Data;

namespace Infrastructure.Services;

/// <summary>Writes and reads the whole <see cref="PlayerProgress"/> under the key-value store's key "Progress".</summary>
public interface ISaveLoadService : IService
{
    /// <summary>Lets every progress writer update the record, then stores it and writes the store to disk.</summary>
    void SaveProgress();

    /// <summary>The stored record, or null when nothing (or nothing readable) is stored.</summary>
    PlayerProgress? LoadProgress();
}
