using System.Text.Json;
using Additions.Extensions;
using Engine;
using Infrastructure.Data;
using Infrastructure.Factories;
using Kavra;

namespace Infrastructure.SaveLoad;

/// <summary>
/// Stores the whole progress record as compact JSON under "Progress" and writes the store to disk at once, so a
/// crash after a save loses nothing. The stored text is read field by field: a bad value (wrong type, out of range,
/// not finite, a list given as something else) is logged, keeps its default, and every other value survives. A text
/// that cannot be read at all gives no record, so the boot chain starts a fresh one instead of failing on every
/// launch. Either way the text as it was is first kept aside under <see cref="BadProgressKey"/> (then
/// "Progress.bad.2", …), never over an earlier one.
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
        PlayerProgress progress;
        var problems = new List<JsonRecordReader.Problem>();
        try
        {
            progress = JsonRecordReader.Read<PlayerProgress>(text, problems);
        }
        catch (JsonException ex)
        {
            var aside = KeepAside(text, deleteProgress: true);
            Debug.LogError($"The saved progress could not be read ({ex.Message}); it was kept under '{aside}' and a fresh progress starts.");
            return null;
        }
        if (problems.Count > 0)
        {
            var aside = KeepAside(text, deleteProgress: false);
            foreach (var p in problems.Take(MaxListedProblems))
                Debug.LogWarning($"The saved progress field {p.Path} {p.Message}: {p.Raw}");
            string more = problems.Count > MaxListedProblems ? $" ({problems.Count - MaxListedProblems} more not listed)" : "";
            Debug.LogWarning($"The saved progress had {problems.Count} bad values{more}; the text as it was is kept under '{aside}', every other value was read.");
        }
        if (progress.GameData is { } game && !IsSceneName(game.SceneName))
        {
            Debug.LogWarning($"The saved start scene '{game.SceneName}' is not a scene of the game; '{nameof(Scenes.MainMenu)}' is used.");
            game.SceneName = nameof(Scenes.MainMenu);
        }
        return progress;
    }

    /// <summary>At most this many bad values are listed one by one in the log.</summary>
    private const int MaxListedProblems = 20;

    private static bool IsSceneName(string? name)
        => !string.IsNullOrEmpty(name) && name != nameof(Scenes.None) && Enum.GetNames<Scenes>().Contains(name, StringComparer.Ordinal);

    private static string KeepAside(string text, bool deleteProgress)
    {
        var key = BadProgressKey;
        for (int i = 2; KeyValueStore.HasKey(key); i++)
        {
            if (KeyValueStore.GetString(key) == text) break; // the same text is kept once
            key = BadProgressKey + "." + i;
        }
        KeyValueStore.SetString(key, text);
        if (deleteProgress) KeyValueStore.DeleteKey(ProgressKey);
        KeyValueStore.Save();
        return key;
    }
}
