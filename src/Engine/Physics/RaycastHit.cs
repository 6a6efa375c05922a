using System.Numerics;

namespace Furrow.Engine;

/// <summary>Where a ray or sweep met a collider.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit.</summary>
    public Vector3 point;

    /// <summary>Unit surface normal at the hit, facing the caster.</summary>
    public Vector3 normal;

    /// <summary>Metres from the ray origin (for sweeps: how far the shape travelled).</summary>
    public float distance;

    public Collider? collider;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The hit rigid body's transform when there is one, else the collider's.</summary>
    public readonly Transform? transform => rigidbody?.transform ?? collider?.transform;

    public override readonly string ToString() =>
        FormattableString.Invariant($"RaycastHit({collider?.name}, point {point}, normal {normal}, distance {distance})");
}
