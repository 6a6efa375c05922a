namespace Furrow.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (mass units x m/s²), applied over the next fixed step.</summary>
    Force,

    /// <summary>A continuous acceleration (m/s²) regardless of mass, applied over the next fixed step.</summary>
    Acceleration,

    /// <summary>An instant change of momentum (mass units x m/s), applied now.</summary>
    Impulse,

    /// <summary>An instant change of velocity (m/s) regardless of mass, applied now.</summary>
    VelocityChange,
}
