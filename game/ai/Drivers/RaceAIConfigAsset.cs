using Engine;

namespace Tarvo;

/// <summary>Tuning of the race driver: the shared record and its own.</summary>
public class RaceAIConfigAsset : BaseAIConfigAsset
{
    public RaceAIConfig RaceAIConfig = new();

    public override void Check(DataCheck check)
    {
        base.Check(check);
        if (check.Present(nameof(RaceAIConfig), RaceAIConfig)) RaceAIConfig.Check(check.In(nameof(RaceAIConfig)));
    }
}
