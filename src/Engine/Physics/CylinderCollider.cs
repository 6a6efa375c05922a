using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>A solid cylinder of <see cref="AxialCollider.radius"/> and <see cref="AxialCollider.height"/> along the local axis <see cref="AxialCollider.direction"/>.</summary>
public sealed class CylinderCollider : AxialCollider
{
    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (axial, radial) = AxisScales(scale, direction);
        return new CylinderShape(Dimension(height * axial), Dimension(radius * radial));
    }
}
