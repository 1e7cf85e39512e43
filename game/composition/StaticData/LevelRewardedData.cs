using Engine;

namespace Infrastructure.StaticData;

/// <summary>A mode's reward table ("Data/LevelRewarded/…RewardedData").</summary>
public sealed class LevelRewardedData : DataAsset
{
    public List<LevelRewarded> LevelRewardedList = new();

    /// <summary>No level pays a negative reward.</summary>
    protected override void Validate(DataCheck check)
    {
        if (!check.Present(nameof(LevelRewardedList), LevelRewardedList)) return;
        for (int i = 0; i < LevelRewardedList.Count; i++)
            check.In(nameof(LevelRewardedList), i).AtLeast(nameof(LevelRewarded.Rewarded), LevelRewardedList[i].Rewarded, 0);
    }

    /// <summary>The coins of the first entry for <paramref name="index"/>; 0 (with a log line) when the level has none.</summary>
    public int GetRewardedForIndex(int index)
    {
        foreach (var r in LevelRewardedList)
            if (r.Index == index) return r.Rewarded;
        Debug.Log(string.Format("Level {0} doesn't have a reward", index));
        return 0;
    }

    /// <summary>Appends an entry numbered after the list's new length (1 for the first).</summary>
    public void AddLevelRewarded(int rewarded) => LevelRewardedList.Add(new LevelRewarded(LevelRewardedList.Count + 1, rewarded));
}
