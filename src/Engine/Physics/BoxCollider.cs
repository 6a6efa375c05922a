using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>A box around <see cref="center"/> (object space) with edge lengths <see cref="size"/> (metres before scale).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set => SetCenter(ref _center, value);
    }

    public Vector3 size
    {
        get => _size;
        set => SetSize(ref _size, value, "size");
    }

    internal override Vector3 ShapeCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Dimension(_size.X * scale.X), Dimension(_size.Y * scale.Y), Dimension(_size.Z * scale.Z));
}
