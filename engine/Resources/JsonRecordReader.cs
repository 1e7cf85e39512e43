using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Reads a record from JSON field by field, in the engine's JSON form (<see cref="Json"/>), so that one bad value
/// costs only itself: a field of the wrong type, out of its type's range (a whole number given as 1.5, a byte of
/// 300, an enumeration value without a name), not finite, null where a value belongs, or a list given as anything
/// but a list keeps its default and is reported with its path and raw text; a list item of the wrong kind is dropped
/// and reported; a key listed twice keeps its last value and is reported. Every good field survives.
/// </summary>
/// <remarks>
/// Text that is not JSON at all, or whose root is not an object, cannot be read field by field and throws
/// <see cref="JsonException"/>, as <see cref="Json.FromJson{T}"/> does. Members without a matching key keep the
/// defaults of the record's constructor; keys without a matching member are ignored.
/// </remarks>
public static class JsonRecordReader
{
    /// <summary>One bad value: where it is ("CurrencyData.CurrencyList[0].Count"), what is wrong, and its raw text.</summary>
    public readonly record struct Problem(string Path, string Message, string Raw)
    {
        public override string ToString() => $"{Path} {Message}: {Raw}";
    }

    /// <summary>Deep enough for any record of the game; deeper text is refused as a whole.</summary>
    public const int MaxDepth = 256;

    private const int MaxRawChars = 200;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        MaxDepth = MaxDepth,
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly ConcurrentDictionary<Type, JsonSerializerOptions> OptionsWithConverter = new();
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> Members = new();

    /// <summary>Reads a <typeparamref name="T"/>; every bad value is added to <paramref name="problems"/>.</summary>
    /// <exception cref="JsonException">the text is not JSON, or its root is not an object.</exception>
    public static T Read<T>(string text, List<Problem> problems) where T : class
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(problems);
        using var doc = JsonDocument.Parse(text, DocumentOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"The text holds a {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not a record.");
        return (T)ReadRecord(doc.RootElement, typeof(T), null, "", problems);
    }

    private static object ReadRecord(JsonElement e, Type type, object? current, string path, List<Problem> problems)
    {
        var record = current ?? NewRecord(type);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            string at = path.Length == 0 ? p.Name : path + "." + p.Name;
            if (!seen.Add(p.Name)) problems.Add(new(at, "is listed more than once; the last value is kept", Raw(p.Value)));
            var member = FindMember(type, p.Name);
            if (member is null) continue;
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            var old = member is FieldInfo fi ? fi.GetValue(record) : ((PropertyInfo)member).GetValue(record);
            if (TryValue(p.Value, memberType, old, member.GetCustomAttribute<JsonConverterAttribute>(), at, "; it keeps its default", problems, out var value))
            {
                if (member is FieldInfo field) field.SetValue(record, value);
                else ((PropertyInfo)member).SetValue(record, value);
            }
        }
        return record;
    }

    /// <summary>
    /// The value at <paramref name="path"/>; false, with a problem noted, when it cannot be taken (a field then keeps
    /// its old value, a list item is dropped: <paramref name="consequence"/> says which).
    /// </summary>
    private static bool TryValue(JsonElement e, Type type, object? old, JsonConverterAttribute? converter, string path, string consequence, List<Problem> problems, out object? value)
    {
        value = null;
        bool Bad(string what)
        {
            problems.Add(new(path, what + consequence, Raw(e)));
            return false;
        }
        if (e.ValueKind == JsonValueKind.Null && converter is null)
        {
            // Null stands for "nothing" only where the record has nothing by default.
            return old is null || Bad("is null");
        }
        if (converter is null && IsList(type, out var itemType))
        {
            if (e.ValueKind != JsonValueKind.Array) return Bad($"should be a list but is {Describe(e)}");
            var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(itemType))!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                string at = $"{path}[{i++}]";
                if (item.ValueKind == JsonValueKind.Null)
                {
                    problems.Add(new(at, "is null; the item is dropped", "null"));
                    continue;
                }
                if (TryValue(item, itemType, null, null, at, "; the item is dropped", problems, out var v)) items.Add(v);
            }
            if (type.IsArray)
            {
                var array = Array.CreateInstance(itemType, items.Count);
                items.CopyTo(array, 0);
                value = array;
            }
            else value = items;
            return true;
        }
        if (converter is null && IsRecord(type))
        {
            if (e.ValueKind != JsonValueKind.Object) return Bad($"should be a record but is {Describe(e)}");
            // A struct is filled in a boxed copy of its old value, a class in its old instance (the record's default).
            value = ReadRecord(e, type, old, path, problems);
            return true;
        }
        try
        {
            value = JsonSerializer.Deserialize(e, type, converter is null ? Json.Options : WithConverter(converter, type));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or FormatException or OverflowException)
        {
            return Bad($"is not a valid {Name(type)}");
        }
        if (value is float f && !float.IsFinite(f) || value is double d && !double.IsFinite(d)) return Bad("is not a finite number");
        if (value is Enum en && !IsNamed(en)) return Bad($"names no {Name(type)}");
        if (value is null && old is not null) return Bad("is null");
        return true;
    }

    private static bool IsNamed(Enum value)
        => Enum.IsDefined(value.GetType(), value) || value.GetType().IsDefined(typeof(FlagsAttribute), false);

    private static bool IsList(Type type, out Type itemType)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            itemType = type.GetElementType()!;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            itemType = type.GetGenericArguments()[0];
            return true;
        }
        itemType = typeof(object);
        return false;
    }

    /// <summary>A class or struct read member by member: not a primitive, text, enumeration or a type with a converter of its own.</summary>
    private static bool IsRecord(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || type.IsAbstract || type.IsInterface) return false;
        if (Nullable.GetUnderlyingType(type) is not null || typeof(IEnumerable).IsAssignableFrom(type)) return false;
        if (type.IsDefined(typeof(JsonConverterAttribute), true)) return false;
        if (Json.Options.Converters.Any(c => c.CanConvert(type))) return false;
        return GetMembers(type).Length > 0;
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        foreach (var m in GetMembers(type))
            if (m.Name == name) return m;
        return null;
    }

    /// <summary>The members the engine's JSON form reads: public instance fields and properties that can be set.</summary>
    private static MemberInfo[] GetMembers(Type type) => Members.GetOrAdd(type, t =>
        t.GetMembers(BindingFlags.Public | BindingFlags.Instance)
            .Where(m => m switch
            {
                FieldInfo f => !f.IsInitOnly && !f.IsDefined(typeof(JsonIgnoreAttribute)),
                PropertyInfo p => p.CanRead && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && !p.IsDefined(typeof(JsonIgnoreAttribute)),
                _ => false,
            })
            .ToArray());

    /// <summary>A record with its constructor's defaults: the parameterless constructor, else the one the JSON form uses.</summary>
    private static object NewRecord(Type type)
    {
        if (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null) return Activator.CreateInstance(type)!;
        try
        {
            if (JsonSerializer.Deserialize("{}", type, Json.Options) is { } made) return made;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException) { }
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    private static JsonSerializerOptions WithConverter(JsonConverterAttribute attribute, Type type)
    {
        var converterType = attribute.ConverterType ?? throw new NotSupportedException($"The converter of a {type.Name} member names no type.");
        return OptionsWithConverter.GetOrAdd(converterType, t =>
        {
            var o = new JsonSerializerOptions(Json.Options);
            o.Converters.Insert(0, (JsonConverter)Activator.CreateInstance(t)!);
            o.MakeReadOnly(populateMissingResolver: true);
            return o;
        });
    }

    private static string Name(Type type) => Nullable.GetUnderlyingType(type) is { } inner ? Name(inner) : type switch
    {
        _ when type == typeof(int) || type == typeof(long) || type == typeof(short) => "whole number",
        _ when type == typeof(byte) => "whole number from 0 to 255",
        _ when type == typeof(float) || type == typeof(double) => "number",
        _ when type == typeof(bool) => "true/false value",
        _ when type == typeof(string) => "text",
        _ => type.Name,
    };

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        _ => "null",
    };

    private static string Raw(JsonElement e)
    {
        string text;
        try { text = e.GetRawText(); }
        catch (InvalidOperationException) { text = "(text that is not valid UTF-8)"; }
        return text.Length <= MaxRawChars ? text : text[..MaxRawChars] + "…";
    }
}
