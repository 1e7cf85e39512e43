using Kavra;

namespace Infrastructure.Data;

/// <summary>Menu positions and choices: the start scene, the last level-menu position, drive configurations, the garage position.</summary>
[Serializable]
public sealed class GameData
{
    public string SceneName = nameof(Scenes.MainMenu);
    public int LastSelectedLevel = 5;
    public List<CarConfigSave> CarConfigSaves = new();
    public int CarIndex;

    public GameData() { }

    public GameData(string sceneName, int lastSelectedLevel, List<CarConfigSave> carConfigSaves, int carIndex)
    {
        SceneName = sceneName;
        LastSelectedLevel = lastSelectedLevel;
        CarConfigSaves = carConfigSaves;
        CarIndex = carIndex;
    }
}
