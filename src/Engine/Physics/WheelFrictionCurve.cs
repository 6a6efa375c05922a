namespace Furrow.Engine;

/// <summary>
/// Tyre grip as a function of slip: rises linearly from (0, 0) to the extremum (the peak grip), then falls
/// to the asymptote and stays there. Values are friction coefficients (force per unit of wheel load);
/// <see cref="stiffness"/> scales the whole curve (1 = as given, lower for mud or ice). Forward slip is the
/// slip ratio (wheel surface speed minus ground speed, over ground speed); sideways slip is the slip angle
/// in radians.
/// </summary>
[Serializable]
public struct WheelFrictionCurve : IEquatable<WheelFrictionCurve>
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>The default longitudinal curve: peak 1.0 at slip 0.4, 0.5 from slip 0.8.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f);

    /// <summary>The default lateral curve: peak 1.0 at 0.2 rad, 0.75 from 0.5 rad.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f);

    /// <summary>Grip coefficient at a slip magnitude (the sign is ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float value;
        var exSlip = MathF.Max(extremumSlip, 1e-4f);
        if (slip <= exSlip)
        {
            value = extremumValue * slip / exSlip;
        }
        else if (slip < asymptoteSlip && asymptoteSlip > exSlip)
        {
            var t = (slip - exSlip) / (asymptoteSlip - exSlip);
            // Smoothstep keeps the fall from the peak free of kinks.
            t = t * t * (3f - 2f * t);
            value = extremumValue + (asymptoteValue - extremumValue) * t;
        }
        else
        {
            value = asymptoteValue;
        }
        return MathF.Max(0f, value * stiffness);
    }

    public readonly bool Equals(WheelFrictionCurve o) =>
        extremumSlip.Equals(o.extremumSlip) && extremumValue.Equals(o.extremumValue) &&
        asymptoteSlip.Equals(o.asymptoteSlip) && asymptoteValue.Equals(o.asymptoteValue) && stiffness.Equals(o.stiffness);

    public override readonly bool Equals(object? obj) => obj is WheelFrictionCurve c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(extremumSlip, extremumValue, asymptoteSlip, asymptoteValue, stiffness);

    public static bool operator ==(WheelFrictionCurve a, WheelFrictionCurve b) => a.Equals(b);

    public static bool operator !=(WheelFrictionCurve a, WheelFrictionCurve b) => !a.Equals(b);
}
