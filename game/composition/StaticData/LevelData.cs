using Kavra;

namespace Infrastructure.StaticData;

/// <summary>One entry of the level menu: a level button, or a button that opens a sub-menu of entries.</summary>
[Serializable]
public sealed class LevelData
{
    public bool isNewLevel;
    /// <summary>The entry opens the sub-menu <see cref="LevelsData"/>.</summary>
    public bool IsButtonMenu;
    public string MenuName = "";
    public LevelsData? LevelsData;
    public Scenes Scenes;
    /// <summary>Resource path of the button's picture.</summary>
    public string Image = "";
    /// <summary>The button shows its scene, level index and caption as extra content.</summary>
    public bool AdditionalParameters;
    public int LevelIndex;
    /// <summary>Locked until the pair of scene and level index is unlocked.</summary>
    public bool LockLevel;
}
