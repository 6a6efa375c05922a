/*
 * Stores a corner and a signed size, and derives everything else from those four floats on each
 * call, so no cached value can go stale. The edge properties sort the two sides, and the hit tests
 * build on them, so a negative width or height still covers the same area. Position, size, centre,
 * equality and the normalised mappings use the raw fields instead, so there the sign matters.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// An axis-aligned rectangle: <see cref="x"/>, <see cref="y"/> is the corner with the smallest
/// coordinates (bottom-left when y points up), plus a width and height that may be negative.
/// </summary>
[Serializable]
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect zero => default;

    /// <summary>
    /// The arguments are not sorted: xmin 5 and xmax 2 store x 5 and width -3, though xMin still
    /// reads 2.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    public Vector2 position
    {
        readonly get => new(x, y);
        set
        {
            x = value.X;
            y = value.Y;
        }
    }

    /// <summary>
    /// Setting the size keeps x and y, so the centre moves.
    /// </summary>
    public Vector2 size
    {
        readonly get => new(width, height);
        set
        {
            width = value.X;
            height = value.Y;
        }
    }

    /// <summary>
    /// Setting the centre keeps the size and moves the corner, so assign a new size first.
    /// </summary>
    public Vector2 center
    {
        readonly get => new(x + width * 0.5f, y + height * 0.5f);
        set
        {
            x = value.X - width * 0.5f;
            y = value.Y - height * 0.5f;
        }
    }

    public readonly float xMin => MathF.Min(x, x + width);
    public readonly float xMax => MathF.Max(x, x + width);
    public readonly float yMin => MathF.Min(y, y + height);
    public readonly float yMax => MathF.Max(y, y + height);
    public readonly Vector2 min => new(xMin, yMin);
    public readonly Vector2 max => new(xMax, yMax);

    /// <summary>Whether the point lies inside (edges at the minimum included, at the maximum excluded).</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    /// <summary>
    /// Strict comparisons mean rectangles that only share an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>Maps a point inside the rectangle to 0..1 coordinates.</summary>
    public static Vector2 PointToNormalized(Rect rect, Vector2 point) => new(
        rect.width == 0f ? 0f : Mathf.Clamp01((point.X - rect.x) / rect.width),
        rect.height == 0f ? 0f : Mathf.Clamp01((point.Y - rect.y) / rect.height));

    /// <summary>
    /// Does not clamp, unlike PointToNormalized: with x 10 and width 4, an input of 1.5 gives 16,
    /// outside the rectangle.
    /// </summary>
    public static Vector2 NormalizedToPoint(Rect rect, Vector2 normalized) =>
        new(rect.x + rect.width * normalized.X, rect.y + rect.height * normalized.Y);

    /// <summary>
    /// Exact comparison without tolerance; two rectangles covering the same area from opposite
    /// corners are unequal.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    public override readonly string ToString() =>
        FormattableString.Invariant($"(x:{x:0.##}, y:{y:0.##}, width:{width:0.##}, height:{height:0.##})");
}
