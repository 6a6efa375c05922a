using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// A trigger collider in the world's separate trigger tree: never seen by the solver, so it pushes nothing.
/// Its shape is expressed in its home's frame and placed at the home's world pose.
/// </summary>
internal sealed class TriggerProxy : IDynamicTreeProxy, IRayCastable
{
    public TriggerProxy(Collider owner, OwnedTransformedShape shape)
    {
        Owner = owner;
        Shape = shape;
    }

    public Collider Owner { get; }

    public OwnedTransformedShape Shape { get; }

    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    private JBoundingBox _box;

    /// <summary>The world box when the shape is a box (overlaps then use the fast exact test).</summary>
    public OrientedBox Box;

    public bool IsBox;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox => _box;

    public void SetPose(in JVector position, in JQuaternion orientation)
    {
        Position = position;
        Orientation = orientation;
        Shape.CalculateBoundingBox(in orientation, in position, out _box);
        IsBox = OrientedBox.TryFrom(Shape, in position, in orientation, out Box);
    }

    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var localOrigin = JVector.ConjugatedTransform(origin - Position, Orientation);
        var localDirection = JVector.ConjugatedTransform(direction, Orientation);
        if (!Shape.LocalRayCast(in localOrigin, in localDirection, out var localNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(localNormal, Orientation);
        return true;
    }
}
