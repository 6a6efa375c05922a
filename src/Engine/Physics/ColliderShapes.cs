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

// Primitives used as they are when the collider sits at its home's frame origin (most single-shape
// bodies and statics): they skip the transform on every support query of the narrow phase.

internal sealed class OwnedBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class OwnedCylinderShape(Collider owner, float height, float radius) : CylinderShape(height, radius), IColliderShape
{
    public Collider Owner { get; } = owner;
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

internal static class OwnedShapes
{
    /// <summary>The same primitive, owned by <paramref name="owner"/>; null for shapes without an owned twin.</summary>
    public static RigidBodyShape? Own(RigidBodyShape shape, Collider owner) => shape switch
    {
        BoxShape b => new OwnedBoxShape(owner, b.Size),
        SphereShape s => new OwnedSphereShape(owner, s.Radius),
        CapsuleShape c => new OwnedCapsuleShape(owner, c.Radius, c.Length),
        CylinderShape c => new OwnedCylinderShape(owner, c.Height, c.Radius),
        _ => null,
    };
}
