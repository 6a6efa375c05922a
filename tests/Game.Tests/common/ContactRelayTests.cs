/*
 * Tests the components that pass trigger and collision callbacks on to listeners wired by object
 * and method name. Bodies fall through or onto a collider while the host runs the physics, and a
 * Sink records what arrives as text, in order of arrival.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.common;

public class ContactRelayTests
{
    /// <summary>
    /// Records each call as a phase and the name of the other object, so that order, count and
    /// sender can be checked on one list.
    /// </summary>
    public sealed class Sink : Behaviour
    {
        public readonly List<string> Calls = new();
        public void Entered(Collider c) => Calls.Add("enter " + c.name);
        public void Stayed(Collider c) => Calls.Add("stay " + c.name);
        public void Left(Collider c) => Calls.Add("exit " + c.name);
        public void Hit(Collision c) => Calls.Add("hit " + c.collider?.name);
    }

    /// <summary>
    /// Builds a 4 m trigger cube at the origin. The relay is added last, so a Rigidbody, if wanted,
    /// is already there when it looks for one.
    /// </summary>
    private static (GameObject Volume, TriggerDetector Relay) Volume(bool withBody)
    {
        var volume = new GameObject("volume");
        if (withBody)
            volume.AddComponent<Rigidbody>();
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4f, 4f, 4f);
        return (volume, volume.AddComponent<TriggerDetector>());
    }

    [Fact]
    public void ATriggerRelayForwardsEachPhaseAndPinsItsOwnBody()
    {
        using var f = new GameFixture();
        var sink = new GameObject("sink").AddComponent<Sink>();
        var (volume, relay) = Volume(withBody: true);
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddPersistentListener(sink, nameof(Sink.Entered));
        relay.Stay = new TriggerDetector.TrigEvent();
        relay.Stay.AddPersistentListener(sink, nameof(Sink.Stayed));
        relay.Exit = new TriggerDetector.TrigEvent();
        relay.Exit.AddPersistentListener(sink, nameof(Sink.Left));
        var body = volume.GetComponent<Rigidbody>()!;
        // No frame has run yet, so the relay pins the body as soon as it is added. Otherwise the
        // volume would fall along with the ball.
        Assert.False(body.useGravity);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.constraints);

        var ball = new GameObject("ball");
        // The ball starts clear of the cube, whose top is at Y 2, and falls right through it, so
        // it meets enter, stay and exit in turn.
        ball.transform.position = new Vector3(0f, 6f, 0f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        f.Host.RunFor(3f, 0.02f);

        Assert.Equal("enter ball", sink.Calls[0]);
        Assert.Contains("stay ball", sink.Calls);
        Assert.Equal("exit ball", sink.Calls[^1]);
        Assert.Equal(Vector3.Zero, volume.transform.position);
    }

    [Fact]
    public void OnlyTheWiredPhaseIsForwardedAndABodilessRelayStillWorks()
    {
        using var f = new GameFixture();
        var sink = new GameObject("sink").AddComponent<Sink>();
        var (_, relay) = Volume(withBody: false);
        // Stay and Exit stay unset, so the ball passes through phases that have no event to raise.
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddPersistentListener(sink, nameof(Sink.Entered));
        var ball = new GameObject("ball");
        ball.transform.position = new Vector3(0f, 6f, 0f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        f.Host.RunFor(3f, 0.02f);
        // The whole list is compared, which also rules out a second enter.
        Assert.Equal(new[] { "enter ball" }, sink.Calls);
    }

    [Fact]
    public void ACollisionRelayForwardsTheContactReport()
    {
        using var f = new GameFixture();
        var sink = new GameObject("sink").AddComponent<Sink>();
        var floor = new GameObject("floor");
        // The floor's top is at Y 0.5, and it has no Rigidbody; the falling crate brings the only
        // one.
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var relay = floor.AddComponent<CollisionDetector>();
        relay.Enter = new CollisionDetector.ColEvent();
        relay.Enter.AddPersistentListener(sink, nameof(Sink.Hit));
        var crate = new GameObject("crate");
        crate.transform.position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        f.Host.RunFor(2f, 0.02f);
        // The relay sits on the floor, yet the report names the crate: the collider is the other
        // party. Resting contact adds no further hit.
        Assert.Equal(new[] { "hit crate" }, sink.Calls);
    }
}
