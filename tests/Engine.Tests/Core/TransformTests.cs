/*
 * Checks the transform and angle maths against poses worked out by hand. Tests that need
 * transforms open a HeadlessHost first, then build single objects or small parent and child chains
 * and compare world and local values, mainly through Near. The cases fix one convention: a yaw of
 * 90 about y takes +z to +x, a pitch of 90 about x takes +z to -y, and forward is local +z. Later
 * expected values, such as those for orbiting and signed angles, follow from it.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by the length of the difference, so the errors of all three axes count together.
    /// Angles passed in are plain numbers too: 359.99 is not near 0.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last row fixes the order: pitch about x leaves +x alone, then yaw takes it to -z. Yaw
    /// first would give -z, which the pitch would then turn to +y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerChecks => new()
    {
        // euler angles, input direction, expected output
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(90, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerChecks))]
    public void EulerAnglesTurnDirectionsAsTheFrameDefines(Vector3 euler, Vector3 input, Vector3 expected)
    {
        Near(expected, Vector3.Transform(input, Rotation.Euler(euler)));
        using var host = new HeadlessHost();
        var t = new GameObject().transform;
        t.eulerAngles = euler;
        Near(expected, t.TransformDirection(input));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(45, 180, 300)]
    [InlineData(300, 10, 180)]
    public void EulerAnglesReadBackInZeroTo360AndRebuildTheSameRotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = q.ToEulerAngles();
        foreach (var c in new[] { back.X, back.Y, back.Z })
            Assert.InRange(c, 0f, 359.9999f);
        // Compares the rotations, not the angles, because different angle triples can stand for
        // one rotation.
        Assert.True(Rotation.Angle(q, Rotation.Euler(back)) < 0.01f, $"read back {back}");
    }

    [Fact]
    public void NegativeAnglesReadBackWrapped()
    {
        var back = Rotation.Euler(-10, -90, 0).ToEulerAngles();
        Near(new Vector3(350, 270, 0), back, 1e-2f);
    }

    [Fact]
    public void WorldPoseComposesThroughParents()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);

        // Scale, then turn, then move: (0, 0, 1) doubles to (0, 0, 2), the yaw of 90 makes it (2,
        // 0, 0), and the parent's position gives (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        Near(child.position, parent.TransformPoint(child.localPosition));

        // Moving the parent moves the cached child pose too.
        parent.position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.position);
    }

    [Fact]
    public void SetParentKeepsOrResetsTheWorldPose()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(3, 0, 0);
        parent.eulerAngles = new Vector3(0, 45, 0);
        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 2, 3);
        a.SetParent(parent, true);
        Near(new Vector3(1, 2, 3), a.position);
        Assert.True(Rotation.Angle(Quaternion.Identity, a.rotation) < 0.01f);

        var b = new GameObject("b").transform;
        b.position = new Vector3(1, 2, 3);
        // With false the local values stay and the world pose follows: (1, 2, 3) is now read in
        // the parent's frame.
        b.SetParent(parent, false);
        Near(new Vector3(1, 2, 3), b.localPosition);
        Near(parent.TransformPoint(new Vector3(1, 2, 3)), b.position);
    }

    [Fact]
    public void ChildrenKeepSiblingOrderAndFindWalksPaths()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
            new GameObject(n).transform.SetParent(root);
        new GameObject("deep").transform.SetParent(root.Find("b")!);

        Assert.Equal(names, Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name));
        root.Find("c")!.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, Enumerable.Range(0, root.childCount).Select(i => root.GetChild(i).name));
        Assert.Equal(2, root.Find("b")!.GetSiblingIndex());
        Assert.Equal("deep", root.Find("b/deep")!.name);
        Assert.Null(root.Find("a/deep"));
    }

    [Fact]
    public void ParentingUnderOwnChildIsRefused()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // This would close a loop in the hierarchy, so the call must leave both parents as they
        // were.
        a.SetParent(b);
        Assert.Null(a.parent);
        Assert.Equal(a, b.parent);
    }

    [Fact]
    public void LookAtRotateAndRotateAround()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().transform;
        t.LookAt(new Vector3(5, 0, 0));
        Near(Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);

        t.rotation = Quaternion.Identity;
        t.Rotate(0, 90, 0);
        Near(Vector3.UnitX, t.forward);
        // The space matters: the same turn about the object's own x would pitch forward down to
        // -y.
        t.Rotate(Vector3.UnitX, 90, Space.World); // world x: forward (+x) stays
        Near(Vector3.UnitX, t.forward);

        var orbiter = new GameObject().transform;
        orbiter.position = new Vector3(0, 0, 10);
        // Orbiting turns the object as well as moving it: position goes from (0, 0, 10) to (10, 0,
        // 0) and forward from +z to +x.
        orbiter.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(10, 0, 0), orbiter.position);
        Near(Vector3.UnitX, orbiter.forward);
    }

    [Fact]
    public void DirectionsIgnoreScaleAndVectorsDoNot()
    {
        using var host = new HeadlessHost();
        var t = new GameObject().transform;
        t.localScale = new Vector3(2, 3, 4);
        t.position = new Vector3(100, 0, 0);
        // Directions take rotation only, vectors add scale (1 * 3 = 3), points add position too (x
        // = 100), and the inverse divides the scale out again (3 / 3 = 1).
        Near(Vector3.UnitY, t.TransformDirection(Vector3.UnitY));
        Near(new Vector3(0, 3, 0), t.TransformVector(Vector3.UnitY));
        Near(new Vector3(100, 3, 0), t.TransformPoint(Vector3.UnitY));
        Near(Vector3.UnitY, t.InverseTransformVector(new Vector3(0, 3, 0)));
    }

    [Fact]
    public void NonFiniteValuesAreRefusedWithAWarning()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("n").transform;
        t.position = new Vector3(1, 2, 3);
        // One bad component refuses the whole write: y and z keep 2 and 3 rather than becoming 0.
        t.position = new Vector3(float.NaN, 0, 0);
        Near(new Vector3(1, 2, 3), t.position);
        Assert.Contains(host.Warnings, w => w.Contains("n"));
    }

    [Fact]
    public void SignedAngleFollowsTheYawSense()
    {
        Assert.Equal(90f, Mathf.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Mathf.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 3);
    }

    /// <summary>
    /// A half goes to the even neighbour, so 2.5 gives 2 but 3.5 gives 4; 2.6 is no half and goes
    /// to the nearest.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundingSendsHalvesToEven(float value, int expected) => Assert.Equal(expected, Mathf.RoundToInt(value));

    /// <summary>
    /// From 10 to 350 is 340, which less a full turn is -20. Exactly half a turn from 0 comes out
    /// as +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void DeltaAngleIsTheShortWay(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);
}
