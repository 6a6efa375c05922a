/*
 * Pokes bodies and colliders with zero, negative, NaN and infinite values, and lets one body fall
 * out of the world, to check that the simulation stays finite. The tests share a pattern: make the
 * bad assignment, look for a warning that contains both the object's name and a word for the
 * problem, then run fixed steps to see that the world still works. The table rows carry that word
 * with the delegate that does the damage.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

using Physics = Furrow.Engine.Physics;

public class BadInputTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ABadMassIsRefusedWithAWarningNamingTheObject(float mass)
    {
        using var host = new HeadlessHost();
        var rb = PhysicsKit.Box("hopper", new Vector3(0f, 2f, 0f), mass: 2f).Body();
        rb.mass = mass;
        // The setter drops the bad value and does not clamp it, so the 2 given at creation reads
        // back.
        Assert.Equal(2f, rb.mass);
        Assert.Contains(host.Warnings, w => w.Contains("hopper", StringComparison.Ordinal) && w.Contains("mass", StringComparison.Ordinal));
        host.FixedSteps(10);
        Assert.True(JitterFinite(rb.transform.position));
    }

    /// <summary>
    /// The string is the word the warning must contain. Both force rows expect "force", though in
    /// the second the force is finite and only its point of application is NaN.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>> BadVectors => new()
    {
        { "velocity", rb => rb.velocity = new Vector3(float.NaN, 0f, 0f) },
        { "angularVelocity", rb => rb.angularVelocity = new Vector3(0f, float.PositiveInfinity, 0f) },
        { "force", rb => rb.AddForce(new Vector3(0f, float.NaN, 0f)) },
        { "force", rb => rb.AddForceAtPosition(Vector3.UnitX, new Vector3(float.NaN, 0f, 0f)) },
        { "torque", rb => rb.AddTorque(new Vector3(float.NegativeInfinity, 0f, 0f), ForceMode.Impulse) },
        { "position", rb => rb.position = new Vector3(float.NaN, 1f, 1f) },
        { "MovePosition", rb => rb.MovePosition(new Vector3(float.NaN, 1f, 1f)) },
    };

    [Theory]
    [MemberData(nameof(BadVectors))]
    public void NonFiniteVectorsAreIgnoredWithAWarningAndNothingTurnsNaN(string what, Action<Rigidbody> poke)
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var rb = PhysicsKit.Box("seeder", new Vector3(0f, 2f, 0f), mass: 1f).Body();
        // Starts just above the poked body and comes down on it, so a NaN that entered the solver
        // could spread through their contact and show up here.
        var other = PhysicsKit.Box("bystander", new Vector3(0f, 3.2f, 0f), mass: 1f).Body();
        poke(rb);
        Assert.Contains(host.Warnings, w => w.Contains("seeder", StringComparison.Ordinal) && w.Contains(what, StringComparison.Ordinal));
        host.FixedSteps(50);
        foreach (var b in new[] { rb, other })
        {
            Assert.True(JitterFinite(b.transform.position) && JitterFinite(b.velocity) && JitterFinite(b.angularVelocity), b.name);
        }
        Assert.True(rb.transform.position.Y < 2f, "the body still falls normally");
    }

    /// <summary>
    /// Expected sizes follow from the repaired values. A zero extent becomes 0.001 and a negative
    /// one loses its sign, so (-2, 1, 0) gives (2, 1, 0.001). Bounds span twice the radius: 0
    /// becomes 0.001 and spans 0.002, -0.5 becomes 0.5 and spans 1. The NaN centre is dropped,
    /// which leaves the default sphere, 1 across.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, Vector3> BadShapes => new()
    {
        { "size", go => go.AddComponent<BoxCollider>(b => b.size = Vector3.Zero), new Vector3(0.001f) },
        { "size", go => go.AddComponent<BoxCollider>(b => b.size = new Vector3(-2f, 1f, 0f)), new Vector3(2f, 1f, 0.001f) },
        { "radius", go => go.AddComponent<SphereCollider>(s => s.radius = 0f), new Vector3(0.002f) },
        { "radius", go => go.AddComponent<SphereCollider>(s => s.radius = -0.5f), new Vector3(1f) },
        { "center", go => go.AddComponent<SphereCollider>(s => s.center = new Vector3(float.NaN, 0f, 0f)), new Vector3(1f) },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void ZeroOrNegativeShapeSizesWarnAndBuildASafeShape(string what, Action<GameObject> add, Vector3 expectedSize)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("bale");
        add(go);
        Assert.Contains(host.Warnings, w => w.Contains("bale", StringComparison.Ordinal) && w.Contains(what, StringComparison.Ordinal));
        var c = go.GetComponent<Collider>()!;
        PhysicsKit.Near(expectedSize, c.bounds.size, 1e-3f, "built size");
        host.FixedSteps(2);
    }

    [Fact]
    public void ABodyFallingBelowTheWorldFloorIsReportedOnceAndParked()
    {
        using var host = new HeadlessHost();
        Physics.worldFloorY = -20f;
        var rb = PhysicsKit.Box("lost", new Vector3(0f, 0f, 0f), mass: 1f).Body();
        host.WaitUntil("below the world floor", () => rb.transform.position.Y < -20f, 4f, Time.fixedDeltaTime, () => $"at {rb.transform.position}");
        // Gives the body time to be parked before its position is taken; the 50 steps after that
        // must leave it exactly there.
        host.FixedSteps(100);
        var parkedAt = rb.transform.position;
        host.FixedSteps(50);
        Assert.Equal(parkedAt, rb.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);
        // Single also fails on a second match, so the 150 steps spent below the floor may not
        // repeat the warning.
        Assert.Single(host.Warnings, w => w.Contains("lost", StringComparison.Ordinal) && w.Contains("floor", StringComparison.Ordinal));
        Assert.False(rb.isKinematic, "parking is not the script's kinematic flag");

        // Put back in the world, it simulates again.
        rb.position = new Vector3(0f, 5f, 0f);
        host.FixedSteps(10);
        Assert.True(rb.transform.position.Y < 5f);
    }

    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
