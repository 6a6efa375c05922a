namespace Furrow.Engine;

/// <summary>
/// A spring with damping. For a wheel's suspension: <see cref="spring"/> in force per metre of compression
/// (mass units x m/s² per m, e.g. kN/m with masses in tonnes), <see cref="damper"/> in force per m/s, and
/// <see cref="targetPosition"/> the rest point along the travel, 0 (fully extended) .. 1 (fully compressed).
/// </summary>
[Serializable]
public struct JointSpring : IEquatable<JointSpring>
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }

    public readonly bool Equals(JointSpring other) =>
        spring.Equals(other.spring) && damper.Equals(other.damper) && targetPosition.Equals(other.targetPosition);

    public override readonly bool Equals(object? obj) => obj is JointSpring s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(spring, damper, targetPosition);

    public static bool operator ==(JointSpring a, JointSpring b) => a.Equals(b);

    public static bool operator !=(JointSpring a, JointSpring b) => !a.Equals(b);
}
