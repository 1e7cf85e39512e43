using Engine;

namespace Tarvo;

/// <summary>Tuning of the pursuit driver: the shared record and its own.</summary>
public class PursuitAIConfigAsset : BaseAIConfigAsset
{
    public PursuitAIConfig PursuitAIConfig = new();

    public override void Check(DataCheck check)
    {
        base.Check(check);
        if (check.Present(nameof(PursuitAIConfig), PursuitAIConfig)) PursuitAIConfig.Check(check.In(nameof(PursuitAIConfig)));
    }
}
