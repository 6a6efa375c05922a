using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Animation;

public sealed class LimbSolverTests
{
    /// <summary>
    /// An arm of 0.3 m and 0.28 m from the origin, bending towards −y. Goals within reach are reached
    /// exactly; a goal beyond 0.58 m is clamped to the stretched arm on the line to it, one nearer than
    /// 0.02 m to the folded arm.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0f, 0.1f, true, 0.4123f)]
    [InlineData(0f, 0.2f, 0.45f, true, 0.4924f)]
    [InlineData(0.1f, -0.3f, 0.2f, true, 0.3742f)]
    [InlineData(0.3f, 0.1f, -0.1f, true, 0.3317f)]
    [InlineData(1.2f, 0f, 0f, false, 0.58f)]
    [InlineData(0f, 3f, 4f, false, 0.58f)]
    [InlineData(0.01f, 0f, 0f, false, 0.02f)]
    public void TheEndReachesGoalsWithinReachAndStopsOnTheLineToThoseBeyond(float x, float y, float z, bool reachable, float reach)
    {
        const float Upper = 0.3f, Lower = 0.28f;
        var goal = new Vector3(x, y, z);
        var reached = LimbSolver.Solve(Vector3.Zero, Upper, Lower, goal, -Vector3.UnitY, out var middle, out var end);

        Assert.Equal(reachable, reached);
        Assert.Equal(reach, end.Length(), 3);
        // Always on the line from the root towards the goal; on the goal itself when it can be.
        Assert.True(Vector3.Distance(Vector3.Normalize(end), Vector3.Normalize(goal)) < 1e-3f);
        if (reachable)
            Assert.True(Vector3.Distance(goal, end) < 1e-3f, $"end {end} for goal {goal}");
        // The bones keep their lengths.
        Assert.Equal(Upper, middle.Length(), 3);
        Assert.Equal(Lower, Vector3.Distance(middle, end), 3);
    }

    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void TheMiddleJointBendsTowardsTheHint(float hx, float hy, float hz)
    {
        var hint = new Vector3(hx, hy, hz);
        var goal = new Vector3(0f, 0f, 0.4f);
        LimbSolver.Solve(Vector3.Zero, 0.3f, 0.3f, goal, hint, out var middle, out _);
        // Bent: the elbow leaves the straight line, on the hint's side of it.
        Assert.True(Vector3.Dot(middle, hint) > 0.15f, $"middle {middle} for hint {hint}");
        Assert.Equal(0.2f, middle.Z, 3);
    }

    /// <summary>A figure whose right arm is a chain of three joints along +x, 0.3 m apart, under an animator.</summary>
    private sealed class Reach : Behaviour
    {
        public Vector3 Goal;
        public float Weight = 1f;
        public int Passes;

        protected internal override void OnAnimatorIK(int layerIndex)
        {
            Passes++;
            var animator = GetComponent<Animator>()!;
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, Weight);
            animator.SetIKPosition(AvatarIKGoal.RightHand, Goal);
        }
    }

    [Fact]
    public void TheAnimatorPinsAWeightedLimbToItsGoalFromTheRestPoseEveryPass()
    {
        using var host = new HeadlessHost();
        var figure = new GameObject("Figure");
        figure.transform.position = new Vector3(5f, 1f, 0f);
        var shoulder = new GameObject("Shoulder").transform;
        shoulder.SetParent(figure.transform, false);
        var elbow = new GameObject("Elbow").transform;
        elbow.SetParent(shoulder, false);
        elbow.localPosition = new Vector3(0.3f, 0f, 0f);
        var hand = new GameObject("Hand").transform;
        hand.SetParent(elbow, false);
        hand.localPosition = new Vector3(0.3f, 0f, 0f);
        var animator = figure.AddComponent<Animator>(a => a.ikPass = true);
        animator.limbs[(int)AvatarIKGoal.RightHand] = new AnimatorLimb { upper = shoulder, lower = elbow, end = hand, bendHint = -Vector3.UnitY };
        var reach = figure.AddComponent<Reach>(r => r.Goal = new Vector3(5.3f, 1.2f, 0.2f));

        host.Step(3);
        Assert.True(reach.Passes >= 3);
        Assert.True(Vector3.Distance(reach.Goal, hand.position) < 1e-3f, $"hand at {hand.position}");
        Assert.True(animator.ReachedIKGoal(AvatarIKGoal.RightHand));
        Assert.True(elbow.position.Y < 1.1f, "the elbow bends down");

        // Out of reach: the hand stops 0.6 m from the shoulder, on the way to the goal.
        reach.Goal = new Vector3(5f, 1f, 3f);
        host.Step();
        Assert.Equal(0.6f, Vector3.Distance(shoulder.position, hand.position), 3);
        Assert.Equal(5f, hand.position.X, 2);
        Assert.False(animator.ReachedIKGoal(AvatarIKGoal.RightHand));

        // Weight 0: back in the rest pose, whatever the frames before did.
        reach.Weight = 0f;
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(5.6f, 1f, 0f), hand.position) < 1e-4f, $"hand at {hand.position}");
    }
}
