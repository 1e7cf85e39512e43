namespace Tarvo;

/// <summary>Property updates in one call: each builds one table and applies it in one update.</summary>
public static class QuenbyExtentions
{
    public static bool SetCustomProperties(this NetPlayer player, string key, object? value)
        => player.SetCustomProperties(new PropertyTable { [key] = value });

    /// <summary>Item 2k of <paramref name="pairs"/> is a key (a string), item 2k + 1 its value.</summary>
    public static bool SetCustomProperties(this NetPlayer player, params object?[] pairs) => player.SetCustomProperties(Table(pairs));

    public static bool SetCustomProperties(this NetRoom room, string key, object? value)
        => room.SetCustomProperties(new PropertyTable { [key] = value });

    public static bool SetCustomProperties(this NetRoom room, params object?[] pairs) => room.SetCustomProperties(Table(pairs));

    private static PropertyTable Table(object?[] pairs)
    {
        if (pairs.Length % 2 != 0) throw new ArgumentException("Properties come in pairs of a key and a value.", nameof(pairs));
        var t = new PropertyTable();
        for (int i = 0; i < pairs.Length; i += 2)
        {
            if (pairs[i] is not string key) throw new ArgumentException($"Item {i} is no property name.", nameof(pairs));
            t[key] = pairs[i + 1];
        }
        return t;
    }
}
