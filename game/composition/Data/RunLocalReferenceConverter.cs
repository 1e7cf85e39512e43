using System.Text.Json;
using System.Text.Json.Serialization;

namespace Infrastructure.Data;

/// <summary>
/// Writes a reference to a loaded asset as the empty reference {"instanceID":0} and reads any stored reference
/// as none: such a reference only meant something in the run that wrote it.
/// </summary>
public sealed class RunLocalReferenceConverter<T> : JsonConverter<T?> where T : class
{
    public override bool HandleNull => true;

    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        reader.Skip();
        return null;
    }

    public override void Write(Utf8JsonWriter writer, T? value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("instanceID", 0);
        writer.WriteEndObject();
    }
}
