using System.Numerics;

namespace Furrow.Engine;

public sealed partial class Animator
{
    private const int GoalCount = 4;

    /// <summary>
    /// The figure's limbs, indexed by <see cref="AvatarIKGoal"/> (left foot, right foot, left hand, right hand);
    /// a missing limb ignores its goal.
    /// </summary>
    public AnimatorLimb?[] limbs = new AnimatorLimb?[GoalCount];

    private readonly Vector3[] _goalPositions = new Vector3[GoalCount];
    private readonly Quaternion[] _goalRotations = { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity };
    private readonly float[] _positionWeights = new float[GoalCount];
    private readonly float[] _rotationWeights = new float[GoalCount];

    /// <summary>Whether each limb's end reached its goal at the last pass (a goal beyond reach is clamped).</summary>
    private readonly bool[] _reached = new bool[GoalCount];

    /// <summary>Where a limb's end should be (world), followed in proportion to its position weight.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition)
    {
        if (Valid(goal) && float.IsFinite(goalPosition.X + goalPosition.Y + goalPosition.Z))
            _goalPositions[(int)goal] = goalPosition;
    }

    /// <summary>How a limb's end should be turned (world), followed in proportion to its rotation weight.</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation)
    {
        if (Valid(goal) && goalRotation.LengthSquared() > 1e-12f)
            _goalRotations[(int)goal] = Quaternion.Normalize(goalRotation);
    }

    /// <summary>0 leaves the limb in its pose, 1 puts its end on the goal; kept until changed.</summary>
    public void SetIKPositionWeight(AvatarIKGoal goal, float value)
    {
        if (Valid(goal))
            _positionWeights[(int)goal] = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>0 leaves the limb's end turned as posed, 1 turns it as the goal; kept until changed.</summary>
    public void SetIKRotationWeight(AvatarIKGoal goal, float value)
    {
        if (Valid(goal))
            _rotationWeights[(int)goal] = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public Vector3 GetIKPosition(AvatarIKGoal goal) => Valid(goal) ? _goalPositions[(int)goal] : Vector3.Zero;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => Valid(goal) ? _goalRotations[(int)goal] : Quaternion.Identity;

    public float GetIKPositionWeight(AvatarIKGoal goal) => Valid(goal) ? _positionWeights[(int)goal] : 0f;

    public float GetIKRotationWeight(AvatarIKGoal goal) => Valid(goal) ? _rotationWeights[(int)goal] : 0f;

    /// <summary>Whether the limb's end reached its goal at the last pass (false for a clamped goal or a missing limb).</summary>
    public bool ReachedIKGoal(AvatarIKGoal goal) => Valid(goal) && _reached[(int)goal];

    private static bool Valid(AvatarIKGoal goal) => (uint)goal < GoalCount;

    /// <summary>Back to the rest pose before the listeners set this frame's goals.</summary>
    private void RestoreLimbs()
    {
        for (var i = 0; i < GoalCount && i < limbs.Length; i++)
            limbs[i]?.Restore();
    }

    /// <summary>Moves each weighted limb towards its goal, from the rest pose.</summary>
    private void SolveLimbs()
    {
        var figure = transform;
        for (var i = 0; i < GoalCount; i++)
        {
            _reached[i] = false;
            if (i >= limbs.Length || limbs[i] is not { IsComplete: true } limb)
                continue;
            var end = limb.end!;
            var w = _positionWeights[i];
            if (w > 0f)
            {
                var goal = Vector3.Lerp(end.position, _goalPositions[i], w);
                _reached[i] = LimbSolver.Apply(limb.upper!, limb.lower!, end, goal, figure.TransformDirection(limb.bendHint));
            }
            var r = _rotationWeights[i];
            if (r > 0f)
                end.rotation = Rotation.Slerp(end.rotation, _goalRotations[i], r);
        }
    }
}
