using Infrastructure.Data;

using Infrastructure.Services;
namespace Infrastructure.SaveLoad;

/// <summary>Writes and reads the whole <see cref="PlayerProgress"/> under the key-value store's key "Progress".</summary>
public interface ISaveLoadService : IService
{
    /// <summary>Writes <paramref name="data"/> in the binary record format to its file under the persistent data folder (created or truncated).</summary>
    void SaveCustomData<T>(T data) where T : ISaveLoadData, new();

    /// <summary>Reads the record from the file named by a new <typeparamref name="T"/>; a new <typeparamref name="T"/> when the file is empty (an absent file is created empty).</summary>
    T LoadCustomData<T>() where T : ISaveLoadData, new();

    /// <summary>As <see cref="LoadCustomData{T}()"/>, from <paramref name="path"/> under the persistent data folder.</summary>
    T LoadCustomData<T>(string path) where T : ISaveLoadData, new();

    /// <summary>Lets every progress writer update the record, then stores it and writes the store to disk.</summary>
    void SaveProgress();

    /// <summary>The stored record, or null when nothing (or nothing readable) is stored.</summary>
    PlayerProgress? LoadProgress();
}
