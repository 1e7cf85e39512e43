namespace Kavra.Utility;

/// <summary>
/// A list that hands out its items one by one in a shuffled order, the same order again and again. It shuffles anew
/// when its size has changed by two or more since the last shuffle, or after <see cref="ForceShuffle"/>.
/// </summary>
public class RandomList<T> : List<T>
{
    private const int NotShuffled = -3;
    private int last_shuffled = NotShuffled;

    public RandomList(int capacity) : base(capacity) { }

    public RandomList(IEnumerable<T> source) : base(source) { }

    /// <summary>The position of the item handed out last.</summary>
    public int index { get; set; }

    /// <summary>The next item (the default value for an empty list).</summary>
    public T? Get()
    {
        int n = Count;
        if (n == 0) return default;
        if (Math.Abs(last_shuffled - n) >= 2)
        {
            this.ShuffleThis();
            last_shuffled = n;
            index = 0;
        }
        index = ((index + 1) % n + n) % n;
        return this[index];
    }

    public void ForceShuffle() => last_shuffled = NotShuffled;
}
