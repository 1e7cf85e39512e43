using Engine;

namespace Infrastructure.StaticData;

/// <summary>The level menu's entries ("Data/MainMenu/LevelsData", and each sub-menu).</summary>
public sealed class LevelsData : DataAsset
{
    public List<LevelData> LevelData = new();

    /// <summary>Every entry, and every entry of a sub-menu, names a scene.</summary>
    protected override void Validate(DataCheck check) => Check(check, 0);

    private void Check(DataCheck check, int depth)
    {
        if (!check.Present(nameof(LevelData), LevelData)) return;
        for (int i = 0; i < LevelData.Count; i++)
        {
            var c = check.In(nameof(LevelData), i);
            var entry = LevelData[i];
            if (!c.Present("", entry)) continue;
            c.Named(nameof(Infrastructure.StaticData.LevelData.Scenes), entry.Scenes);
            if (entry.LevelsData is { } sub && depth < 8) sub.Check(c.In(nameof(Infrastructure.StaticData.LevelData.LevelsData)), depth + 1);
        }
    }
}
