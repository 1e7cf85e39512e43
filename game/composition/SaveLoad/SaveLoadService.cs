using System.Text.Json;
using Additions.Extensions;
using Engine;
using Infrastructure.Data;
using Infrastructure.Factories;
using Kavra;

namespace Infrastructure.Services;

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
