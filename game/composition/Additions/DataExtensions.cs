using Engine;

namespace Additions.Extensions;

/// <summary>Records to and from the engine's JSON form (public fields in declaration order, compact, enumerations as numbers).</summary>
public static class DataExtensions
{
    public static string ToJson(this object obj) => Json.ToJson(obj);

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>; malformed text throws.</summary>
    public static T? ToDeserialized<T>(this string json) => Json.FromJson<T>(json);
}
