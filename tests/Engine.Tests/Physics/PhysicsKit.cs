using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.Physics;

using Physics = Furrow.Engine.Physics;

/// <summary>Small builders for physics scenes: ground, boxes, bodies, triggers and probes that record callbacks.</summary>
internal static class PhysicsKit
{
    /// <summary>A static box whose top face lies at y = 0.</summary>
    public static GameObject Ground(float size = 100f, string name = "ground")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>(b => b.size = new Vector3(size, 1f, size));
        return go;
    }

    public static BoxCollider GroundCollider() => GameObject.Find("ground")!.GetComponent<BoxCollider>()!;

    public static GameObject Box(string name, Vector3 position, Vector3? size = null, float? mass = null, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>(b =>
        {
            b.size = size ?? Vector3.One;
            b.isTrigger = trigger;
        });
        if (mass is { } m)
            go.AddComponent<Rigidbody>(rb => rb.mass = m);
        return go;
    }

    public static Rigidbody Body(this GameObject go) => go.GetComponent<Rigidbody>()!;

    public static void Near(Vector3 expected, Vector3 actual, float tolerance, string what = "")
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance,
            $"{what} expected {expected} ± {tolerance}, got {actual} (off by {Vector3.Distance(expected, actual)})");
    }

    /// <summary>Runs fixed steps only: one frame of exactly one fixed step each.</summary>
    public static void FixedSteps(this HeadlessHost host, int steps)
    {
        for (var i = 0; i < steps; i++)
            host.Step(Time.fixedDeltaTime);
    }
}

/// <summary>Records every contact callback as "Kind:other" lines, in order.</summary>
internal sealed class ContactProbe : Behaviour
{
    public readonly List<string> Journal = new();
    public readonly List<Collision> Collisions = new();

    /// <summary>Relative velocity of each collision enter, copied at the callback (the report object is reused).</summary>
    public readonly List<Vector3> EnterVelocities = new();

    public IEnumerable<string> Of(string kind) => Journal.Where(j => j.StartsWith(kind + ":", StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add("TriggerEnter:" + other.name);

    protected internal override void OnTriggerStay(Collider other) => Journal.Add("TriggerStay:" + other.name);

    protected internal override void OnTriggerExit(Collider other) => Journal.Add("TriggerExit:" + other.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Journal.Add("CollisionEnter:" + collision.gameObject.name);
        Collisions.Add(collision);
        EnterVelocities.Add(collision.relativeVelocity);
    }

    protected internal override void OnCollisionStay(Collision collision) => Journal.Add("CollisionStay:" + collision.gameObject.name);

    protected internal override void OnCollisionExit(Collision collision) => Journal.Add("CollisionExit:" + collision.gameObject.name);
}
