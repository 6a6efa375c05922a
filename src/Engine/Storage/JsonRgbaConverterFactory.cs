using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Furrow.Engine;

/// <summary>
/// Writes colour structs as <c>{"r":..,"g":..,"b":..,"a":..}</c> in that order, whatever order the fields are
/// declared in. Applies to any struct whose public instance fields are exactly the floats r, g, b and a.
/// </summary>
internal sealed class JsonRgbaConverterFactory : JsonConverterFactory
{
    private static readonly string[] Members = ["r", "g", "b", "a"];

    public override bool CanConvert(Type typeToConvert)
    {
        if (!typeToConvert.IsValueType || typeToConvert.IsPrimitive || typeToConvert.IsEnum)
            return false;
        var fields = typeToConvert.GetFields(BindingFlags.Public | BindingFlags.Instance);
        return fields.Length == Members.Length
            && fields.All(f => f.FieldType == typeof(float) && !f.IsInitOnly && Members.Contains(f.Name));
    }

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert))!;

    private sealed class Converter<T> : JsonFloatFields<T>
        where T : struct
    {
        private readonly FieldInfo[] fields = Members.Select(name => typeof(T).GetField(name)!).ToArray();

        protected override string[] Names => Members;

        protected override float Get(in T value, int index) => (float)fields[index].GetValue(value)!;

        protected override void Set(ref T value, int index, float component)
        {
            // Boxing keeps this simple; colours in saved records are few.
            object boxed = value;
            fields[index].SetValue(boxed, component);
            value = (T)boxed;
        }
    }
}
