/*
 * Feeds collider setters good, bad and unchanged values. The good and bad cases come from tables
 * whose rows hold delegates that add a collider and change or read it through the Collider base
 * class, so one test body serves the different types. Good values are judged by the bounds after a
 * fixed step, bad ones by the value read back and the warning, and unchanged ones by comparing the
 * bounds before and after.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

/// <summary>
/// Every primitive collider's shape setters: a new value rebuilds the shape (its bounds follow), a bad one
/// is refused or made safe with one warning naming the collider's type, and setting the same value again
/// changes nothing.
/// </summary>
public class ColliderSetterTests
{
    /// <summary>
    /// Properties a row leaves alone keep their defaults, and the sizes rest on them: capsule and
    /// cylinder start with radius 0.5 and height 2 along Y. Direction 0 therefore lays the capsule
    /// along X as (2, 1, 1), and radius 1 makes the cylinder 2 wide and still 2 high.
    /// </summary>
    public static TheoryData<string, Func<GameObject, Collider>, Action<Collider>, Vector3> Growths => new()
    {
        // collider, how it is added, the change, the bounds' size after it (metres)
        { "box size", go => go.AddComponent<BoxCollider>(), c => ((BoxCollider)c).size = new Vector3(2f, 3f, 4f), new Vector3(2f, 3f, 4f) },
        { "sphere radius", go => go.AddComponent<SphereCollider>(), c => ((SphereCollider)c).radius = 2f, new Vector3(4f) },
        { "capsule height", go => go.AddComponent<CapsuleCollider>(), c => ((CapsuleCollider)c).height = 5f, new Vector3(1f, 5f, 1f) },
        { "capsule axis", go => go.AddComponent<CapsuleCollider>(), c => ((CapsuleCollider)c).direction = 0, new Vector3(2f, 1f, 1f) },
        { "cylinder radius", go => go.AddComponent<CylinderCollider>(), c => ((CylinderCollider)c).radius = 1f, new Vector3(2f, 2f, 2f) },
        { "cylinder axis", go => go.AddComponent<CylinderCollider>(), c => ((CylinderCollider)c).direction = 2, new Vector3(1f, 1f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Growths))]
    public void ANewValueRebuildsTheShape(string what, Func<GameObject, Collider> add, Action<Collider> change, Vector3 size)
    {
        using var host = new HeadlessHost();
        var collider = add(new GameObject(what));
        // Steps once before the change, so that the setter has to replace a shape already in the
        // simulation and not merely configure a new one.
        host.FixedSteps(1);
        change(collider);
        host.FixedSteps(1);
        PhysicsKit.Near(size, collider.bounds.size, 1e-3f, what);
        Assert.Empty(host.Warnings);
    }

    /// <summary>
    /// Finite sizes are repaired: -3 becomes 3 and 0 becomes 0.001. Non-finite values and
    /// directions outside 0 to 2 leave the default in place, so an infinite radius reads back 0.5
    /// and direction 3 reads back 1.
    /// </summary>
    public static TheoryData<string, Func<GameObject, Collider>, Func<Collider, object>, object> BadValues => new()
    {
        // collider and setter, the value read back afterwards
        { "BoxCollider", go => go.AddComponent<BoxCollider>(b => b.size = new Vector3(-2f, 0f, 1f)), c => ((BoxCollider)c).size, new Vector3(2f, 0.001f, 1f) },
        { "BoxCollider", go => go.AddComponent<BoxCollider>(b => b.center = new Vector3(float.NaN, 0f, 0f)), c => ((BoxCollider)c).center, Vector3.Zero },
        { "SphereCollider", go => go.AddComponent<SphereCollider>(s => s.radius = -3f), c => ((SphereCollider)c).radius, 3f },
        { "SphereCollider", go => go.AddComponent<SphereCollider>(s => s.radius = float.PositiveInfinity), c => ((SphereCollider)c).radius, 0.5f },
        { "CapsuleCollider", go => go.AddComponent<CapsuleCollider>(k => k.height = 0f), c => ((CapsuleCollider)c).height, 0.001f },
        { "CapsuleCollider", go => go.AddComponent<CapsuleCollider>(k => k.direction = 3), c => ((CapsuleCollider)c).direction, 1 },
        { "CylinderCollider", go => go.AddComponent<CylinderCollider>(k => k.center = new Vector3(0f, float.NaN, 0f)), c => ((CylinderCollider)c).center, Vector3.Zero },
        { "CylinderCollider", go => go.AddComponent<CylinderCollider>(k => k.direction = -1), c => ((CylinderCollider)c).direction, 1 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadValueIsRefusedOrMadeSafeWithOneWarning(string type, Func<GameObject, Collider> add, Func<Collider, object> read, object expected)
    {
        using var host = new HeadlessHost();
        var collider = add(new GameObject("Part"));
        Assert.Equal(expected, read(collider));
        // The first row spoils two axes in a single assignment and may still log only one warning.
        var warning = Assert.Single(host.Warnings);
        Assert.StartsWith($"Part ({type}):", warning);
    }

    [Fact]
    public void TheSameValueAgainLeavesTheShapeAsBuilt()
    {
        using var host = new HeadlessHost();
        var capsule = new GameObject("Same").AddComponent<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.2f; c.direction = 2; });
        host.FixedSteps(1);
        var before = capsule.bounds;
        capsule.radius = 0.3f;
        capsule.height = 1.2f;
        capsule.direction = 2;
        // The centre was not set at creation, so this assigns its default and counts as an
        // unchanged value too.
        capsule.center = Vector3.Zero;
        host.FixedSteps(1);
        // Compared without a tolerance, so even a small shift of the bounds fails.
        Assert.Equal(before, capsule.bounds);
        Assert.Empty(host.Warnings);
    }
}
