/*
 * Holds the level picked for the next run and the list of unlocked levels in the shared progress
 * record. Scene and index are set together and read back separately. Changes stay in memory until
 * some other code saves the progress.
 */
using Infrastructure.Data;
using Infrastructure.SaveLoad;
using Kavra;

namespace Infrastructure.Services;

public sealed class SceneLevelSelectionService : ISceneLevelSelectionService
{
    private readonly IPlayerProgressService _progressService;

    public SceneLevelSelectionService(IPlayerProgressService progressService) => _progressService = progressService;

    public SceneLevelSelectionData SceneLevelData
    {
        get => _progressService.Progress.SceneLevelSelectionData ??= new SceneLevelSelectionData();
        set => _progressService.Progress.SceneLevelSelectionData = value;
    }

    public void SaveLevelIndex(Scenes scenes, int index)
    {
        var data = SceneLevelData;
        data.Scenes = scenes;
        data.Index = index;
    }

    public Scenes GetScene() => SceneLevelData.Scenes;

    public int GetIndex() => SceneLevelData.Index;

    public void UnlockLevel(Scenes sceneName, int index)
    {
        // Unlocking the same level twice adds nothing, so the list does not grow when a level is
        // finished repeatedly.
        if (CheckUnlockLevel(sceneName, index)) return;
        SceneLevelData.UnlockScenes.Add(new UnlockScene(sceneName, index));
    }

    public bool CheckUnlockLevel(Scenes sceneName, int index)
        => SceneLevelData.UnlockScenes.Any(u => u is not null && u.Scenes == sceneName && u.Index == index);
}
