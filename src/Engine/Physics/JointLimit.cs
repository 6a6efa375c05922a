namespace Furrow.Engine;

/// <summary>
/// A joint limit: metres for linear limits, degrees for angular ones. Angular X limits are signed
/// (low below zero, high above); the other limits are symmetric magnitudes.
/// </summary>
[Serializable]
public struct JointLimit : IEquatable<JointLimit>
{
    public float limit;

    public JointLimit(float limit) => this.limit = limit;

    public readonly bool Equals(JointLimit other) => limit.Equals(other.limit);

    public override readonly bool Equals(object? obj) => obj is JointLimit l && Equals(l);

    public override readonly int GetHashCode() => limit.GetHashCode();

    public static bool operator ==(JointLimit a, JointLimit b) => a.Equals(b);

    public static bool operator !=(JointLimit a, JointLimit b) => !a.Equals(b);

    public override readonly string ToString() => FormattableString.Invariant($"JointLimit({limit})");
}
