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
        set
        {
            value = CheckCenter(value, _center);
            if (value == _center)
                return;
            _center = value;
            MarkShapeDirty();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            value = CheckLength(value, _radius, "radius");
            if (value == _radius)
                return;
            _radius = value;
            MarkShapeDirty();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            value = CheckLength(value, _height, "height");
            if (value == _height)
                return;
            _height = value;
            MarkShapeDirty();
        }
    }

    /// <summary>0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Debug.LogWarning($"{name} (CylinderCollider): direction {value} is not 0, 1 or 2; kept {_direction}");
                return;
            }
            if (value == _direction)
                return;
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override Vector3 ShapeCenter => _center;

    internal override Quaternion ShapeAxis => CapsuleCollider.AxisRotation(_direction);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (axial, radial) = CapsuleCollider.AxisScales(scale, _direction);
        return new CylinderShape(Dimension(_height * axial), Dimension(_radius * radial));
    }
}
