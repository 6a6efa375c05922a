using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

internal sealed partial class PhysicsWorld
{
    // Static boxes laid side by side (fence runs end to end, a floor of slabs) have faces inside the
    // scenery where they meet. A body sliding over or along them sinks a few millimetres into the surface
    // and its leading edge then meets the next box's hidden face: the contact pushes it straight back and it
    // stops dead at the seam (a box sliding at 6 m/s over 1 m slabs stopped at the first seam; one pushed
    // along a fence of 2 m runs stuck at the first joint). Jitter mends this for triangle meshes only.
    //
    // Here a contact on a static box is looked at when it lies near an edge of the box. A face is hidden
    // where another static solid lies just outside it. If the contact is on a hidden face (or the edge of
    // one) and beside exactly one open face, it is made a contact with that open face: its normal, and the
    // depth of the other shape below that face's plane, as if the open surface ran on across the seam.
    // Contacts in the middle of a face, and every contact with an open edge (a real corner), are left alone.

    /// <summary>How close to a face (m) a contact must lie for that face to count at the contact.</summary>
    private const float SeamReach = 0.05f;

    /// <summary>How far outside a face (m) another static solid must be found for the face to be hidden.</summary>
    private const float SeamProbe = 0.02f;

    /// <summary>How far in from the box's other faces (m) that probe is taken.</summary>
    private const float SeamInset = 0.01f;

    private static bool IsStaticBox(RigidBodyShape shape) =>
        shape.RigidBody is { MotionType: MotionType.Static } &&
        shape is BoxShape or TransformedShape { OriginalShape: BoxShape };

    /// <summary>Turns a contact on a hidden face of a static box into one with the open face beside it.</summary>
    private void MendSeam(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var staticA = IsStaticBox(shapeA);
        if (staticA == IsStaticBox(shapeB))
            return;
        var fixedShape = staticA ? shapeA : shapeB;
        var other = staticA ? shapeB : shapeA;
        if (fixedShape.RigidBody is not { } fixedBody || other.RigidBody is not { } otherBody)
            return;
        if (!OrientedBox.TryFrom(fixedShape, fixedBody.Position, fixedBody.Orientation, out var box))
            return;
        var onFixed = (staticA ? pointA : pointB).ToN();
        var outward = staticA ? normal.ToN() : -normal.ToN();
        var d = onFixed - box.Center;

        // The faces the contact lies near (at most one per axis), then which of them are hidden.
        Span<Vector3> near = stackalloc Vector3[3];
        Span<float> halves = stackalloc float[3];
        var count = 0;
        for (var i = 0; i < 3; i++)
        {
            var axis = i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;
            var half = i == 0 ? box.Half.X : i == 1 ? box.Half.Y : box.Half.Z;
            var l = Vector3.Dot(d, axis);
            if (MathF.Abs(l) < half - SeamReach)
                continue;
            near[count] = l >= 0f ? axis : -axis;
            halves[count] = half;
            count++;
        }
        // Inside a face, or on one face only: nothing to mend (an edge needs two faces).
        if (count < 2)
            return;
        var hidden = false;
        var open = 0;
        var openNormal = Vector3.Zero;
        var openHalf = 0f;
        for (var i = 0; i < count; i++)
        {
            // Probe just outside this face, a little in from the planes of the box's other faces near the
            // contact: the face counts as hidden only if the neighbour covers it right up to the open face.
            // (A slab 5 cm proud of a floor has its side hidden by the floor only below the floor's top.)
            var probe = onFixed + near[i] * SeamProbe;
            for (var j = 0; j < count; j++)
            {
                if (j == i)
                    continue;
                var along = Vector3.Dot(onFixed - box.Center, near[j]);
                probe -= near[j] * (along - (halves[j] - SeamInset));
            }
            if (Covered(fixedShape, other, probe))
            {
                hidden = true;
            }
            else
            {
                open++;
                openNormal = near[i];
                openHalf = halves[i];
            }
        }
        if (!hidden || open != 1 || Vector3.Dot(openNormal, outward) > 0.9995f)
            return;

        // The open face's plane runs on across the seam (the neighbour continues it): the contact is the
        // other shape's deepest point below that plane, wherever along the plane it lies.
        var ori = otherBody.Orientation;
        var towards = (-openNormal).ToJ();
        var local = JVector.ConjugatedTransform(towards, ori);
        other.SupportMap(in local, out var support);
        var onOther = (JVector.Transform(support, ori) + otherBody.Position).ToN();
        var plane = Vector3.Dot(box.Center, openNormal) + openHalf;
        var depth = plane - Vector3.Dot(onOther, openNormal);
        // Far below the open face the other shape is not sliding over the seam: leave such a contact alone.
        if (depth > MathF.Max(penetration, 0f) + SeamReach)
            return;
        var onFace = onOther + openNormal * depth;
        if (staticA)
        {
            pointA = onFace.ToJ();
            pointB = onOther.ToJ();
            normal = openNormal.ToJ();
        }
        else
        {
            pointA = onOther.ToJ();
            pointB = onFace.ToJ();
            normal = (-openNormal).ToJ();
        }
        penetration = depth;
    }

    /// <summary>Whether a static solid other than <paramref name="self"/>, which <paramref name="other"/> may touch, holds the point.</summary>
    private bool Covered(RigidBodyShape self, RigidBodyShape other, Vector3 point)
    {
        var p = point.ToJ();
        var sink = new CoverSink(this, self, other, p);
        var probe = new JBoundingBox(p - new JVector(1e-4f), p + new JVector(1e-4f));
        World.DynamicTree.Query(ref sink, in probe);
        return sink.Found;
    }

    private struct CoverSink(PhysicsWorld world, RigidBodyShape self, RigidBodyShape other, JVector point) : ISink<IDynamicTreeProxy>
    {
        public bool Found;

        public void Add(in IDynamicTreeProxy item)
        {
            if (Found || item is not RigidBodyShape shape || shape == self || shape is TriangleShape ||
                shape.RigidBody is not { MotionType: MotionType.Static } body)
                return;
            if (shape is IColliderShape a && other is IColliderShape b && !world.AllowContact(a.Owner, b.Owner))
                return;
            if (OrientedBox.TryFrom(shape, body.Position, body.Orientation, out var box))
            {
                var d = point.ToN() - box.Center;
                Found = MathF.Abs(Vector3.Dot(d, box.AxisX)) <= box.Half.X &&
                        MathF.Abs(Vector3.Dot(d, box.AxisY)) <= box.Half.Y &&
                        MathF.Abs(Vector3.Dot(d, box.AxisZ)) <= box.Half.Z;
                return;
            }
            var m = JMatrix.CreateFromQuaternion(body.Orientation);
            var position = body.Position;
            Found = NarrowPhase.PointTest(shape, in m, in position, in point);
        }
    }
}
