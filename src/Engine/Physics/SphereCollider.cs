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
        set => SetCenter(ref _center, value);
    }

    /// <summary>Metres before scale.</summary>
    public float radius
    {
        get => _radius;
        set => SetLength(ref _radius, value, "radius");
    }

    internal override Vector3 ShapeCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(Dimension(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}
