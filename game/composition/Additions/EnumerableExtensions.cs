namespace Additions.Extensions;

public static class EnumerableExtensions
{
    /// <summary>Runs <paramref name="action"/> on every element in order; an exception ends the walk.</summary>
    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(action);
        foreach (var item in sequence) action(item);
    }

    /// <summary>Runs <paramref name="action"/> on every element with its position from 0.</summary>
    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T, int> action)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(action);
        int i = 0;
        foreach (var item in sequence) action(item, i++);
    }

    /// <summary>Advances <paramref name="index"/> by one, wrapping to 0 when it reaches the count exactly, and returns that element.</summary>
    public static T GetNext<T>(this IEnumerable<T> source, ref int index)
    {
        ArgumentNullException.ThrowIfNull(source);
        var array = source as T[] ?? source.ToArray();
        index++;
        if (index == array.Length) index = 0;
        return array[index];
    }

    /// <summary>The element after the first occurrence of <paramref name="current"/> (the first after the last), or the first when absent.</summary>
    public static T GetNextOrFirst<T>(this IEnumerable<T> source, T current)
    {
        ArgumentNullException.ThrowIfNull(source);
        var list = source as IList<T> ?? source.ToList();
        int i = list.IndexOf(current);
        if (i < 0 || i == list.Count - 1) return list[0];
        return list[i + 1];
    }

    /// <summary>
    /// Deferred: the elements in a new random order on each enumeration, from the engine's seeded choice stream (so a
    /// run with the host's seed repeats its orders).
    /// </summary>
    public static IEnumerable<T> Randomize<T>(this IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        return Shuffled(sequence);
    }

    private static IEnumerable<T> Shuffled<T>(IEnumerable<T> sequence)
    {
        var items = sequence.ToArray();
        for (int i = items.Length - 1; i > 0; i--)
        {
            int j = Engine.Rand.ChoiceIndex(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
        foreach (var item in items) yield return item;
    }

    /// <summary>A uniformly random element (from the engine's seeded choice stream), or the type's default for an empty sequence.</summary>
    public static T? GetRandomElement<T>(this IEnumerable<T> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        var items = sequence as IReadOnlyList<T> ?? sequence.ToArray();
        return items.Count == 0 ? default : items[Engine.Rand.ChoiceIndex(items.Count)];
    }

    /// <summary>The last <paramref name="number"/> elements, all of them when there are fewer, none for 0 or less.</summary>
    public static IEnumerable<T> TakeLast<T>(this T[] source, int number) => TakeLastCore(source, number);

    public static IEnumerable<T> TakeLast<T>(this List<T> source, int number) => TakeLastCore(source.ToArray(), number);

    private static IEnumerable<T> TakeLastCore<T>(T[] source, int number)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.Skip(Math.Max(0, source.Length - number));
    }
}
