using Engine;
using Tarvo;

namespace Content.Race;

/// <summary>The AI drivers' tuning as shipped: data assets under "Data/AI/".</summary>
public static class AIConfigs
{
    public const string RacePath = "Data/AI/RaceAIConfig";
    public const string DriftPath = "Data/AI/DriftAIConfig";

    public static RaceAIConfigAsset? Race() => Resources.Load<RaceAIConfigAsset>(RacePath);
    public static DriftAIConfigAsset? Drift() => Resources.Load<DriftAIConfigAsset>(DriftPath);
}
