namespace Furrow.Engine;

/// <summary>The three kinds of value a preference can hold; the names are the type column of the database.</summary>
internal enum PreferenceKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored preference: its kind and the payload for that kind.</summary>
internal readonly struct PreferenceValue
{
    private PreferenceValue(PreferenceKind kind, int intValue, float floatValue, string? stringValue)
    {
        Kind = kind;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public PreferenceKind Kind { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue FromString(string? value) => new(PreferenceKind.String, 0, 0f, value ?? "");

    /// <summary>Exact equality: floats compare by bit pattern so NaN equals NaN and -0 differs from +0.</summary>
    public bool SameAs(in PreferenceValue other) => Kind == other.Kind && Kind switch
    {
        PreferenceKind.Int => Int == other.Int,
        PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(String, other.String, StringComparison.Ordinal),
    };
}
