/*
 * Checks which contacts are reported to scripts, and which pairs are left out of collision.
 * ContactProbe components record the callbacks as "event:other object" strings, with the collision
 * data beside them, and the tests read them back after a number of fixed steps. Contacts are
 * reported per pair of bodies and not per shape, and ignores may be set between two colliders or
 * between two layers, also while they touch.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

using Physics = Furrow.Engine.Physics;

public class CollisionTests
{
    [Fact]
    public void ABoxThatJumpsOffAndLandsAgainReportsEnterExitEnter()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsKit.Ground();
        var groundProbe = ground.AddComponent<ContactProbe>();
        // A unit box rests at 0.5, so it starts 0.1 up and the first contact is a real landing.
        var box = PhysicsKit.Box("box", new Vector3(0f, 0.6f, 0f), mass: 1f);
        var probe = box.AddComponent<ContactProbe>();
        host.FixedSteps(60);
        Assert.Equal(new[] { "CollisionEnter:ground" }, probe.Of("CollisionEnter"));
        Assert.Equal(new[] { "CollisionEnter:box" }, groundProbe.Of("CollisionEnter"));
        Assert.Empty(probe.Of("CollisionExit"));

        var landing = probe.Collisions[0];
        Assert.True(landing.contactCount > 0);
        var contact = landing.GetContact(0);
        PhysicsKit.Near(Vector3.UnitY, contact.normal, 1e-3f, "normal from the ground to the box");
        Assert.InRange(contact.point.Y, -0.05f, 0.05f);
        Assert.Same(ground.GetComponent<BoxCollider>(), landing.collider);
        // The ground has a collider but no Rigidbody, so the collision carries no body for it.
        Assert.Null(landing.rigidbody);

        box.Body().AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        host.FixedSteps(10);
        Assert.Equal(new[] { "CollisionExit:ground" }, probe.Of("CollisionExit"));
        Assert.Equal(new[] { "CollisionExit:box" }, groundProbe.Of("CollisionExit"));
        // Long enough to come down: under gravity of about 9.8 m/s², a 5 m/s jump lasts 2 * 5 /
        // 9.8 = 1.02 s, some 51 steps of 0.02 s.
        host.FixedSteps(80);
        Assert.Equal(2, probe.Of("CollisionEnter").Count());
        // It came down at roughly the speed it went up with: 5 m/s.
        var impact = probe.EnterVelocities[1];
        Assert.InRange(impact.Length(), 4f, 6f);
        Assert.True(impact.Y > 0f, "seen from the box, the ground rises towards it");
        // The relative velocity is given from the receiver's side, so the two reports of one
        // impact have opposite signs.
        Assert.Equal(-impact.Y, groundProbe.EnterVelocities[1].Y, 4);
        Assert.True(probe.Of("CollisionStay").Any());
    }

    [Fact]
    public void ACompoundBodyTouchingWithSeveralShapesReportsOnce()
    {
        using var host = new HeadlessHost();
        PhysicsKit.Ground();
        var sled = new GameObject("sled");
        sled.transform.position = new Vector3(0f, 0.3f, 0f);
        for (var i = 0; i < 3; i++)
        {
            var runner = new GameObject("runner" + i);
            runner.transform.SetParent(sled.transform, false);
            runner.transform.localPosition = new Vector3(i - 1f, 0f, 0f);
            runner.AddComponent<BoxCollider>(b => b.size = new Vector3(0.3f, 0.5f, 2f));
        }
        // The probe sits on the parent, which has no collider itself; reports for the children's
        // shapes must arrive at the object that holds the body.
        var probe = sled.AddComponent<ContactProbe>();
        sled.AddComponent<Rigidbody>();
        host.FixedSteps(60);
        Assert.Single(probe.Of("CollisionEnter"));
        Assert.True(probe.Collisions[0].contactCount >= 3, "contacts from all runners are gathered into one report");
    }

    [Fact]
    public void IgnoredPairsAndLayersDoNotCollide()
    {
        using var host = new HeadlessHost();
        var ground = PhysicsKit.Ground();
        var a = PhysicsKit.Box("a", new Vector3(-2f, 1f, 0f), mass: 1f);
        var b = PhysicsKit.Box("b", new Vector3(2f, 1f, 0f), mass: 1f);
        var c = PhysicsKit.Box("c", new Vector3(0f, 1f, 0f), mass: 1f);
        b.layer = 9;
        Physics.IgnoreCollision(a.GetComponent<BoxCollider>()!, ground.GetComponent<BoxCollider>()!);
        Physics.IgnoreLayerCollision(9, 0);
        // Set as (9, 0) and read as (0, 9): the order of the two layers does not matter.
        Assert.True(Physics.GetIgnoreLayerCollision(0, 9));
        host.FixedSteps(60);
        Assert.True(a.transform.position.Y < -1f, "a ignores the ground");
        Assert.True(b.transform.position.Y < -1f, "b's layer ignores the ground's");
        // The box without an ignore is the control. It shows that the ground does hold boxes, so
        // the other two fell because of their ignores.
        Assert.InRange(c.transform.position.Y, 0.45f, 0.55f);

        // Turning the ignore on while resting drops the existing contact.
        Physics.IgnoreCollision(c.GetComponent<BoxCollider>()!, ground.GetComponent<BoxCollider>()!);
        host.FixedSteps(30);
        Assert.True(c.transform.position.Y < 0f, "c falls once its contact is ignored");
    }
}
