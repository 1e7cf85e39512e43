namespace Tarvo;

public static class ArrayExtentions
{
    /// <summary>A new array one longer, with the item at the end.</summary>
    public static T[] Add<T>(this T[]? array, T item)
    {
        if (array is null || array.Length == 0) return [item];
        var r = new T[array.Length + 1];
        Array.Copy(array, r, array.Length);
        r[^1] = item;
        return r;
    }
}
