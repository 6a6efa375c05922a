/*
 * Holds a colour as four mutable floats that no constructor or operator clamps, so sums and
 * products can leave 0..1. Text enters through the public parse overloads, which check the '#' and
 * widen the short form; TryParseHex then packs the digits into one uint and splits it through
 * FromBytes. Implicit conversions swap a colour with a Vector4 channel for channel, in r, g, b, a
 * order.
 */
using System.Globalization;
using System.Numerics;

namespace Furrow.Engine;

/// <summary>A linear RGBA colour with float channels, usually 0..1.</summary>
[Serializable]
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f);
    public static Color black => new(0f, 0f, 0f);
    public static Color clear => new(0f, 0f, 0f, 0f);
    public static Color red => new(1f, 0f, 0f);
    public static Color green => new(0f, 1f, 0f);
    public static Color blue => new(0f, 0f, 1f);
    /// <summary>
    /// Equals bytes 255, 235, 4 (235 / 255 = 0.92156863), so it is warmer than pure red plus green.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f);
    public static Color cyan => new(0f, 1f, 1f);
    public static Color magenta => new(1f, 0f, 1f);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color grey => gray;

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHtml(string text, out Color color) => TryParseHtml(text.AsSpan(), out color);

    /// <summary>
    /// On failure the result is false and the colour is white, not transparent black.
    /// </summary>
    public static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        color = white;
        if (text.IsEmpty || text[0] != '#')
            return false;
        var hex = text[1..];
        if (hex.Length == 3)
        {
            // Doubling each digit gives the six-digit form: "#f80" becomes ff8800, so f reaches
            // the full 255.
            Span<char> expanded = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
            return TryParseHex(expanded, out color);
        }
        return TryParseHex(hex, out color);
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = white;
        // At most eight digits go on to the parser, so the value fits in 32 bits.
        if (hex.Length != 6 && hex.Length != 8)
            return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits carry no alpha, so they move up one byte and opaque fills the gap: ff8800
        // becomes ff8800ff.
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Lerp(Color x, Color y, float t)
    {
        // Keeps t in 0..1, so the result never extrapolates past either colour.
        t = Mathf.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Exact float comparison without tolerance; a colour with a NaN channel is unequal even to
    /// itself.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
