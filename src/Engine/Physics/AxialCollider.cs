using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A round shape along one local axis: <see cref="radius"/> and <see cref="height"/> (metres before scale)
/// along <see cref="direction"/> (0 = x, 1 = y, 2 = z) around <see cref="center"/> (object space).
/// </summary>
public abstract class AxialCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set => SetCenter(ref _center, value);
    }

    public float radius
    {
        get => _radius;
        set => SetLength(ref _radius, value, "radius");
    }

    public float height
    {
        get => _height;
        set => SetLength(ref _height, value, "height");
    }

    /// <summary>0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => _direction;
        set => SetAxis(ref _direction, value);
    }

    internal override Vector3 ShapeCenter => _center;

    internal override Quaternion ShapeAxis => AxisRotation(_direction);

    /// <summary>Turns the shape's own y axis onto the local axis <paramref name="direction"/>.</summary>
    internal static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>The object's scale along the axis and the largest of the two across it.</summary>
    internal static (float Axial, float Radial) AxisScales(Vector3 scale, int direction) => direction switch
    {
        0 => (scale.X, MathF.Max(scale.Y, scale.Z)),
        2 => (scale.Z, MathF.Max(scale.X, scale.Y)),
        _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
    };
}
