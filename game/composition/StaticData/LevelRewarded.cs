/*
 * Rows of the table in LevelRewardedData, whose lookup returns Rewarded from the first matching
 * Index.
 */
namespace Infrastructure.StaticData;

/// <summary>The coins one level pays.</summary>
[Serializable]
public struct LevelRewarded
{
    public int Index;
    public int Rewarded;

    public LevelRewarded(int index, int rewarded)
    {
        Index = index;
        Rewarded = rewarded;
    }
}
