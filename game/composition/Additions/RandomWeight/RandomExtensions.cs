using Engine;

namespace Additions.RandomWeight;

/// <summary>
/// One weighted random choice in four shapes, over the engine's shared random generator: a uniform r in
/// [0, total weight), then the entries in their order, each taking the next <c>weight</c> values of r. An entry of
/// weight w is picked with probability w / total; weights of 0 (or less, which count as 0) are never picked. A total
/// beyond the 32-bit range is an <see cref="OverflowException"/>. Main thread only.
/// </summary>
public static class RandomExtensions
{
    [Serializable]
    public sealed class WeightType<T>(T value, int weight)
    {
        public T value = value;
        public int weight = weight;
    }

    public sealed class WeightedAction(Action action, int weight)
    {
        public Action Action { get; } = action;
        public int Weight { get; } = weight;
    }

    /// <summary>The value of the picked entry; 0 when none is picked.</summary>
    public static int RandomIntWithWeight(WeightType<int>[] weightTypes)
    {
        ArgumentNullException.ThrowIfNull(weightTypes);
        int i = PickIndex(weightTypes, static w => w.weight);
        return i < 0 ? 0 : weightTypes[i].value;
    }

    /// <summary>The picked record (its action is not run); null when none is picked.</summary>
    public static WeightedAction? RandomWithWeight(WeightedAction[] weightedActions)
    {
        ArgumentNullException.ThrowIfNull(weightedActions);
        int i = PickIndex(weightedActions, static w => w.Weight);
        return i < 0 ? null : weightedActions[i];
    }

    /// <summary>The picked function (not called); null when none is picked.</summary>
    public static Func<T>? RandomWithWeight<T>((Func<T> function, int weight)[] weightedActions)
    {
        ArgumentNullException.ThrowIfNull(weightedActions);
        int i = PickIndex(weightedActions, static w => w.weight);
        return i < 0 ? null : weightedActions[i].function;
    }

    /// <summary>
    /// Calls <paramref name="action"/> once with the picked entry's object and tag; nothing when none is picked.
    /// The walk stops right after the call, so a callback that changes the list does not disturb it.
    /// </summary>
    public static void RandomWithWeightList<T, T1>(List<RandomWeightedObject<T, T1>> weightedObjects, Action<T, T1> action)
    {
        ArgumentNullException.ThrowIfNull(weightedObjects);
        ArgumentNullException.ThrowIfNull(action);
        int r = Draw(weightedObjects, static w => w.Weight);
        foreach (var entry in weightedObjects)
        {
            int w = Math.Max(0, entry.Weight);
            if (r < w)
            {
                action(entry.Object, entry.Type);
                return;
            }
            r -= w;
        }
    }

    /// <summary>The index of the entry the walk picks, or −1 (no entries, or no weight at all).</summary>
    internal static int PickIndex<TEntry>(IReadOnlyList<TEntry> entries, Func<TEntry, int> weight)
    {
        int r = Draw(entries, weight);
        for (int i = 0; i < entries.Count; i++)
        {
            int w = Math.Max(0, weight(entries[i]));
            if (r < w) return i;
            r -= w;
        }
        return -1;
    }

    private static int Draw<TEntry>(IEnumerable<TEntry> entries, Func<TEntry, int> weight)
    {
        int total = 0;
        foreach (var e in entries) total = checked(total + Math.Max(0, weight(e)));
        return Rand.Range(0, total);
    }
}
