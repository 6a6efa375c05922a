using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Two-bone inverse kinematics (shoulder-elbow-wrist, hip-knee-ankle), solved exactly in closed form: the
/// bone lengths stay as they are, the end reaches the goal when the goal lies within the limb's reach, and
/// otherwise stops at the nearest point it can reach on the line from the root to the goal (fully stretched
/// when the goal is too far, folded when it is too near). The middle joint bends towards a hint direction.
/// </summary>
public static class LimbSolver
{
    /// <summary>The limb is never quite straight or folded flat, so the bend direction stays defined.</summary>
    private const float ReachMargin = 1e-4f;

    /// <summary>
    /// Where the middle joint and the end go for a limb whose root stays at <paramref name="root"/>, with bone
    /// lengths <paramref name="upperLength"/> (root to middle) and <paramref name="lowerLength"/> (middle to end),
    /// reaching for <paramref name="goal"/> and bending towards <paramref name="bendHint"/> (a direction; only its
    /// part square to the root-goal line counts). Returns whether the goal itself was reached.
    /// </summary>
    public static bool Solve(Vector3 root, float upperLength, float lowerLength, Vector3 goal, Vector3 bendHint,
        out Vector3 middle, out Vector3 end)
    {
        var a = MathF.Max(upperLength, 0f);
        var b = MathF.Max(lowerLength, 0f);
        var toGoal = goal - root;
        var distance = toGoal.Length();
        var dir = distance > 1e-6f ? toGoal / distance : Fallback(bendHint);
        var near = MathF.Abs(a - b) + ReachMargin;
        var far = a + b - ReachMargin;
        var reach = far < near ? (a + b) * 0.5f : Math.Clamp(distance, near, far);
        var reached = MathF.Abs(reach - distance) <= 1e-4f * MathF.Max(1f, a + b);
        end = root + dir * reach;

        // The bend plane holds the root-goal line and the hint.
        var side = bendHint - dir * Vector3.Dot(bendHint, dir);
        if (side.LengthSquared() < 1e-10f)
            side = Perpendicular(dir);
        side = Vector3.Normalize(side);
        // Law of cosines at the root.
        var cos = reach > 1e-6f && a > 1e-6f ? Math.Clamp((a * a + reach * reach - b * b) / (2f * a * reach), -1f, 1f) : 1f;
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        middle = root + dir * (a * cos) + side * (a * sin);
        return reached;
    }

    /// <summary>
    /// Turns the three joints of a limb so that its end reaches <paramref name="goal"/> (or as near as the
    /// limb allows), bending towards <paramref name="bendHint"/>; the root joint stays where it is.
    /// </summary>
    public static bool Apply(Transform upper, Transform lower, Transform end, Vector3 goal, Vector3 bendHint)
    {
        var root = upper.position;
        var mid = lower.position;
        var tip = end.position;
        var reached = Solve(root, Vector3.Distance(root, mid), Vector3.Distance(mid, tip), goal, bendHint, out var newMid, out var newEnd);
        upper.rotation = Quaternion.Normalize(Quaternion.Concatenate(upper.rotation, Rotation.FromToRotation(mid - root, newMid - root)));
        mid = lower.position;
        tip = end.position;
        lower.rotation = Quaternion.Normalize(Quaternion.Concatenate(lower.rotation, Rotation.FromToRotation(tip - mid, newEnd - mid)));
        return reached;
    }

    private static Vector3 Fallback(Vector3 hint) => hint.LengthSquared() > 1e-10f ? Perpendicular(Vector3.Normalize(hint)) : Vector3.UnitZ;

    private static Vector3 Perpendicular(Vector3 dir)
    {
        var other = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        return Vector3.Normalize(Vector3.Cross(dir, other));
    }
}
