using Engine;

namespace Kavra;

/// <summary>
/// A weighted random index over single-precision weights, by a cumulative table and a binary search. Entries of
/// weight 0 are never chosen, a needle above the table (float rounding of the sum) gives the last entry that can be
/// chosen, and weights that are negative, not finite or sum to 0 are refused: such a table chooses nothing (−1).
/// </summary>
public static class WeightedRandom
{
    /// <summary>
    /// The cumulative table of <paramref name="weights"/>, each entry the share of the total up to and including it.
    /// A bad weight counts as 0 (logged); when nothing is left to choose the table is all zeros.
    /// </summary>
    public static float[] CalcLookups(float[] weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        var lookups = new float[weights.Length];
        float total = 0f;
        bool bad = false;
        foreach (var w in weights)
        {
            if (float.IsFinite(w) && w >= 0f) total += w;
            else bad = true;
        }
        if (bad) Debug.LogError("Weighted random: weights must be finite and not negative; the bad ones count as 0.");
        if (!(total > 0f) || !float.IsFinite(total))
        {
            if (weights.Length > 0) Debug.LogError("Weighted random: the weights sum to " + total + "; nothing can be chosen.");
            return lookups;
        }
        float sum = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            float w = weights[i];
            if (float.IsFinite(w) && w > 0f) sum += w / total;
            lookups[i] = sum;
        }
        return lookups;
    }

    /// <summary>
    /// The first entry that can be chosen (above its predecessor) whose cumulative value is not below
    /// <paramref name="needle"/>; the last such entry for a needle above the table; −1 when none can be chosen.
    /// </summary>
    public static int BinarySearch(float needle, float[] lookups)
    {
        ArgumentNullException.ThrowIfNull(lookups);
        int n = lookups.Length;
        if (n == 0) return -1;
        int low = 0, high = n - 1;
        while (low < high)
        {
            int mid = (low + high) / 2;
            if (lookups[mid] < needle) low = mid + 1;
            else high = mid;
        }
        for (int i = low; i < n; i++)
            if (CanChoose(lookups, i)) return i;
        for (int i = Math.Min(low, n - 1); i >= 0; i--)
            if (CanChoose(lookups, i)) return i;
        return -1;
    }

    public static int RandomW(float[] weights) => PrecalculatedRandomW(CalcLookups(weights));

    /// <summary>A random entry of a table from <see cref="CalcLookups"/>; −1 for an empty table or one that chooses nothing.</summary>
    public static int PrecalculatedRandomW(float[] lookups)
    {
        ArgumentNullException.ThrowIfNull(lookups);
        if (lookups.Length == 0) return -1;
        return BinarySearch(Rand.value, lookups);
    }

    private static bool CanChoose(float[] lookups, int i) => lookups[i] > (i == 0 ? 0f : lookups[i - 1]);
}
