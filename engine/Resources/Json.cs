/*
 * Turns records into JSON and back through two shared, read-only option sets that differ only in
 * indentation. Writing picks one of them by a flag, while reading uses the compact set, as
 * indentation has no effect on input. Both carry the same three converters, which give colours and
 * vectors a compact form of their own instead of the general member-by-member one.
 * JsonRecordReader also builds on Options: it asks its converters which types to take whole, and
 * copies it when a member names its own converter, so a change here alters that reader too.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The engine's JSON reading and writing of records: public fields and properties, declaration order.</summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = Create(indented: false);
    public static readonly JsonSerializerOptions IndentedOptions = Create(indented: true);

    private static JsonSerializerOptions Create(bool indented)
    {
        // Names match by exact case, so a key "maxRPM" does not fill a member MaxRPM. Named
        // literals let "NaN" and "Infinity" into float members, which is why DataCheck.AllFinite
        // looks at a data asset after it is read.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            IgnoreReadOnlyProperties = true,
            IgnoreReadOnlyFields = true,
        };
        o.Converters.Add(new ColorJsonConverter());
        o.Converters.Add(new Vector3JsonConverter());
        o.Converters.Add(new Vector2JsonConverter());
        // This must come after the converters are added: the options are frozen from here on, and
        // a later Add would throw.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>
    /// Serializes by the runtime type, so members of a derived class are written even when the
    /// caller holds a base reference; null is written as "null".
    /// </summary>
    public static string ToJson(object? value, bool indented = false)
        => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), indented ? IndentedOptions : Options);

    /// <summary>Reads a record; throws <see cref="JsonException"/> on malformed text.</summary>
    public static T? FromJson<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    /// <summary>
    /// For callers that know the type only at run time, such as ResourceRegistry; the text "null"
    /// gives null for a class, which the caller has to handle.
    /// </summary>
    public static object? FromJson(string text, Type type) => JsonSerializer.Deserialize(text, type, Options);

    private sealed class ColorJsonConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
                return Color.TryParseHtmlString(reader.GetString(), out var c) ? c : throw new JsonException("Bad colour text.");
            // Keys left out keep these values, so {"r":1} reads as opaque red (1, 0, 0, 1).
            float r = 0, g = 0, b = 0, a = 1;
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("Colour must be an object or a string.");
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString(); reader.Read();
                // The number is read before the name is looked at, so even an ignored key must
                // hold a number.
                float v = reader.GetSingle();
                switch (name) { case "r": r = v; break; case "g": g = v; break; case "b": b = v; break; case "a": a = v; break; }
            }
            return new Color(r, g, b, a);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("r", value.r); writer.WriteNumber("g", value.g); writer.WriteNumber("b", value.b); writer.WriteNumber("a", value.a);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector3JsonConverter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = new Vector3();
            if (reader.TokenType == JsonTokenType.StartArray)
            {
                // For [1,2,3] the last Read steps from 3 onto the closing bracket, because a
                // converter must finish on the final token of its value.
                reader.Read(); v.X = reader.GetSingle(); reader.Read(); v.Y = reader.GetSingle(); reader.Read(); v.Z = reader.GetSingle(); reader.Read();
                return v;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString(); reader.Read();
                switch (name) { case "x": v.X = reader.GetSingle(); break; case "y": v.Y = reader.GetSingle(); break; case "z": v.Z = reader.GetSingle(); break; }
            }
            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            // Only the object form is written, with the lower-case keys that Read matches; the
            // array form is accepted as input only.
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X); writer.WriteNumber("y", value.Y); writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector2JsonConverter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = new Vector2();
            if (reader.TokenType == JsonTokenType.StartArray)
            {
                // Takes exactly two numbers, then moves onto the closing bracket.
                reader.Read(); v.X = reader.GetSingle(); reader.Read(); v.Y = reader.GetSingle(); reader.Read();
                return v;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString(); reader.Read();
                // A missing key leaves its component at 0, so {"y":2} gives (0, 2).
                switch (name) { case "x": v.X = reader.GetSingle(); break; case "y": v.Y = reader.GetSingle(); break; }
            }
            return v;
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X); writer.WriteNumber("y", value.Y);
            writer.WriteEndObject();
        }
    }
}
