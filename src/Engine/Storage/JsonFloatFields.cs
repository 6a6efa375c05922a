/*
 * Holds the shared read and write loops for structs stored as objects of floats, while subclasses
 * supply the member names and access by index. Read looks up each property's position in Names and
 * passes it to Set; Write walks the same positions through Get. Non-finite floats travel as
 * strings, since JSON has no number for them.
 */
using System.Text.Json;

namespace Furrow.Engine;

/// <summary>
/// Reads and writes a struct as an object of named float members (vectors, quaternions, colours).
/// Members are written in <see cref="Names"/> order; on reading they may come in any order, missing
/// ones stay 0 and unknown ones are skipped.
/// </summary>
internal abstract class JsonFloatFields<T> : System.Text.Json.Serialization.JsonConverter<T>
    where T : struct
{
    /// <summary>
    /// An entry's position is the index given to Get and Set, so this order must match theirs.
    /// </summary>
    protected abstract string[] Names { get; }

    protected abstract float Get(in T value, int index);

    protected abstract void Set(ref T value, int index, float component);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"expected an object for {typeof(T).Name}");
        var names = Names;
        var value = default(T);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // The match is exact, so "X" does not find "x" and is skipped; a repeated member
            // overwrites the earlier one.
            var index = Array.IndexOf(names, reader.GetString());
            reader.Read();
            // Skip moves past a nested object or array as a whole, so the next Read lands on a
            // property name or the closing brace.
            if (index < 0)
                reader.Skip();
            else
                Set(ref value, index, ReadFloat(ref reader));
        }
        return value;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        var names = Names;
        writer.WriteStartObject();
        for (var i = 0; i < names.Length; i++)
        {
            writer.WritePropertyName(names[i]);
            WriteFloat(writer, Get(value, i));
        }
        writer.WriteEndObject();
    }

    private static float ReadFloat(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Number)
            return reader.TryGetSingle(out var number) ? number : throw new JsonException("number out of float range");
        if (reader.TokenType == JsonTokenType.String)
        {
            // Only these three spellings are accepted; a quoted number such as "1.5" falls through
            // to the exception.
            switch (reader.GetString())
            {
                case "NaN":
                    return float.NaN;
                case "Infinity":
                    return float.PositiveInfinity;
                case "-Infinity":
                    return float.NegativeInfinity;
            }
        }
        throw new JsonException($"expected a number in {typeof(T).Name}");
    }

    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        // WriteNumberValue throws on NaN and infinities, so they are written as the strings
        // ReadFloat recognises.
        if (float.IsFinite(value))
            writer.WriteNumberValue(value);
        else
            writer.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }
}
