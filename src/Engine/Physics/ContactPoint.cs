using System.Numerics;

namespace Furrow.Engine;

/// <summary>One point of a solid contact, seen from the object that receives the callback.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, float impulse, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.impulse = impulse;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    /// <summary>World point midway between the two surfaces.</summary>
    public Vector3 point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; }

    /// <summary>Distance between the surfaces along the normal, metres; negative when they overlap.</summary>
    public float separation { get; }

    /// <summary>Normal impulse the solver applied at this point in the last step (mass units x m/s).</summary>
    public float impulse { get; }

    public Collider thisCollider { get; }

    public Collider otherCollider { get; }
}
