namespace Infrastructure.Services;

/// <summary>An action with a choice weight.</summary>
public sealed class WeightedAction(Action action, int weight)
{
    public Action Action { get; } = action;
    public int Weight { get; } = weight;
}
