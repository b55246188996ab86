using System.Text.Json;
using System.Text.Json.Serialization;

namespace PlanetTurf.Territory;

/// <summary>
/// Writes a scene reference the way stored point files carry it (an empty reference) and ignores it
/// when reading: a territory is never restored from a point.
/// </summary>
internal sealed class EngineReferenceJsonConverter : JsonConverter<FlatZone?>
{
    public override bool HandleNull => true;

    public override FlatZone? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        reader.Skip();
        return null;
    }

    public override void Write(Utf8JsonWriter writer, FlatZone? value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("instanceID", 0);
        writer.WriteEndObject();
    }
}
