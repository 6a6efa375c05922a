/*
 * Stores an axis-aligned box as a centre and half-size, and derives size, min and max from those
 * two fields on every read. Edits made through corners, including growing the box to hold a point
 * or another box, go through SetMinMax, which recomputes both fields together. The overlap,
 * containment, ray and transform queries leave the box unchanged and expect extents that are not
 * negative on any axis.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>An axis-aligned box given by its centre and half-size (world or local units).</summary>
[Serializable]
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    public Vector3 min
    {
        readonly get => center - extents;
        // Moves one corner and keeps the opposite one: with x from -1 to 1, setting min.X to -3
        // leaves max.X at 1, so the centre becomes -1 and the half-size 2.
        set => SetMinMax(value, max);
    }

    public Vector3 max
    {
        readonly get => center + extents;
        set => SetMinMax(min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Extents must come first because the centre is built from them; corners 2 and 6 give
        // half-size 2, then centre 4. The corners are not sorted, so callers pass min no greater
        // than max.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>Grows the box to hold <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.min);
        Encapsulate(other.max);
    }

    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it: size 2 expanded by 1
    /// becomes 3.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 point)
    {
        var lo = min;
        var hi = max;
        return point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(center - other.center);
        var e = extents + other.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/>.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, min, max);

    /// <summary>Slab test; on a hit <paramref name="distance"/> is how far along the ray the box is entered (0 from inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // Starting at zero drops everything behind the origin and yields distance 0 from inside.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        var lo = min;
        var hi = max;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.origin[axis];
            var d = ray.direction[axis];
            // A ray parallel to this slab can't be divided by d; it misses unless its origin
            // already lies between the faces.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo[axis] || o > hi[axis])
                    return false;
                continue;
            }
            var t1 = (lo[axis] - o) / d;
            var t2 = (hi[axis] - o) / d;
            // A negative direction meets the high face first: origin 5, direction -1 and slab 0 to
            // 2 give 5 and 3, swapped to 3 and 5.
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
                return false;
        }
        distance = tMin;
        return true;
    }

    /// <summary>The axis-aligned box around this box after <paramref name="matrix"/> (row-vector convention).</summary>
    public readonly Bounds Transformed(in Matrix4x4 matrix)
    {
        var c = Vector3.Transform(center, matrix);
        var e = extents;
        // Absolute matrix entries add up each axis's furthest reach, so a unit half-size cube
        // turned 45 degrees about y gets an x half-size of about 1.414.
        var x = MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z;
        var y = MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z;
        var z = MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z;
        return new Bounds { center = c, extents = new Vector3(x, y, z) };
    }

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;

    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(center, extents);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => FormattableString.Invariant($"Bounds(center {center}, extents {extents})");
}
