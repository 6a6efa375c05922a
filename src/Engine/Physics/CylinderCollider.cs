using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>A solid cylinder of <see cref="radius"/> and <see cref="height"/> along the local axis <see cref="direction"/> (0 = x, 1 = y, 2 = z).</summary>
public sealed class CylinderCollider : Collider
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

    internal override Quaternion ShapeAxis => CapsuleCollider.AxisRotation(_direction);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (axial, radial) = CapsuleCollider.AxisScales(scale, _direction);
        return new CylinderShape(Dimension(_height * axial), Dimension(_radius * radial));
    }
}
