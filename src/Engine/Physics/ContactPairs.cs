using System.Numerics;

namespace Furrow.Engine;

/// <summary>A trigger overlap between two colliders (A has the smaller id; at least one is a trigger).</summary>
internal sealed class TriggerPair
{
    public Collider A = null!;
    public Collider B = null!;
    public GameObject? BodyObjectA;
    public GameObject? BodyObjectB;
    public long Key;

    /// <summary>Trigger pass in which an overlap test last confirmed the pair.</summary>
    public int Stamp;

    public bool New;
    public bool Exiting;
    public bool Listened;
    public bool Queued;
}

/// <summary>One solid contact point as seen from home A.</summary>
internal struct RawContact
{
    public Vector3 Point;
    public Vector3 NormalTowardA;
    public float Separation;
    public float Impulse;
    public Collider OnA;
    public Collider OnB;
}

/// <summary>Solid contact between two homes (object pairs, whatever the number of shapes touching).</summary>
internal sealed class CollisionPair
{
    public const int MaxContacts = 16;

    public CollisionPair()
    {
        ForA = new Collision(this, true);
        ForB = new Collision(this, false);
    }

    public PhysicsHome HomeA = null!;
    public PhysicsHome HomeB = null!;
    public Collider ColliderA = null!;
    public Collider ColliderB = null!;
    public long Key;
    public int Stamp;
    public bool New;
    public bool Active;
    public Vector3 RelativeVelocityOfBToA;
    public readonly List<RawContact> Contacts = new();
    public readonly Collision ForA;
    public readonly Collision ForB;
}
