using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

internal sealed partial class PhysicsWorld
{
    // Jitter gives a new contact the larger friction and the larger restitution of its two bodies when it
    // creates the contact, and uses the restitution as soon as the first point is added. Materials belong to
    // colliders (several per body), so a pair where either collider has a material gets its contact made in
    // the narrow phase, before its first point, with the two materials combined. Pairs of two colliders
    // without a material keep Jitter's values, which are the default material's (friction 0.6, no bounce).
    // A change to a material later refreshes the contacts that exist.

    private int _materialVersion = Volatile.Read(ref PhysicMaterial.Version);

    private void RefreshMaterials()
    {
        var version = Volatile.Read(ref PhysicMaterial.Version);
        if (version == _materialVersion)
            return;
        _materialVersion = version;
        foreach (ref var cd in World.RawData.Contacts)
        {
            if (_shapeOwners.TryGetValue(cd.Key.Key1, out var a) && _shapeOwners.TryGetValue(cd.Key.Key2, out var b))
                ApplyMaterials(ref cd, a, b);
        }
    }

    private static void ApplyMaterials(ref ContactData cd, Collider a, Collider b)
    {
        var ma = a.SurfaceMaterial;
        var mb = b.SurfaceMaterial;
        cd.Friction = PhysicMaterial.CombineFriction(ma, mb);
        cd.Restitution = PhysicMaterial.CombineBounciness(ma, mb);
    }

    /// <summary>
    /// Jitter's own filter (triangle edges) first, then seams between static boxes, then the surface of a new contact. Runs on the stepping
    /// threads: it only reads colliders and asks Jitter for the contact, which Jitter allows there.
    /// </summary>
    private sealed class SurfaceFilter(PhysicsWorld physics, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        private readonly World world = physics.World;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration)
        {
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
                return false;
            physics.MendSeam(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            if (shapeA is not IColliderShape oa || shapeB is not IColliderShape ob)
                return true;
            var a = oa.Owner;
            var b = ob.Owner;
            if (!a.HasMaterial && !b.HasMaterial)
                return true;
            // Jitter keys a contact by its shapes, the smaller id first.
            if (shapeA.ShapeId > shapeB.ShapeId)
            {
                (shapeA, shapeB) = (shapeB, shapeA);
                (a, b) = (b, a);
            }
            if (world.GetArbiter(shapeA.ShapeId, shapeB.ShapeId, out _))
                return true;
            if (shapeA.RigidBody is not { } bodyA || shapeB.RigidBody is not { } bodyB)
                return true;
            world.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, bodyA, bodyB, out var arbiter);
            ApplyMaterials(ref arbiter.Handle.Data, a, b);
            return true;
        }
    }
}
