/*
 * Converts between objects and JSON text through two shared option sets that differ only in
 * indentation. Both carry converters that write System.Numerics vectors as small objects and read
 * them back through one common component reader. Parsing uses the compact set, since indentation
 * affects writing only. Callers choose between a parse that reports malformed text and one that
 * throws.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PlanetTurf.Platform.Storage;

/// <summary>
/// The plain JSON reader and writer: public fields in declaration order, vectors as {"x","y"(,"z")}.
/// </summary>
public static class Json
{
    public static JsonSerializerOptions Options { get; } = CreateOptions(false);

    public static JsonSerializerOptions IndentedOptions { get; } = CreateOptions(true);

    public static string Serialize<T>(T value, bool indented = false) => JsonSerializer.Serialize(value, indented ? IndentedOptions : Options);

    /// <summary>Parses; null on malformed text instead of an exception.</summary>
    public static T? TryDeserialize<T>(string text, out string? error)
        where T : class
    {
        try
        {
            error = null;
            // The text "null" parses to null with no error set, so check error, not just the
            // result, to tell it from malformed text.
            return JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    private static JsonSerializerOptions CreateOptions(bool indented)
    {
        // The serializer skips public fields unless IncludeFields is set, and property names must
        // match in case.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = indented,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            PropertyNameCaseInsensitive = false,
        };
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        // Freezes the shared instance, so converters have to be added before this call; passing
        // true also fills in the default type resolver.
        o.MakeReadOnly(true);
        return o;
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // A "z" in the text is read and then dropped.
            var v = ReadComponents(ref reader);
            return new Vector2(v.X, v.Y);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteEndObject();
        }
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadComponents(ref reader);

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }

    private static Vector3 ReadComponents(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A vector must be an object");
        }

        // Components missing from the text stay 0, so {"y":2} gives (0, 2, 0); a repeated name
        // keeps its last value.
        var v = Vector3.Zero;
        // Each pass consumes a name and its value, and the loop stops on the closing brace, where
        // the serializer expects a converter to leave the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            // Read before the name is checked, so even a member with an unknown name must hold a
            // number.
            var f = reader.GetSingle();
            switch (name)
            {
                case "x":
                    v.X = f;
                    break;
                case "y":
                    v.Y = f;
                    break;
                case "z":
                    v.Z = f;
                    break;
                default:
                    break;
            }
        }

        return v;
    }
}
