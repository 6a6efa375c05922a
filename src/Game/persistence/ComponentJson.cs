using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The JSON of a component's serialisable fields: its public instance fields of plain types (numbers,
/// flags, strings, enumerations, vectors, colours and arrays or lists of these). References to scene
/// objects, delegates and other classes are left out: they cannot stand in a saved record.
/// </summary>
public static class ComponentJson
{
    public static string Write(Component component)
    {
        var sb = new StringBuilder("{");
        foreach (var field in Fields(component.GetType()))
        {
            var value = field.GetValue(component);
            if (value is null)
                continue;
            var json = Unwrap(JsonUtility.ToJson(value), field.FieldType);
            if (json.Length == 0)
                continue;
            if (sb.Length > 1)
                sb.Append(',');
            sb.Append(JsonSerializer.Serialize(field.Name)).Append(':').Append(json);
        }
        return sb.Append('}').ToString();
    }

    /// <summary>Sets the fields named in <paramref name="json"/>; false (nothing changed) when the text is not such a record.</summary>
    public static bool Overwrite(string json, Component component)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            var values = new List<(FieldInfo Field, object Value)>();
            foreach (var field in Fields(component.GetType()))
            {
                if (!doc.RootElement.TryGetProperty(field.Name, out var member))
                    continue;
                var text = Wrap(member.GetRawText(), field.FieldType);
                var value = JsonUtility.FromJson(text, field.FieldType);
                if (value is null || !Finite(value))
                    return false;
                values.Add((field, value));
            }
            // All or nothing: a half-restored component is worse than the scene's own.
            foreach (var (field, value) in values)
                field.SetValue(component, value);
            return true;
        }
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(object value) => value switch
    {
        float f => float.IsFinite(f),
        double d => double.IsFinite(d),
        Vector3 v => Finite(v),
        Vector2 v => float.IsFinite(v.X) && float.IsFinite(v.Y),
        _ => true,
    };

    private static IEnumerable<FieldInfo> Fields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && f.GetCustomAttribute<NonSerializedAttribute>() is null && IsPlain(f.FieldType));

    private static bool IsPlain(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal))
            return true;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Color32))
            return true;
        if (t.IsArray)
            return t.GetArrayRank() == 1 && IsPlain(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return IsPlain(t.GetGenericArguments()[0]);
        return false;
    }

    private static bool IsList(Type t) => t.IsArray || typeof(IList).IsAssignableFrom(t);

    // A list on its own is written inside a {"_list":[...]} wrapper; a field holds the bare array.
    private static string Unwrap(string json, Type type)
    {
        if (!IsList(type) || json.Length == 0)
            return json;
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.TryGetProperty(JsonUtility.ListMember, out var inner) ? inner.GetRawText() : json;
    }

    private static string Wrap(string json, Type type) => IsList(type) ? $"{{\"{JsonUtility.ListMember}\":{json}}}" : json;
}
