using Kavra;

namespace Infrastructure.Data;

/// <summary>The mode scene and level chosen for the next run, and the unlocked levels.</summary>
[Serializable]
public sealed class SceneLevelSelectionData
{
    public Scenes Scenes = Scenes.None;
    public int Index;
    public List<UnlockScene> UnlockScenes = new();

    public SceneLevelSelectionData() { }

    public SceneLevelSelectionData(Scenes scenes, int index, List<UnlockScene> unlockScenes)
    {
        Scenes = scenes;
        Index = index;
        UnlockScenes = unlockScenes;
    }
}
