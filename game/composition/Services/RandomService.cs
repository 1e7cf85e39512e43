/*
 * Turns a weighted index pick into the chosen value, action or function. All three overloads pass
 * their weights to the same picker and treat a negative index as no choice.
 */
using Additions.RandomWeight;

namespace Infrastructure.Services;

public sealed class RandomService : IRandomService
{
    /// <summary>A value with a choice weight.</summary>
    [Serializable]
    public sealed class WeightType<T>(T value, int weight)
    {
        public T value = value;
        public int weight = weight;
    }

    public int RandomIntWithWeight(WeightType<int>[] weightTypes)
    {
        int i = RandomExtensions.PickIndex(weightTypes, static w => w.weight);
        // No choice gives 0 here, which a caller cannot tell from a chosen value of 0; the other
        // overloads return null.
        return i < 0 ? 0 : weightTypes[i].value;
    }

    public WeightedAction? RandomWithWeight(WeightedAction[] weightedActions)
    {
        int i = RandomExtensions.PickIndex(weightedActions, static w => w.Weight);
        return i < 0 ? null : weightedActions[i];
    }

    public Func<T>? RandomWithWeight<T>((Func<T> function, int weight)[] weightedActions)
    {
        int i = RandomExtensions.PickIndex(weightedActions, static w => w.weight);
        return i < 0 ? null : weightedActions[i].function;
    }
}
