/*
 * Carries inertia tensors between Jitter's matrix type and the arithmetic that mass properties
 * need. Tensors can be scaled, summed and shifted with PointMass, provided all are expressed in
 * the same axes; Rotated changes those axes. Rigidbody takes a body's inverse inertia through
 * FromJ, rotates it to world axes, then uses Transform to turn an angular impulse into a change of
 * angular velocity.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>A symmetric 3x3 matrix (inertia tensors) with the few operations mass properties need.</summary>
internal struct Sym3
{
    /// <summary>
    /// Upper triangle only: M12 also stands for M21, and so on, so symmetry cannot be broken. The
    /// default value is the zero matrix, a valid start for a sum.
    /// </summary>
    public float M11, M12, M13, M22, M23, M33;

    public static Sym3 FromJ(in JSymmetricMatrix m) => new()
    {
        M11 = m.M11, M12 = m.M12, M13 = m.M13, M22 = m.M22, M23 = m.M23, M33 = m.M33,
    };

    public readonly JSymmetricMatrix ToJ() => new(M11, M12, M13, M22, M23, M33);

    public static Sym3 Diagonal(float x, float y, float z) => new() { M11 = x, M22 = y, M33 = z };

    public static Sym3 operator +(Sym3 a, Sym3 b) => new()
    {
        M11 = a.M11 + b.M11, M12 = a.M12 + b.M12, M13 = a.M13 + b.M13,
        M22 = a.M22 + b.M22, M23 = a.M23 + b.M23, M33 = a.M33 + b.M33,
    };

    public static Sym3 operator *(Sym3 a, float s) => new()
    {
        M11 = a.M11 * s, M12 = a.M12 * s, M13 = a.M13 * s, M22 = a.M22 * s, M23 = a.M23 * s, M33 = a.M33 * s,
    };

    /// <summary>m (|d|² E − d dᵀ): what moving a point mass m by d adds to an inertia tensor.</summary>
    public static Sym3 PointMass(float m, Vector3 d)
    {
        // For m = 3 and d = (0, 2, 0), dd is 4, giving M11 = M33 = 12 and M22 = 0: a shift along Y
        // adds nothing about Y.
        var dd = d.LengthSquared();
        return new Sym3
        {
            M11 = m * (dd - d.X * d.X), M22 = m * (dd - d.Y * d.Y), M33 = m * (dd - d.Z * d.Z),
            M12 = -m * d.X * d.Y, M13 = -m * d.X * d.Z, M23 = -m * d.Y * d.Z,
        };
    }

    /// <summary>R M Rᵀ for the rotation <paramref name="q"/> (column-vector convention: v' = R v).</summary>
    public readonly Sym3 Rotated(Quaternion q)
    {
        if (q == Quaternion.Identity)
            return this;
        // These terms form a pure rotation only for a unit quaternion; nothing here normalises q.
        // A quarter turn about Z takes diagonal (1, 2, 3) to (2, 1, 3).
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var r11 = 1 - 2 * (y * y + z * z);
        var r12 = 2 * (x * y - w * z);
        var r13 = 2 * (x * z + w * y);
        var r21 = 2 * (x * y + w * z);
        var r22 = 1 - 2 * (x * x + z * z);
        var r23 = 2 * (y * z - w * x);
        var r31 = 2 * (x * z - w * y);
        var r32 = 2 * (y * z + w * x);
        var r33 = 1 - 2 * (x * x + y * y);
        // A = R M
        var a11 = r11 * M11 + r12 * M12 + r13 * M13;
        // A is not symmetric, so all nine entries are needed, though the final product needs only
        // six.
        var a12 = r11 * M12 + r12 * M22 + r13 * M23;
        var a13 = r11 * M13 + r12 * M23 + r13 * M33;
        var a21 = r21 * M11 + r22 * M12 + r23 * M13;
        var a22 = r21 * M12 + r22 * M22 + r23 * M23;
        var a23 = r21 * M13 + r22 * M23 + r23 * M33;
        var a31 = r31 * M11 + r32 * M12 + r33 * M13;
        var a32 = r31 * M12 + r32 * M22 + r33 * M23;
        var a33 = r31 * M13 + r32 * M23 + r33 * M33;
        // A Rᵀ
        return new Sym3
        {
            M11 = a11 * r11 + a12 * r12 + a13 * r13,
            M12 = a11 * r21 + a12 * r22 + a13 * r23,
            M13 = a11 * r31 + a12 * r32 + a13 * r33,
            M22 = a21 * r21 + a22 * r22 + a23 * r23,
            M23 = a21 * r31 + a22 * r32 + a23 * r33,
            M33 = a31 * r31 + a32 * r32 + a33 * r33,
        };
    }

    public readonly Vector3 Transform(Vector3 v) => new(
        M11 * v.X + M12 * v.Y + M13 * v.Z,
        M12 * v.X + M22 * v.Y + M23 * v.Z,
        M13 * v.X + M23 * v.Y + M33 * v.Z);

    /// <summary>
    /// Tests the diagonal alone; zero, negative, NaN or infinite entries fail.
    /// </summary>
    public readonly bool IsUsable =>
        float.IsFinite(M11) && float.IsFinite(M22) && float.IsFinite(M33) && M11 > 1e-12f && M22 > 1e-12f && M33 > 1e-12f;
}
