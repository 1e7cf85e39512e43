using System.Text.Json;
using Additions.Extensions;
using Engine;
using Infrastructure.Data;
using Infrastructure.Factories;
using Kavra;

namespace Infrastructure.SaveLoad;

/// <summary>
/// Stores the whole progress record as compact JSON under "Progress" and writes the store to disk at once, so a
/// crash after a save loses nothing. A stored text that cannot be read is kept aside under
/// <see cref="BadProgressKey"/> (then "Progress.bad.2", …) with a logged error, and loading gives no record, so
/// the boot chain starts a fresh one instead of failing on every launch.
/// </summary>
public sealed class SaveLoadService : ISaveLoadService
{
    public const string ProgressKey = "Progress";
    public const string BadProgressKey = "Progress.bad";

    private readonly IFactoryContainer _factoryContainer;
    private readonly IPlayerProgressService _progressService;

    public SaveLoadService(IFactoryContainer factoryContainer, IPlayerProgressService progressService)
    {
        _factoryContainer = factoryContainer;
        _progressService = progressService;
    }

    public void SaveCustomData<T>(T data) where T : ISaveLoadData, new()
    {
        ArgumentNullException.ThrowIfNull(data);
        var file = CustomDataFile(data.SaveDataPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
        BinaryRecordFormat.Write(stream, data);
    }

    public T LoadCustomData<T>() where T : ISaveLoadData, new() => LoadCustomData<T>(new T().SaveDataPath);

    public T LoadCustomData<T>(string path) where T : ISaveLoadData, new()
    {
        var file = CustomDataFile(path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None);
        if (stream.Length == 0) return new T();
        if (stream.Length > MaxCustomDataBytes) throw new InvalidDataException($"'{path}' is larger than {MaxCustomDataBytes} bytes.");
        return BinaryRecordFormat.Read<T>(stream);
    }

    /// <summary>Custom-data files larger than this are refused unread.</summary>
    public const int MaxCustomDataBytes = 1 << 20;

    /// <summary>The file of a custom-data path: under the persistent data folder, never outside it.</summary>
    private static string CustomDataFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var relative = path.Replace('\\', '/').TrimStart('/');
        var root = Path.GetFullPath(Application.persistentDataPath).TrimEnd(Path.DirectorySeparatorChar);
        if (relative.Length == 0 || relative.Split('/').Any(p => p is ".." or "." or "") || Path.IsPathRooted(relative) || relative.Contains(':'))
            throw new ArgumentException($"The custom-data path '{path}' does not name a file inside the persistent data folder.", nameof(path));
        var full = Path.GetFullPath(Path.Combine(root, relative));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"The custom-data path '{path}' leads out of the persistent data folder.", nameof(path));
        return full;
    }

    public void SaveProgress()
    {
        var progress = _progressService.Progress;
        foreach (var writer in _factoryContainer.ProgressWriters) writer.UpdateProgress(progress);
        KeyValueStore.SetString(ProgressKey, progress.ToJson());
        KeyValueStore.Save();
    }

    public PlayerProgress? LoadProgress()
    {
        var text = KeyValueStore.GetString(ProgressKey);
        if (string.IsNullOrEmpty(text)) return null;
        PlayerProgress? progress;
        try
        {
            progress = text.ToDeserialized<PlayerProgress>();
            if (progress is null) throw new JsonException("the stored text holds no record");
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            var aside = KeepAside(text);
            Debug.LogError($"The saved progress could not be read ({ex.Message}); it was kept under '{aside}' and a fresh progress starts.");
            return null;
        }
        if (progress.GameData is { } game && !IsSceneName(game.SceneName))
        {
            Debug.LogWarning($"The saved start scene '{game.SceneName}' is not a scene of the game; '{nameof(Scenes.MainMenu)}' is used.");
            game.SceneName = nameof(Scenes.MainMenu);
        }
        return progress;
    }

    private static bool IsSceneName(string? name)
        => !string.IsNullOrEmpty(name) && name != nameof(Scenes.None) && Enum.GetNames<Scenes>().Contains(name, StringComparer.Ordinal);

    private static string KeepAside(string text)
    {
        var key = BadProgressKey;
        for (int i = 2; KeyValueStore.HasKey(key); i++) key = BadProgressKey + "." + i;
        KeyValueStore.SetString(key, text);
        KeyValueStore.DeleteKey(ProgressKey);
        KeyValueStore.Save();
        return key;
    }
}
