using System.Text.Json;
using System.Text.Json.Serialization;
using PlanetTurf.Platform.Runtime;

namespace TesslyClass;

/// <summary>
/// Scene references cannot live in a file: they are written as an empty reference and ignored when read.
/// </summary>
public sealed class EngineReferenceConverter : JsonConverter<Component?>
{
    public override bool HandleNull => true;

    public override Component? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        reader.Skip();
        return null;
    }

    public override void Write(Utf8JsonWriter writer, Component? value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("instanceID", 0);
        writer.WriteEndObject();
    }
}
