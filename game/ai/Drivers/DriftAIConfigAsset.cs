using Engine;

namespace Tarvo;

/// <summary>Tuning of the drift driver: the shared record and its own.</summary>
public class DriftAIConfigAsset : BaseAIConfigAsset
{
    public DriftAIConfig DriftAIConfig = new();

    public override void Check(DataCheck check)
    {
        base.Check(check);
        if (check.Present(nameof(DriftAIConfig), DriftAIConfig)) DriftAIConfig.Check(check.In(nameof(DriftAIConfig)));
    }
}
