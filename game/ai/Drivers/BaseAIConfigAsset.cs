using Engine;

namespace Tarvo;

/// <summary>A data asset of AI driver tuning; the race, drift and pursuit assets add their driver's own record.</summary>
public class BaseAIConfigAsset : DataAsset
{
    public BaseAIConfig AIConfig = new();

    /// <summary>Notes every value a driver cannot work with.</summary>
    public virtual void Check(DataCheck check)
    {
        if (check.Present(nameof(AIConfig), AIConfig)) AIConfig.Check(check.In(nameof(AIConfig)));
    }

    protected override void Validate(DataCheck check) => Check(check);
}
