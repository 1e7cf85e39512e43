using Kavra;

namespace Infrastructure.Services;

/// <summary>The level chosen for the next run and the unlocked levels (in memory; stored with the next save).</summary>
public interface ISceneLevelSelectionService
{
    void SaveLevelIndex(Scenes scenes, int index);
    Scenes GetScene();
    int GetIndex();
    void UnlockLevel(Scenes sceneName, int index);
    bool CheckUnlockLevel(Scenes sceneName, int index);
}
