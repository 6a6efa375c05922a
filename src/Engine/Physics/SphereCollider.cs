using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>A sphere; with a non-uniform scale the largest axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    /// <summary>Metres before scale.</summary>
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

    internal override Vector3 ShapeCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(Dimension(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}
