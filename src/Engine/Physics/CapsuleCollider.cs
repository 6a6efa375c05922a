using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>
/// A capsule: total length <see cref="AxialCollider.height"/> (end to end, including the caps) along the
/// local axis <see cref="AxialCollider.direction"/>, of <see cref="AxialCollider.radius"/>.
/// </summary>
public sealed class CapsuleCollider : AxialCollider
{
    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (axial, radial) = AxisScales(scale, direction);
        var r = Dimension(radius * radial);
        var length = MathF.Max(0f, height * axial - 2f * r);
        return new CapsuleShape(r, length);
    }
}
