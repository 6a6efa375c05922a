/*
 * Runs small physics scenes without a display and checks how a rigid body falls, sleeps, takes
 * forces, obeys frozen axes and gains or loses colliders. Each test creates a HeadlessHost first,
 * builds objects through PhysicsKit, advances the world with FixedSteps and then compares
 * transforms and velocities with hand-worked numbers. Those numbers rest on 50 fixed steps to the
 * second, 0.02 s each. Tests that want pure motion set the static Physics.gravity to zero after
 * creating the host and before the first step. Tolerances differ from check to check, tight for
 * free motion and wider where contacts are involved.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

using Physics = Furrow.Engine.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Asks for the next position from the body's current one in every fixed step, so the path is a
    /// sum of small moves: at 1.5 m/s a step covers 0.03 m, and 200 steps cover 6 m.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        public Vector3 Velocity;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.position + Velocity * Time.fixedDeltaTime);
        }
    }

    [Fact]
    public void ABoxFallsSettlesOnTheGroundAndSleeps()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var box = PhysicsKit.Box("box", new Vector3(0f, 3f, 0f), mass: 2f);
        var rb = box.Body();
        host.FixedSteps(10);
        Assert.True(box.transform.position.Y < 3f, "the box should fall");
        host.WaitUntil("the box asleep on the ground", rb.IsSleeping, 8f, Time.fixedDeltaTime, () => $"at {box.transform.position}, moving at {rb.velocity}");
        // The ground's top is at y = 0 and the box is 1 m high, so its centre rests at 0.5.
        PhysicsKit.Near(new Vector3(0f, 0.5f, 0f), box.transform.position, 0.03f, "resting box");
        Assert.True(Rotation.Angle(Quaternion.Identity, box.transform.rotation) < 1f);
        Assert.Empty(host.Warnings);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void APushOnTheStepABodyFallsAsleepIsNotLost(int stepsEarly)
    {
        // The step on which the box falls asleep is measured in a world of its own, then the same
        // drop is repeated in a second one. This works only while both worlds step identically, so
        // the ground, start height and mass must match in the two set-ups.
        int sleepsAfter;
        using (var probe = new HeadlessHost())
        {
            PhysicsKit.Ground();
            var rb = PhysicsKit.Box("box", new Vector3(0f, 0.6f, 0f), mass: 1f).Body();
            var steps = 0;
            // The cap of 500 steps keeps the loop finite if the box never sleeps; the count is
            // then 500 and the test carries on with it.
            while (!rb.IsSleeping() && steps < 500)
            {
                probe.FixedSteps(1);
                steps++;
            }
            sleepsAfter = steps;
        }
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var box = PhysicsKit.Box("box", new Vector3(0f, 0.6f, 0f), mass: 1f);
        var body = box.Body();
        // Stands 3 m to the side, out of the box's way, so its presence does not disturb the
        // timing taken from the first world.
        var pusher = PhysicsKit.Box("lift", new Vector3(3f, 0.5f, 0f), mass: 1f).Body();
        pusher.isKinematic = true;
        // Stops just before the step of interest. If sleep came after 40 steps, stepsEarly 0 runs
        // 39 so the push meets the 40th, and stepsEarly 3 runs 36 so it meets the 37th.
        host.FixedSteps(sleepsAfter - 1 - stepsEarly);
        body.AddForce(new Vector3(0f, 4f, 0f), ForceMode.VelocityChange);
        pusher.MovePosition(new Vector3(3f, 1.5f, 0f));
        host.FixedSteps(10);
        // Ten steps at 4 m/s would lift the centre from 0.5 to 1.3 without gravity; 0.9 leaves
        // room for gravity, yet a box that lost the push would still be at 0.5.
        Assert.True(box.transform.position.Y > 0.9f, $"the pushed box should be in the air, is at {box.transform.position.Y}");
        PhysicsKit.Near(new Vector3(3f, 1.5f, 0f), pusher.transform.position, 1e-3f, "the kinematic move");
    }

    [Fact]
    public void AKinematicBodyMovedStepByStepPushesADynamicOneAndKeepsItsOwnPath()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var pusher = PhysicsKit.Box("pusher", new Vector3(-3f, 0.5f, 0f), new Vector3(1f, 1f, 2f), mass: 1f);
        pusher.Body().isKinematic = true;
        pusher.AddComponent<Pusher>().Velocity = new Vector3(1.5f, 0f, 0f);
        var crate = PhysicsKit.Box("crate", new Vector3(0f, 0.5f, 0f), mass: 1f);
        host.FixedSteps(200);
        // The pusher ignores the crate's resistance: exactly 1.5 m/s for 4 s.
        PhysicsKit.Near(new Vector3(3f, 0.5f, 0f), pusher.transform.position, 0.02f, "pusher");
        // The pusher ends at x = 3 with its front face at 3.5, so a crate touching it has its
        // centre near 4.
        Assert.True(crate.transform.position.X > 3.4f, $"the crate should be pushed ahead, is at {crate.transform.position}");
        // Two half widths of 0.5 m put the centres 1 m apart in contact; 0.95 allows 5 cm of
        // overlap.
        Assert.True(crate.transform.position.X - pusher.transform.position.X >= 0.95f, "the crate stays in front of the pusher");
    }

    public static TheoryData<RigidbodyConstraints> FreezeCases => new()
    {
        RigidbodyConstraints.None,
        RigidbodyConstraints.FreezePositionX,
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ,
        RigidbodyConstraints.FreezeRotationY,
        RigidbodyConstraints.FreezeRotation,
        RigidbodyConstraints.FreezeAll,
    };

    [Theory]
    [MemberData(nameof(FreezeCases))]
    public void FrozenAxesNeitherMoveNorTurn(RigidbodyConstraints constraints)
    {
        using var host = new HeadlessHost();
        Physics.gravity = Vector3.Zero;
        var go = PhysicsKit.Box("free", new Vector3(0f, 10f, 0f), new Vector3(1f, 2f, 3f), mass: 2f);
        var rb = go.Body();
        rb.constraints = constraints;
        // This alone carries a free axis about 2 m in the 50 steps, far beyond the 0.5 m asked for
        // below. The impulses that follow are divided by the mass of 2 and add 2 m/s on z and on
        // x.
        rb.AddForce(new Vector3(2f, 2f, 2f), ForceMode.VelocityChange);
        // Pushes off centre on every axis, so an unfrozen body both moves and tumbles.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 4f), rb.worldCenterOfMass + new Vector3(0.5f, 0.5f, 0f), ForceMode.Impulse);
        rb.AddForceAtPosition(new Vector3(4f, 0f, 0f), rb.worldCenterOfMass + new Vector3(0f, 0.5f, 0.5f), ForceMode.Impulse);
        host.FixedSteps(50);
        var moved = go.transform.position - new Vector3(0f, 10f, 0f);
        var axes = new[] { RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ };
        for (var i = 0; i < 3; i++)
        {
            if ((constraints & axes[i]) != 0)
                Assert.True(MathF.Abs(moved[i]) < 1e-4f, $"axis {i} is frozen but moved {moved[i]}");
            else
                Assert.True(MathF.Abs(moved[i]) > 0.5f, $"axis {i} is free but moved only {moved[i]}");
        }
        var w = rb.angularVelocity;
        var spin = new[] { RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ };
        // Only frozen axes are judged here. The angular impulses, offset x force, are (2, -2, 0)
        // and (0, 2, -2) and add up to (2, 0, -2), so a free y axis need not spin.
        for (var i = 0; i < 3; i++)
        {
            if ((constraints & spin[i]) != 0)
                Assert.True(MathF.Abs(w[i]) < 1e-4f, $"rotation {i} is frozen but spins at {w[i]}");
        }
        // Compares with the whole mask, because a body with only FreezeRotationY shares a bit with
        // it and must still be seen to turn about the other axes.
        if ((constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
            Assert.True(Rotation.Angle(Quaternion.Identity, go.transform.rotation) < 0.01f);
        else
            Assert.True(Rotation.Angle(Quaternion.Identity, go.transform.rotation) > 5f);
    }

    /// <summary>
    /// Force and offset are perpendicular unit vectors in each row, so their cross product has
    /// length 1. In the first row (0, 1, 0) x (1, 0, 0) gives a spin about (0, 0, -1).
    /// </summary>
    public static TheoryData<Vector3, Vector3> OffsetForces => new()
    {
        // force, offset of the point of application from the centre of mass
        { new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f) },
        { new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f) },
        { new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 1f) },
        { new Vector3(0f, -1f, 0f), new Vector3(-1f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(OffsetForces))]
    public void AForceOffTheCentreTurnsThePointItPushesTheWayItPushes(Vector3 force, Vector3 offset)
    {
        using var host = new HeadlessHost();
        Physics.gravity = Vector3.Zero;
        var go = PhysicsKit.Box("cube", new Vector3(0f, 5f, 0f), mass: 1f);
        var rb = go.Body();
        rb.angularDrag = 0f;
        for (var i = 0; i < 5; i++)
        {
            // The offset stays in world axes while the cube turns, so the torque keeps one
            // direction over the five steps and the spin axis can be compared with a single cross
            // product.
            rb.AddForceAtPosition(force * 20f, rb.worldCenterOfMass + offset);
            host.FixedSteps(1);
        }
        // The angular velocity is the torque's direction, r x F.
        var w = Vector3.Normalize(rb.angularVelocity);
        PhysicsKit.Near(Vector3.Normalize(Vector3.Cross(offset, force)), w, 1e-3f, "spin axis");
        // And the pushed point has swung along the force, relative to the centre.
        var pointNow = go.transform.TransformDirection(offset);
        Assert.True(Vector3.Dot(pointNow - offset, force) > 0.01f, $"the point at {offset} should swing along {force}, is at {pointNow}");
        // The centre moved with the force too.
        Assert.True(Vector3.Dot(rb.velocity, force) > 0f);
    }

    /// <summary>
    /// A push of 5 on a mass of 2: Force gives 5 x 1 s / 2 = 2.5, Acceleration 5 x 1 s = 5, Impulse
    /// 5 / 2 = 2.5, and VelocityChange 5 whatever the mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2.5f)]
    [InlineData(ForceMode.Acceleration, 5f)]
    [InlineData(ForceMode.Impulse, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 5f)]
    public void ForceModesScaleByMassAndTime(ForceMode mode, float expectedSpeed)
    {
        using var host = new HeadlessHost();
        Physics.gravity = Vector3.Zero;
        var rb = PhysicsKit.Box("b", new Vector3(0f, 5f, 0f), mass: 2f).Body();
        rb.drag = 0f;
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            // A continuous force of 5 for one second (50 steps).
            for (var i = 0; i < 50; i++)
            {
                rb.AddForce(new Vector3(5f, 0f, 0f), mode);
                host.FixedSteps(1);
            }
        }
        else
        {
            rb.AddForce(new Vector3(5f, 0f, 0f), mode);
            // The one-off modes must show in the velocity at once, before any step; the check
            // after the step then proves that the push is not applied a second time.
            Assert.Equal(expectedSpeed, rb.velocity.X, 3);
            host.FixedSteps(1);
        }
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
    }

    [Fact]
    public void AddingAndRemovingABodyKeepsTheObjectWhereItIs()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        // With no mass given the box has a collider but no body, so it hangs in the air until a
        // Rigidbody is added.
        var crate = PhysicsKit.Box("crate", new Vector3(2f, 4f, 0f));
        host.FixedSteps(5);
        PhysicsKit.Near(new Vector3(2f, 4f, 0f), crate.transform.position, 1e-6f, "a static crate");

        var rb = crate.AddComponent<Rigidbody>();
        Assert.Equal(new Vector3(2f, 4f, 0f), rb.position);
        host.FixedSteps(25);
        var midAir = crate.transform.position;
        Assert.True(midAir.Y < 3.5f && midAir.Y > 1f, $"the crate should be falling, is at {midAir}");

        // Removal has to be immediate, since the next line reads the position without a step in
        // between.
        EngineObject.DestroyImmediate(rb);
        PhysicsKit.Near(midAir, crate.transform.position, 1e-6f, "after removing the body");
        host.FixedSteps(25);
        PhysicsKit.Near(midAir, crate.transform.position, 1e-6f, "static again");
        // Its collider is static now: something dropped on it lands on it.
        var ball = PhysicsKit.Box("ball", midAir + new Vector3(0f, 2f, 0f), new Vector3(0.5f), mass: 0.2f);
        host.FixedSteps(150);
        // Half the crate (0.5) plus half the 0.5 m box dropped on it (0.25) puts the resting
        // centre 0.75 above the crate's; 0.7 leaves 5 cm of slack.
        Assert.True(ball.transform.position.Y > midAir.Y + 0.7f, $"the ball should rest on the crate, is at {ball.transform.position}");
    }

    [Fact]
    public void ChildCollidersJoinTheBodyAboveThemAtTheirScaledPoseAndFollowIt()
    {
        using var host = new HeadlessHost();
        Physics.gravity = Vector3.Zero;
        var root = new GameObject("machine");
        root.transform.position = new Vector3(0f, 5f, 0f);
        var child = new GameObject("arm");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0f, 0f, 2f);
        child.transform.localScale = new Vector3(2f, 2f, 2f);
        var box = child.AddComponent<BoxCollider>();
        // The body comes after the child's collider on purpose of the check below: it has to pick
        // up a shape that already exists further down the hierarchy.
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 3f;
        Assert.Same(rb, box.attachedRigidbody);
        // The only solid shape is the 2 m arm 2 m ahead: it is the centre of mass.
        PhysicsKit.Near(new Vector3(0f, 5f, 2f), rb.worldCenterOfMass, 1e-4f, "centre of mass");
        PhysicsKit.Near(new Vector3(2f, 2f, 2f), box.bounds.size, 1e-3f, "scaled bounds");
        rb.velocity = new Vector3(1f, 0f, 0f);
        host.FixedSteps(50);
        PhysicsKit.Near(new Vector3(1f, 5f, 0f), root.transform.position, 1e-3f, "the body moved");
        PhysicsKit.Near(new Vector3(1f, 5f, 2f), box.bounds.center, 1e-3f, "the child's shape moved with it");
        Assert.True(Physics.Raycast(new Vector3(1f, 10f, 2f), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.collider);
        Assert.Same(rb, hit.rigidbody);
        // The arm is 2 m high around y = 5, so the ray from above meets its top at 6.
        Assert.Equal(6f, hit.point.Y, 3);

        // Reparenting out of the body makes the collider static where it is.
        child.transform.SetParent(null, true);
        Assert.Null(box.attachedRigidbody);
        host.FixedSteps(50);
        PhysicsKit.Near(new Vector3(1f, 5f, 2f), box.bounds.center, 1e-3f, "left behind");
    }

    [Fact]
    public void ACentreOfMassIsComputedFromTheCollidersUnlessSet()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("dumbbell");
        go.AddComponent<BoxCollider>(b => b.center = new Vector3(-1f, 0f, 0f));
        go.AddComponent<BoxCollider>(b =>
        {
            b.center = new Vector3(2f, 0f, 0f);
            b.size = new Vector3(1f, 1f, 2f);
        });
        var rb = go.AddComponent<Rigidbody>();
        // Volumes 1 and 2: the centre lies two thirds of the way towards the bigger box.
        PhysicsKit.Near(new Vector3(1f, 0f, 0f), rb.centerOfMass, 1e-4f, "computed");
        rb.centerOfMass = new Vector3(0f, -0.5f, 0f);
        PhysicsKit.Near(new Vector3(0f, -0.5f, 0f), rb.worldCenterOfMass, 1e-4f, "set");
        rb.ResetCenterOfMass();
        PhysicsKit.Near(new Vector3(1f, 0f, 0f), rb.worldCenterOfMass, 1e-4f, "reset");
        // Setting or resetting the centre of mass must not shift the object itself.
        Assert.Equal(Vector3.Zero, go.transform.position);
    }

    [Fact]
    public void SettingTheTransformTeleportsADynamicBodyAndKeepsItsVelocity()
    {
        using var host = new HeadlessHost();
        Physics.gravity = Vector3.Zero;
        var go = PhysicsKit.Box("b", new Vector3(0f, 5f, 0f), mass: 1f);
        var rb = go.Body();
        rb.velocity = new Vector3(0f, 0f, 2f);
        host.FixedSteps(10);
        go.transform.position = new Vector3(10f, 5f, 0f);
        host.FixedSteps(10);
        // The assignment also put z back to 0, dropping the first ten steps' travel; the 0.4 is
        // the ten steps since, 0.2 s at 2 m/s.
        PhysicsKit.Near(new Vector3(10f, 5f, 0.4f), go.transform.position, 1e-3f, "teleported and moving on");
        PhysicsKit.Near(new Vector3(0f, 0f, 2f), rb.velocity, 1e-4f, "velocity");
    }
}
