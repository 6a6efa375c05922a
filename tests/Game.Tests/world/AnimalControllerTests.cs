using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.world;

/// <summary>Animals idling, deciding, walking to a waypoint, and stopping when they meet another animal.</summary>
public class AnimalControllerTests
{
    /// <summary>Hands out the given values in turn (each taken modulo the range asked for), then zeros.</summary>
    private sealed class Scripted : Random
    {
        private readonly Queue<int> _values;

        public Scripted(params int[] values) => _values = new Queue<int>(values);

        public override int Next(int maxValue) => _values.Count > 0 ? _values.Dequeue() % maxValue : 0;
    }

    /// <summary>An animal at <paramref name="at"/> as the farm builds one: tagged, a kinematic body, a solid box and a trigger volume.</summary>
    private static AnimalController Animal(string name, Vector3 at, Transform waypoints, Random random)
    {
        var go = new GameObject(name) { tag = "Cow" };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.5f, 2.3f);
        var space = go.AddComponent<BoxCollider>();
        space.isTrigger = true;
        space.size = new Vector3(1.6f, 1.5f, 3.2f);
        go.AddComponent<Animator>();
        var a = go.AddComponent<AnimalController>();
        a.UseRandom(random);
        a.WayPointMananger = waypoints;
        return a;
    }

    private static Transform Waypoints(params Vector3[] points)
    {
        var m = new GameObject("Waypoints");
        foreach (var p in points)
        {
            var w = new GameObject("Waypoint");
            w.transform.SetParent(m.transform, false);
            w.transform.position = p;
        }
        return m.transform;
    }

    [Fact]
    public void ADecisionOfThreeWalksAtTwoMetresASecondAndStopsWithinHalfAMetre()
    {
        using var f = new GameFixture();
        var cow = Animal("cow", Vector3.Zero, Waypoints(new Vector3(10f, 0f, 0f)), new Scripted(3, 0));
        var animator = cow.GetComponent<Animator>()!;

        // Idle until the first decision, 3 s in.
        f.Host.RunFor(2.9f, 0.1f);
        Assert.False(cow.IsWalking);
        Assert.Equal(Vector3.Zero, cow.transform.position);
        f.Host.RunFor(0.2f, 0.1f);
        Assert.True(cow.IsWalking);
        var start = cow.transform.position.X;
        f.Host.RunFor(2f, 0.1f);

        Assert.Equal(4f, cow.transform.position.X - start, 0.01f);
        Assert.Equal(3f, animator.GetFloat("Speed"));
        // Facing the waypoint: its forward is +x.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, cow.transform.rotation).X, 0.001f);

        f.Host.RunFor(4f, 0.1f);
        Assert.False(cow.IsWalking);
        Assert.InRange(10f - cow.transform.position.X, 0f, 0.5f);
        Assert.Equal(0f, animator.GetFloat("Speed"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AnIdleDecisionStandsStillShowingItsVariant(int decision)
    {
        using var f = new GameFixture();
        var cow = Animal("cow", Vector3.Zero, Waypoints(new Vector3(10f, 0f, 0f)), new Scripted(decision));

        f.Host.RunFor(4f, 0.1f);

        Assert.False(cow.IsWalking);
        Assert.Equal(Vector3.Zero, cow.transform.position);
        Assert.Equal((float)decision, cow.GetComponent<Animator>()!.GetFloat("Speed"));
    }

    [Fact]
    public void AnAnimalWithoutWaypointsStandsStillWithItsAnimatorUntouched()
    {
        using var f = new GameFixture();
        var cow = Animal("cow", Vector3.Zero, Waypoints(), new Scripted(3));
        cow.WayPointMananger = null;

        f.Host.RunFor(7f, 0.1f);

        Assert.False(cow.GetComponent<Animator>()!.HasParameter("Speed"));
        Assert.Equal(Vector3.Zero, cow.transform.position);
    }

    [Fact]
    public void TwoAnimalsWhoseVolumesMeetBothStopAndDecideAgain()
    {
        using var f = new GameFixture();
        // Both walk for the same spot between them; then each decides 1 (graze) when they meet.
        var meet = Waypoints(new Vector3(0f, 0f, 0f));
        var west = Animal("west", new Vector3(-8f, 0f, 0f), meet, new Scripted(3, 0, 1));
        var east = Animal("east", new Vector3(8f, 0f, 0f), meet, new Scripted(3, 0, 1));

        f.Host.RunFor(3.1f, 0.02f);
        Assert.True(west.IsWalking && east.IsWalking);
        var met = f.Host.StepUntil(() => !west.IsWalking && !east.IsWalking, 500, 0.02f);

        Assert.True(met, "the two animals never stopped");
        Assert.Equal(1, west.LastDecision);
        Assert.Equal(1, east.LastDecision);
        // They stopped when their volumes (1.6 m wide, turned along x: 3.2 m long) touched, not on the waypoint.
        var gap = east.transform.position.X - west.transform.position.X;
        Assert.InRange(gap, 2.4f, 3.4f);
    }

    public sealed class Sink : Behaviour
    {
        public readonly List<string> Entered = new();

        public void Enter(Collider c) => Entered.Add($"{c.gameObject.name} {c.gameObject.tag}");
    }

    [Fact]
    public void AWalkingAnimalEnteringATriggerVolumeIsReportedWithItsTag()
    {
        using var f = new GameFixture();
        // A plain static trigger (a gate, a water edge): static colliders never meet each other, the
        // animal's kinematic body is what makes the contact.
        var gate = new GameObject("gate");
        gate.transform.position = new Vector3(5f, 0.75f, 0f);
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1f, 2f, 6f);
        var relay = gate.AddComponent<TriggerDetector>();
        var sink = new GameObject("sink").AddComponent<Sink>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddPersistentListener(sink, nameof(Sink.Enter));
        Animal("Cow 1", Vector3.Zero, Waypoints(new Vector3(10f, 0f, 0f)), new Scripted(3));

        f.Host.RunFor(6f, 0.02f);

        Assert.Contains("Cow 1 Cow", sink.Entered);
    }
}
