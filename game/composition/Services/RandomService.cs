using Engine;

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
        int i = Choose(weightTypes.Select(w => w.weight).ToArray());
        return i < 0 ? 0 : weightTypes[i].value;
    }

    public WeightedAction? RandomWithWeight(WeightedAction[] weightedActions)
    {
        int i = Choose(weightedActions.Select(w => w.Weight).ToArray());
        return i < 0 ? null : weightedActions[i];
    }

    public Func<T>? RandomWithWeight<T>((Func<T> function, int weight)[] weightedActions)
    {
        int i = Choose(weightedActions.Select(w => w.weight).ToArray());
        return i < 0 ? null : weightedActions[i].function;
    }

    /// <summary>The index chosen by one draw below the total weight, or −1. Negative weights count as 0.</summary>
    private static int Choose(int[] weights)
    {
        CalculateBaseValues(weights, out _, out int r);
        for (int i = 0; i < weights.Length; i++)
        {
            int w = Math.Max(0, weights[i]);
            if (r < w) return i;
            r -= w;
        }
        return -1;
    }

    private static void CalculateBaseValues(int[] weights, out long totalWeight, out int result)
    {
        totalWeight = weights.Sum(w => (long)Math.Max(0, w));
        result = totalWeight <= 0 ? 0 : Rand.Range(0, (int)Math.Min(totalWeight, int.MaxValue));
    }
}
