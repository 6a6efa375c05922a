/*
 * Builds world-space boxes from physics shapes and decides whether two of them intersect. TryFrom
 * combines a shape's own offset and rotation with the given pose, and Overlap then works only on
 * the resulting values, without touching the shape again. Overlap expresses the second box in the
 * first one's frame and tries fifteen candidate axes, leaving at the first that separates them.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>A box in world space (centre, unit axes, half sizes) with an exact separating-axis overlap test.</summary>
internal struct OrientedBox
{
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    /// <summary>The world box of a box collider's shape at a home pose; false for other shapes.</summary>
    public static bool TryFrom(RigidBodyShape shape, in JVector position, in JQuaternion orientation, out OrientedBox box)
    {
        // Stays all zero when the method returns false, so use the box only after a true result.
        box = default;
        if (shape is BoxShape raw)
        {
            box.Center = position.ToN();
            box.AxisX = JVector.Transform(JVector.UnitX, orientation).ToN();
            box.AxisY = JVector.Transform(JVector.UnitY, orientation).ToN();
            box.AxisZ = JVector.Transform(JVector.UnitZ, orientation).ToN();
            // Size holds full edge lengths: (2, 4, 6) gives half sizes (1, 2, 3).
            box.Half = raw.Size.ToN() * 0.5f;
            return true;
        }
        if (shape is not TransformedShape { OriginalShape: BoxShape b } ts)
            return false;
        var m = ts.Transformation;
        var t = ts.Translation;
        // The shape's offset is in body space, so it is turned by the body's orientation before
        // the position is added.
        box.Center = (position + JVector.Transform(t, orientation)).ToN();
        // Order matters: the shape's local transform comes first, then the body's orientation.
        box.AxisX = JVector.Transform(JVector.Transform(JVector.UnitX, m), orientation).ToN();
        box.AxisY = JVector.Transform(JVector.Transform(JVector.UnitY, m), orientation).ToN();
        box.AxisZ = JVector.Transform(JVector.Transform(JVector.UnitZ, m), orientation).ToN();
        box.Half = b.Size.ToN() * 0.5f;
        return true;
    }

    /// <summary>
    /// Needs unit, mutually perpendicular axes in both boxes, since dot products are read as
    /// distances. Comparisons are strict, so boxes that just touch count as overlapping.
    /// </summary>
    public static bool Overlap(in OrientedBox a, in OrientedBox b)
    {
        // Rotation of b in a's frame, and the centre offset in a's frame.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        var aAxes = (a.AxisX, a.AxisY, a.AxisZ);
        var bAxes = (b.AxisX, b.AxisY, b.AxisZ);
        for (var i = 0; i < 3; i++)
        {
            var ai = Axis(aAxes, i);
            for (var j = 0; j < 3; j++)
            {
                var v = Vector3.Dot(ai, Axis(bAxes, j));
                r[i * 3 + j] = v;
                // The epsilon keeps nearly parallel edges from producing a false separating axis.
                ar[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        }
        var d = b.Center - a.Center;
        var t0 = Vector3.Dot(d, a.AxisX);
        var t1 = Vector3.Dot(d, a.AxisY);
        var t2 = Vector3.Dot(d, a.AxisZ);
        Span<float> t = stackalloc float[] { t0, t1, t2 };
        Span<float> ea = stackalloc float[] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> eb = stackalloc float[] { b.Half.X, b.Half.Y, b.Half.Z };

        for (var i = 0; i < 3; i++)
        {
            // Reach of b along a's axis i. Aligned boxes of half size 1 with centres 2.5 apart on
            // X give 2.5 > 1 + 1.000003, so they are separate.
            var rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb)
                return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            // Moves the offset from a's frame onto b's axis j, reading column j of r.
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j])
                return false;
        }
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // Tests the cross product of a's axis i and b's axis j, which catches edge-to-edge
                // gaps that no face axis shows. It is not normalised, because its length scales
                // both sides of the comparison equally.
                var ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                var rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                var tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb)
                    return false;
            }
        }
        return true;
    }

    private static Vector3 Axis((Vector3 X, Vector3 Y, Vector3 Z) axes, int i) => i switch
    {
        0 => axes.X,
        1 => axes.Y,
        _ => axes.Z,
    };
}
