using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Furrow.Engine;

/// <summary>
/// JSON for plain records: public instance fields only (properties are left out, as are fields marked
/// <see cref="NonSerializedAttribute"/>), named exactly as declared, nested records, lists and arrays,
/// enums as numbers, System.Numerics vectors and quaternions as <c>{"x":..,"y":..,"z":..,"w":..}</c>, colours
/// (any struct whose public fields are exactly the floats r, g, b, a) as <c>{"r":..,"g":..,"b":..,"a":..}</c>.
/// Output is compact; floats print in their shortest round-trip form; NaN and infinities as the strings
/// "NaN", "Infinity", "-Infinity". A list or array at the top level is wrapped as <c>{"_list":[...]}</c>.
/// Nothing here throws on bad input: failures return null/default (or "") and log a warning or error.
/// </summary>
public static class JsonUtility
{
    /// <summary>Name of the member that wraps a top-level list or array.</summary>
    public const string ListMember = "_list";

    private const int SnippetLength = 80;

    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The record as JSON; "" for null, or when it cannot be written (logged as an error).</summary>
    public static string ToJson(object? record)
    {
        if (record == null)
            return "";
        try
        {
            var info = Options.GetTypeInfo(record.GetType());
            var json = JsonSerializer.Serialize(record, info);
            return IsWrapped(info) ? $"{{\"{ListMember}\":{json}}}" : json;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Debug.LogError($"JsonUtility.ToJson: cannot write a {record.GetType().Name}: {e.Message}");
            return "";
        }
    }

    /// <summary>
    /// Reads a <typeparamref name="T"/>; list and array types are read from the <c>{"_list":[...]}</c> wrapper.
    /// Text that is not valid JSON for <typeparamref name="T"/> gives default (null for classes) and a warning.
    /// Members in the text that <typeparamref name="T"/> lacks are ignored; fields missing from the text keep
    /// the values the record's constructor gives them.
    /// </summary>
    public static T? FromJson<T>(string? json) => FromJson(json, typeof(T)) is T value ? value : default;

    /// <summary>Reads a record of the given type; see <see cref="FromJson{T}(string)"/>.</summary>
    public static object? FromJson(string? json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json))
        {
            Warn(type, "the text is empty", json);
            return null;
        }
        try
        {
            var info = Options.GetTypeInfo(type);
            var value = IsWrapped(info) ? ReadWrapped(json, info) : JsonSerializer.Deserialize(json, info);
            if (value == null && type.IsValueType && Nullable.GetUnderlyingType(type) == null)
                Warn(type, "the text is null", json);
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            Warn(type, e.Message, json);
            return null;
        }
    }

    /// <summary>Reads <c>{"_list":[...]}</c>; null and a warning when the wrapper is missing or damaged.</summary>
    public static List<T>? ListFromJson<T>(string? json) => FromJson<List<T>>(json);

    /// <summary>Reads <c>{"_list":[...]}</c>; null and a warning when the wrapper is missing or damaged.</summary>
    public static T[]? ArrayFromJson<T>(string? json) => FromJson<T[]>(json);

    private static object ReadWrapped(string json, JsonTypeInfo info)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = Options.MaxDepth });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"expected an object holding \"{ListMember}\"");
        object? list = null;
        var found = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var isList = reader.ValueTextEquals(ListMember);
            reader.Read();
            if (isList)
            {
                list = JsonSerializer.Deserialize(ref reader, info);
                found = true;
            }
            else
            {
                reader.Skip();
            }
        }
        // The reader itself rejects unbalanced or trailing text.
        while (reader.Read())
        {
        }
        if (!found)
            throw new JsonException($"no \"{ListMember}\" member");
        return list ?? throw new JsonException($"\"{ListMember}\" is null");
    }

    private static void Warn(Type type, string reason, string? json)
    {
        var snippet = json == null ? "null" : json.Length <= SnippetLength ? json : json[..SnippetLength] + "...";
        Debug.LogWarning($"JsonUtility.FromJson<{type.Name}>: {reason} (text: {snippet})");
    }

    // Byte arrays have their own converter, which hides that they are collections.
    private static bool IsWrapped(JsonTypeInfo info) => info.Kind == JsonTypeInfoKind.Enumerable || info.Type == typeof(byte[]);

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(KeepPublicFieldsOnly);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNamingPolicy = null,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Texts carry rich-text markup such as <color=red>: keep it readable rather than \u003C.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        options.Converters.Add(new JsonVector2Converter());
        options.Converters.Add(new JsonVector3Converter());
        options.Converters.Add(new JsonVector4Converter());
        options.Converters.Add(new JsonQuaternionConverter());
        options.Converters.Add(new JsonRgbaConverterFactory());
        options.Converters.Add(new JsonByteArrayConverter());
        options.MakeReadOnly();
        return options;
    }

    private static void KeepPublicFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider;
            if (member is not FieldInfo field || field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
                info.Properties.RemoveAt(i);
        }
    }
}
