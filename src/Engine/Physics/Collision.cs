using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A solid contact between this object and another, as OnCollisionEnter/Stay/Exit receive it. One report
/// per pair of objects (a body's compound colliders count once); the same instance is passed for every
/// callback of a contact, so copy what you need to keep.
/// </summary>
public sealed class Collision
{
    private readonly CollisionPair _pair;
    private readonly bool _sideA;

    internal Collision(CollisionPair pair, bool sideA)
    {
        _pair = pair;
        _sideA = sideA;
    }

    /// <summary>The other object's collider (the first one touching, when several do).</summary>
    public Collider collider => _sideA ? _pair.ColliderB : _pair.ColliderA;

    /// <summary>This object's collider taking part (the first one, when several do).</summary>
    public Collider thisCollider => _sideA ? _pair.ColliderA : _pair.ColliderB;

    /// <summary>The other object's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody => (_sideA ? _pair.HomeB : _pair.HomeA).Rb;

    /// <summary>The object whose collider was hit.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other rigid body's transform when there is one, else its collider's.</summary>
    public Transform transform => rigidbody?.transform ?? collider.transform;

    /// <summary>Velocity of the other object relative to this one at the contact, just before the step (m/s).</summary>
    public Vector3 relativeVelocity => _sideA ? _pair.RelativeVelocityOfBToA : -_pair.RelativeVelocityOfBToA;

    /// <summary>Total impulse the solver applied to this object in the last step (mass units x m/s).</summary>
    public Vector3 impulse
    {
        get
        {
            var sum = Vector3.Zero;
            foreach (var c in _pair.Contacts)
                sum += c.NormalTowardA * c.Impulse;
            return _sideA ? sum : -sum;
        }
    }

    public int contactCount => _pair.Contacts.Count;

    public ContactPoint GetContact(int index)
    {
        var c = _pair.Contacts[index];
        return _sideA
            ? new ContactPoint(c.Point, c.NormalTowardA, c.Separation, c.Impulse, c.OnA, c.OnB)
            : new ContactPoint(c.Point, -c.NormalTowardA, c.Separation, c.Impulse, c.OnB, c.OnA);
    }

    /// <summary>Fills <paramref name="into"/> with the contact points (cleared first); returns the count.</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        for (var i = 0; i < contactCount; i++)
            into.Add(GetContact(i));
        return into.Count;
    }

    /// <summary>The contact points as a new array (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var a = new ContactPoint[contactCount];
            for (var i = 0; i < a.Length; i++)
                a[i] = GetContact(i);
            return a;
        }
    }
}
