/*
 * Checks how colliders and rigid bodies behave together: resting heights, scaling, compound
 * bodies, kinematic switching, drag, sleep and scenes. A test builds its objects in a fresh
 * HeadlessHost, mostly through PhysicsKit, and advances them with a known number of fixed steps.
 * Expected positions are worked out by hand from sizes, speeds and the 0.02 s step, so a change to
 * those defaults shifts the numbers here.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

using Physics = Furrow.Engine.Physics;

public class ColliderTests
{
    /// <summary>
    /// Corners of a unit cube about the origin, so the hull over them rests with its origin 0.5
    /// above the ground.
    /// </summary>
    private static readonly Vector3[] CubeCorners =
    {
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
    };

    /// <summary>
    /// Resting height is the distance from the object's origin down to the shape's lowest point,
    /// with the ground's top at 0. The box with a centre is 1 high and sits 1 above its origin, so
    /// its underside is at +0.5 and the origin comes to rest at -0.5, below the ground. A capsule's
    /// height includes its round ends: 1.5 / 2 = 0.75 upright, but only the radius, 0.25, when
    /// lying.
    /// </summary>
    public static TheoryData<string, Action<GameObject>, float> RestingShapes => new()
    {
        // shape, how it is added, height of the object's origin when it rests on the ground
        { "box", go => go.AddComponent<BoxCollider>(b => b.size = new Vector3(1f, 0.4f, 1f)), 0.2f },
        { "box with centre", go => go.AddComponent<BoxCollider>(b => b.center = new Vector3(0f, 1f, 0f)), -0.5f },
        { "sphere", go => go.AddComponent<SphereCollider>(s => s.radius = 0.3f), 0.3f },
        { "upright capsule", go => go.AddComponent<CapsuleCollider>(c => { c.radius = 0.25f; c.height = 1.5f; }), 0.75f },
        { "lying capsule", go => go.AddComponent<CapsuleCollider>(c => { c.radius = 0.25f; c.height = 1.5f; c.direction = 0; }), 0.25f },
        { "upright cylinder", go => go.AddComponent<CylinderCollider>(c => { c.radius = 0.6f; c.height = 0.8f; }), 0.4f },
        { "convex mesh", go => go.AddComponent<MeshCollider>(m => { m.convex = true; m.SetMesh(CubeCorners, new[] { 0, 1, 2 }); }), 0.5f },
    };

    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void EachShapeRestsOnTheGroundAtItsSize(string shape, Action<GameObject> add, float restingY)
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var go = new GameObject(shape);
        go.transform.position = new Vector3(0f, 2.5f, 0f);
        add(go);
        var rb = go.AddComponent<Rigidbody>();
        // Keeps the shape in the attitude it was added with; if it tipped over, the height of its
        // origin would no longer be the one in the table.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        host.FixedSteps(150);
        Assert.InRange(go.transform.position.Y, restingY - 0.02f, restingY + 0.02f);
        Assert.Empty(host.Warnings);
    }

    [Fact]
    public void AScaledObjectScalesItsColliders()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("stack");
        go.transform.localScale = new Vector3(2f, 3f, 4f);
        var box = go.AddComponent<BoxCollider>();
        // The largest scale is 4, so the default radius 0.5 becomes 2 and the bounds span 4. The
        // centre takes the scale of its own axis: 2 * 3 = 6.
        var sphere = go.AddComponent<SphereCollider>(s => s.center = new Vector3(0f, 2f, 0f));
        PhysicsKit.Near(new Vector3(2f, 3f, 4f), box.bounds.size, 1e-3f, "box");
        // A sphere scales with its largest axis, and its centre with the object.
        PhysicsKit.Near(new Vector3(4f), sphere.bounds.size, 1e-3f, "sphere");
        PhysicsKit.Near(new Vector3(0f, 6f, 0f), sphere.bounds.center, 1e-3f, "sphere centre");
        go.transform.localScale = Vector3.One;
        host.FixedSteps(1);
        PhysicsKit.Near(Vector3.One, box.bounds.size, 1e-3f, "rescaled box");
    }

    [Fact]
    public void AStaticColliderReparentedUnderABodyJoinsItAndAChangedLayerTakesEffect()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var cart = PhysicsKit.Box("cart", new Vector3(0f, 0.5f, 0f), mass: 2f);
        var load = PhysicsKit.Box("load", new Vector3(0f, 3f, 0f));
        host.FixedSteps(5);
        Assert.Null(load.GetComponent<BoxCollider>()!.attachedRigidbody);
        // True keeps the world pose, so the load stays at height 3 and gets a local position that
        // can be compared after the ride.
        load.transform.SetParent(cart.transform, true);
        var seat = load.transform.localPosition;
        // The body takes the collider over at once, with no step in between. Two equal boxes at
        // heights 0.5 and 3 share the mass evenly, hence (0.5 + 3) / 2 = 1.75 for the centre
        // below.
        Assert.Same(cart.Body(), load.GetComponent<BoxCollider>()!.attachedRigidbody);
        // The centre of mass is now halfway up the pair.
        PhysicsKit.Near(new Vector3(0f, 1.75f, 0f), cart.Body().worldCenterOfMass, 0.01f, "compound centre");
        cart.Body().velocity = new Vector3(3f, 0f, 0f);
        host.FixedSteps(25);
        Assert.True(load.transform.position.X > 0.5f, "the load rides along");
        // Exact equality, because the load has to be carried by its parent and not drift beside it
        // as a body of its own would.
        Assert.Equal(seat, load.transform.localPosition);

        // Moving the cart to a layer that ignores the ground drops it through.
        Physics.IgnoreLayerCollision(12, 0);
        // The layer is set on both objects, since parent and load each bring a collider to the
        // compound.
        cart.layer = 12;
        load.layer = 12;
        host.FixedSteps(40);
        Assert.True(cart.transform.position.Y < -1f);
    }

    [Fact]
    public void KinematicCanBeSwitchedAtRunTimeWithoutMovingTheObject()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var go = PhysicsKit.Box("lift", new Vector3(0f, 4f, 0f), mass: 1f);
        var rb = go.Body();
        // Lets the body gain speed first, so that the checks below show the switch stopping a body
        // in motion.
        host.FixedSteps(20);
        rb.isKinematic = true;
        var held = go.transform.position;
        host.FixedSteps(50);
        Assert.Equal(held, go.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);
        // On a dynamic body this would add 100 m/s at once; a kinematic one has to ignore it.
        rb.AddForce(Vector3.UnitX * 100f, ForceMode.VelocityChange);
        host.FixedSteps(5);
        Assert.Equal(held, go.transform.position);

        rb.MoveRotation(Rotation.Euler(0f, 90f, 0f));
        rb.MovePosition(held + new Vector3(1f, 0f, 0f));
        host.FixedSteps(1);
        PhysicsKit.Near(held + new Vector3(1f, 0f, 0f), go.transform.position, 1e-4f, "moved");
        Assert.True(Rotation.Angle(Rotation.Euler(0f, 90f, 0f), go.transform.rotation) < 0.01f);
        // Five more steps without a new target: the move must not carry on as leftover velocity.
        host.FixedSteps(5);
        PhysicsKit.Near(held + new Vector3(1f, 0f, 0f), go.transform.position, 1e-4f, "and stopped there");

        // Becoming dynamic again has to bring gravity back, so the box drops and rests with its
        // centre at half its height, 0.5.
        rb.isKinematic = false;
        host.FixedSteps(100);
        Assert.InRange(go.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void DragSlowsABodyAsOneOverOnePlusDragTimesTheStep()
    {
        using var host = new HeadlessHost();
        // With no gravity and no ground, drag is the only thing that changes the velocity.
        Physics.gravity = Vector3.Zero;
        var rb = PhysicsKit.Box("puck", Vector3.Zero, mass: 1f).Body();
        rb.drag = 2f;
        rb.velocity = new Vector3(10f, 0f, 0f);
        host.FixedSteps(50);
        // The 0.02 is the fixed step written out. One step divides the speed by 1 + 2 * 0.02 =
        // 1.04, so 10 m/s is down to about 1.41 after 50 steps.
        Assert.Equal(10f * MathF.Pow(1f / (1f + 2f * 0.02f), 50), rb.velocity.X, 2);
        Assert.Equal(Vector3.Zero, rb.GetPointVelocity(rb.worldCenterOfMass) - rb.velocity);
        // A point's velocity adds the angular velocity crossed with its offset from the centre of
        // mass: (0, 2, 0) x (1, 0, 0) = (0, 0, -2).
        rb.angularVelocity = new Vector3(0f, 2f, 0f);
        PhysicsKit.Near(rb.velocity + new Vector3(0f, 0f, -2f), rb.GetPointVelocity(rb.worldCenterOfMass + Vector3.UnitX), 1e-4f, "point velocity");
    }

    [Fact]
    public void BodiesSleepOnRequestAndWakeWhenTouched()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var rb = PhysicsKit.Box("sleeper", new Vector3(0f, 0.5f, 0f), mass: 1f).Body();
        host.FixedSteps(5);
        rb.Sleep();
        host.FixedSteps(2);
        Assert.True(rb.IsSleeping());
        // Its underside starts at 1.5 and the sleeper's top is at 1, so it falls 0.5 before the
        // touch that must wake the sleeper.
        PhysicsKit.Box("dropped", new Vector3(0f, 2f, 0f), mass: 1f);
        host.WaitUntil("a box landing on it wakes it", () => !rb.IsSleeping(), 2f, Time.fixedDeltaTime);
        rb.WakeUp();
        Assert.False(rb.IsSleeping());
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsKeepSimulatingInThePersistentScene()
    {
        using var host = new HeadlessHost();
        SceneManager.RegisterScene("physics-next", _ => PhysicsKit.Ground());
        PhysicsKit.Ground();
        var keeper = PhysicsKit.Box("keeper", new Vector3(0f, 5f, 0f), mass: 1f);
        // Without gravity the keeper coasts at 1 m/s, so its x counts the steps it was simulated
        // for: 10 + 1 + 1 + 88 = 100 steps of 0.02 s make the 2 m checked below.
        keeper.Body().useGravity = false;
        keeper.Body().velocity = new Vector3(1f, 0f, 0f);
        EngineObject.DontDestroyOnLoad(keeper);
        host.FixedSteps(10);
        // Kept in a frame too short for a fixed step, so the load follows with no step in between.
        var sign = PhysicsKit.Box("sign", new Vector3(-2f, 3f, 0f));
        host.FixedSteps(1);
        EngineObject.DontDestroyOnLoad(sign);
        SceneManager.LoadScene("physics-next");
        host.Step(0.001f);
        // Tops up the 0.001 s frame to one whole fixed step, so the two frames together add a
        // single step to the keeper's count.
        host.Step(Time.fixedDeltaTime - 0.001f);
        host.FixedSteps(88);
        // Each scene has its own world: the kept body moves on in the persistent one ...
        PhysicsKit.Near(new Vector3(2f, 5f, 0f), keeper.transform.position, 1e-3f, "kept body");
        // ... and queries see both worlds, nearest first.
        Assert.True(Physics.Raycast(new Vector3(2f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("keeper", hit.collider!.name);
        Assert.True(Physics.Raycast(new Vector3(-2f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("sign", hit.collider!.name);
        // Away from both kept objects the ray must reach the ground that the loaded scene built
        // for itself.
        Assert.True(Physics.Raycast(new Vector3(-5f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("ground", hit.collider!.name);
    }
}
