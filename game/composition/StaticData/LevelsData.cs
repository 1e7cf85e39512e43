using Engine;

namespace Infrastructure.StaticData;

/// <summary>The level menu's entries ("Data/MainMenu/LevelsData", and each sub-menu).</summary>
public sealed class LevelsData : DataAsset
{
    public List<LevelData> LevelData = new();
}
