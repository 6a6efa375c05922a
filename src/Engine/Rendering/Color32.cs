/*
 * Stores a colour in four bytes and converts implicitly to and from the float Color. Going to
 * bytes loses precision through ToByte; a byte turned to float and back returns unchanged.
 */
namespace Furrow.Engine;

/// <summary>A colour with 8-bit channels (0..255), the storage format of textures and uploaded vertex colours.</summary>
[Serializable]
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Rounds each channel to the nearest of 256 steps, clamping to 0..1 first.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    internal static byte ToByte(float v)
    {
        // The negated test also catches NaN, which fails every comparison and so becomes 0.
        if (!(v > 0f))
            return 0;
        if (v >= 1f)
            return 255;
        // Adding 0.5 before the truncating cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128.
        return (byte)(v * 255f + 0.5f);
    }

    /// <summary>
    /// Both ends widen to Color, blend there with t clamped, and the result is rounded back to
    /// bytes on return.
    /// </summary>
    public static Color32 Lerp(Color32 x, Color32 y, float t) => Color.Lerp(x, y, t);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);

    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public override readonly string ToString() => $"RGBA32({r}, {g}, {b}, {a})";
}
