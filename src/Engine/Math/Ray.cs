using System.Numerics;

namespace Furrow.Engine;

/// <summary>A half-line from <see cref="origin"/> along a unit <see cref="direction"/> (world units).</summary>
public struct Ray : IEquatable<Ray>
{
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = Normalise(direction);
    }

    public Vector3 origin;

    /// <summary>Always unit length (a zero vector becomes forward, +z).</summary>
    public Vector3 direction
    {
        readonly get => _direction;
        set => _direction = Normalise(value);
    }

    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    private static Vector3 Normalise(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-12f && float.IsFinite(len) ? v / len : Vector3.UnitZ;
    }

    public readonly bool Equals(Ray other) => origin == other.origin && _direction == other._direction;

    public override readonly bool Equals(object? obj) => obj is Ray r && Equals(r);

    public override readonly int GetHashCode() => HashCode.Combine(origin, _direction);

    public override readonly string ToString() =>
        FormattableString.Invariant($"Ray(origin {origin}, direction {_direction})");
}
