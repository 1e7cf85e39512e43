using System.Text.Json;

namespace Engine.Storage;

/// <summary>
/// Reads the key-value store's file entry by entry, so that damage costs only what it touches: an entry of the
/// wrong form is reported with its raw text and skipped, a duplicate key keeps its last value, and a file cut off
/// or broken part-way keeps every entry read before the break.
/// </summary>
internal static class KeyValueFileReader
{
    /// <summary>One thing wrong with the file: the entry's key (none for the file as a whole), what is wrong, and the raw text.</summary>
    internal readonly record struct Problem(string? Key, string Message, string? Raw);

    internal sealed class Result
    {
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        public readonly List<Problem> Problems = new();
        /// <summary>The format version the file says it has (1 when it says none).</summary>
        public int Version = 1;
    }

    /// <summary>Deep enough for any file this store writes; deeper nesting is damage like any other.</summary>
    private const int MaxDepth = 256;
    private const int MaxRawChars = 200;

    public static Result Read(ReadOnlySpan<byte> bytes)
    {
        var result = new Result();
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth });
        bool sawEntries = false;
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                result.Problems.Add(new(null, "it does not hold a JSON object", Raw(bytes)));
                return result;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var member = reader.GetString()!;
                reader.Read();
                switch (member)
                {
                    case "version":
                        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v) && v >= 1) result.Version = v;
                        else result.Problems.Add(new(null, "its version is not a whole number of 1 or more", RawValue(ref reader)));
                        break;
                    case "entries" when reader.TokenType == JsonTokenType.StartObject:
                        if (sawEntries) result.Problems.Add(new(null, "it lists its entries twice; both lists are read, later values win", null));
                        sawEntries = true;
                        ReadEntries(ref reader, result);
                        break;
                    case "entries":
                        result.Problems.Add(new(null, "its entries are not a JSON object", RawValue(ref reader)));
                        break;
                    default:
                        result.Problems.Add(new(null, $"it has an unknown member \"{member}\"", RawValue(ref reader)));
                        break;
                }
            }
            // Anything after the closing brace is damage too (the entries read so far stay).
            if (reader.Read()) result.Problems.Add(new(null, "it has text after its end", null));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            result.Problems.Add(new(null, $"it is damaged at byte {reader.BytesConsumed} ({ex.Message}); the entries before that point are kept", null));
            return result;
        }
        if (!sawEntries && result.Problems.Count == 0) result.Problems.Add(new(null, "it has no entries", Raw(bytes)));
        return result;
    }

    private static void ReadEntries(ref Utf8JsonReader reader, Result result)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            reader.Read();
            using var doc = JsonDocument.ParseValue(ref reader);
            if (!seen.Add(key)) result.Problems.Add(new(key, "is listed more than once; the last value is kept", null));
            if (TryEntry(doc.RootElement, out var value, out var why))
            {
                result.Values[key] = value;
            }
            else
            {
                // A bad later duplicate does not take back a good earlier value.
                result.Problems.Add(new(key, why, Raw(doc.RootElement)));
            }
        }
    }

    /// <summary>An entry is {"i": whole number} or {"f": finite number} or {"s": text}, nothing else.</summary>
    private static bool TryEntry(JsonElement e, out object value, out string why)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Object)
        {
            why = e.ValueKind == JsonValueKind.Null ? "is null" : $"is a bare {Describe(e.ValueKind)}, not an entry";
            return false;
        }
        JsonProperty? only = null;
        foreach (var p in e.EnumerateObject())
        {
            if (only is not null)
            {
                why = "holds more than one value";
                return false;
            }
            only = p;
        }
        if (only is not { } prop)
        {
            why = "holds no value";
            return false;
        }
        var v = prop.Value;
        switch (prop.Name)
        {
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = i;
                why = "";
                return true;
            case "i":
                why = "should hold a whole number";
                return false;
            case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && float.IsFinite((float)d):
                value = (float)d;
                why = "";
                return true;
            case "f":
                why = "should hold a finite number";
                return false;
            case "s" when v.ValueKind == JsonValueKind.String && TryString(v, out var s):
                value = s;
                why = "";
                return true;
            case "s":
                why = "should hold a text";
                return false;
            default:
                why = $"has an unknown kind \"{prop.Name}\"";
                return false;
        }
    }

    private static bool TryString(JsonElement e, out string s)
    {
        try
        {
            s = e.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            // Not valid UTF-8 inside the quotes.
            s = "";
            return false;
        }
    }

    private static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.Number => "number",
        JsonValueKind.String => "text",
        JsonValueKind.Array => "list",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => k.ToString().ToLowerInvariant(),
    };

    private static string RawValue(ref Utf8JsonReader reader)
    {
        using var doc = JsonDocument.ParseValue(ref reader);
        return Raw(doc.RootElement);
    }

    private static string Raw(JsonElement e)
    {
        string text;
        try { text = e.GetRawText(); }
        catch (InvalidOperationException) { text = "(text that is not valid UTF-8)"; }
        return Cut(text);
    }

    private static string Raw(ReadOnlySpan<byte> bytes)
        => Cut(System.Text.Encoding.UTF8.GetString(bytes[..Math.Min(bytes.Length, MaxRawChars * 4)]));

    private static string Cut(string text) => text.Length <= MaxRawChars ? text : text[..MaxRawChars] + "…";
}
