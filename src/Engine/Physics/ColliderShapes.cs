using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>A Jitter shape that knows the collider it was built for (filters and contacts look it up).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A primitive placed at a pose in its home's frame (the body's centre of mass, or a static object's origin).</summary>
internal sealed class OwnedTransformedShape : TransformedShape, IColliderShape
{
    public OwnedTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
        : base(shape, in translation, in transform)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}

/// <summary>One triangle of a static mesh collider.</summary>
internal sealed class OwnedTriangleShape : TriangleShape, IColliderShape
{
    public OwnedTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}
