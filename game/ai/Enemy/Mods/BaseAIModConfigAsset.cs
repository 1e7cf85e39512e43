using Engine;

namespace Game.Enemy;

/// <summary>A data asset holding one enemy driving mod's tuning.</summary>
public sealed class BaseAIModConfigAsset : DataAsset
{
    public BaseAIModConfig AIModConfig = new();

    protected override void Validate(DataCheck check)
    {
        if (check.Present(nameof(AIModConfig), AIModConfig)) AIModConfig.Check(check.In(nameof(AIModConfig)));
    }
}
