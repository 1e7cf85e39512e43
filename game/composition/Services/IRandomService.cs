namespace Infrastructure.Services;

/// <summary>Weighted random choice with the engine's shared random generator. Entries of weight 0 (or less) are never chosen.</summary>
public interface IRandomService : IService
{
    int RandomIntWithWeight(RandomService.WeightType<int>[] weightTypes);
    WeightedAction? RandomWithWeight(WeightedAction[] weightedActions);
    Func<T>? RandomWithWeight<T>((Func<T> function, int weight)[] weightedActions);
}
