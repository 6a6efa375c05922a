using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>Conversions between System.Numerics and Jitter2 types; Jitter2 types never leave this folder.</summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(JQuaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Rotation matrix of a unit quaternion in Jitter's layout (identity exactly when q is identity).</summary>
    public static JMatrix ToMatrix(Quaternion q) =>
        q == Quaternion.Identity ? JMatrix.Identity : JMatrix.CreateFromQuaternion(q.ToJ());

    public static Bounds ToBounds(in JBoundingBox box)
    {
        var b = new Bounds();
        b.SetMinMax(box.Min.ToN(), box.Max.ToN());
        return b;
    }

    /// <summary>Unit vector, or <paramref name="fallback"/> for zero and non-finite input.</summary>
    public static Vector3 NormalizeOr(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        return len > 1e-9f && float.IsFinite(len) ? v / len : fallback;
    }
}
