using Game.Environment.Boosters;

namespace Infrastructure.Signals;

/// <summary>The player picked up a booster; carries the pick-up that was used.</summary>
public sealed class BoosterSignal(Boosters booster)
{
    public Boosters Booster { get; } = booster;
}
