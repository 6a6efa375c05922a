/*
 * Converts byte[] values to and from JSON number arrays for JsonUtility, which registers it in its
 * shared options.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Furrow.Engine;

/// <summary>Writes byte arrays as arrays of numbers 0..255 (not base64), and reads them back.</summary>
internal sealed class JsonByteArrayConverter : JsonConverter<byte[]>
{
    public override byte[]? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("expected an array of numbers 0..255");
        var bytes = new List<byte>();
        while (reader.Read())
        {
            // Returning here leaves the reader on the closing bracket, the last token of the
            // value, which is where System.Text.Json requires a converter to stop.
            if (reader.TokenType == JsonTokenType.EndArray)
                return bytes.ToArray();
            // The token type is tested first because TryGetByte throws on a non-number; 256 or -1
            // makes it return false, so neither is wrapped into range.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out var b))
                throw new JsonException("expected a number 0..255");
            bytes.Add(b);
        }
        throw new JsonException("unterminated array");
    }

    public override void Write(Utf8JsonWriter writer, byte[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var b in value)
            writer.WriteNumberValue(b);
        writer.WriteEndArray();
    }
}
