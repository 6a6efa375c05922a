using System.Numerics;

namespace Furrow.Game;

/// <summary>
/// A tyre's force against its slip: rising from nothing to the extremum, then easing to the asymptote, which
/// holds for every larger slip. Slips are in m/s; forces in kN with masses in tonnes (the defaults, 6 kN at
/// 3 m/s and 5.5 kN from 4 m/s, are a farm tyre's 6000 N and 5500 N in the scene's units). Both stretches are
/// cubic Hermite curves sampled into tables of <see cref="m_arraySize"/> points, rebuilt only when a shape
/// value is written, and read by binary search.
/// </summary>
public sealed class WheelFrictionCurveSource
{
    public float m_extremumSlip = 3f;
    public float m_extremumValue = 6f;
    public float m_asymptoteSlip = 4f;
    public float m_asymptoteValue = 5.5f;
    public float m_stiffness = 1f;

    private readonly int m_arraySize = 50;
    private readonly WheelFrictionCurvePoint[] m_extremePoints;
    private readonly WheelFrictionCurvePoint[] m_asymptotePoints;

    public WheelFrictionCurveSource()
    {
        m_extremePoints = new WheelFrictionCurvePoint[m_arraySize];
        m_asymptotePoints = new WheelFrictionCurvePoint[m_arraySize];
        UpdateArrays();
    }

    public float ExtremumSlip
    {
        get => m_extremumSlip;
        set
        {
            m_extremumSlip = value;
            UpdateArrays();
        }
    }

    public float ExtremumValue
    {
        get => m_extremumValue;
        set
        {
            m_extremumValue = value;
            UpdateArrays();
        }
    }

    public float AsymptoteSlip
    {
        get => m_asymptoteSlip;
        set
        {
            m_asymptoteSlip = value;
            UpdateArrays();
        }
    }

    public float AsymptoteValue
    {
        get => m_asymptoteValue;
        set
        {
            m_asymptoteValue = value;
            UpdateArrays();
        }
    }

    /// <summary>Scales every force; writing it does not rebuild the tables.</summary>
    public float Stiffness
    {
        get => m_stiffness;
        set => m_stiffness = value;
    }

    /// <summary>Counts table rebuilds, so an owner can tell a reshaped curve cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Why the curve cannot be evaluated safely, or null when it can. A curve is sound when its values are
    /// finite, its extremum slip is above 0, its asymptote slip above the extremum slip, and both tables rise
    /// strictly in slip (so no stretch has zero width and the search is well ordered).
    /// </summary>
    public string? Problem { get; private set; }

    public bool IsValid => Problem is null && float.IsFinite(m_stiffness);

    /// <summary>The tyre force at <paramref name="slip"/> (either sign gives the same force), times the stiffness.</summary>
    public float Evaluate(float slip)
    {
        var s = MathF.Abs(slip);
        float value;
        if (s < m_extremumSlip)
            value = Lookup(m_extremePoints, s);
        else if (s < m_asymptoteSlip)
            value = Lookup(m_asymptotePoints, s);
        else
            value = m_asymptoteValue;
        return value * m_stiffness;
    }

    private void UpdateArrays()
    {
        var n = m_arraySize;
        var extremum = new Vector2(m_extremumSlip, m_extremumValue);
        var asymptote = new Vector2(m_asymptoteSlip, m_asymptoteValue);
        var extremeOut = new Vector2(m_extremumSlip * 0.5f + 1f, 0f);
        var asymptoteTangent = new Vector2((m_asymptoteSlip - m_extremumSlip) * 0.5f + 1f, 0f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)n;
            m_extremePoints[i] = new WheelFrictionCurvePoint
            {
                TValue = t,
                SlipForcePoint = Hermite(t, Vector2.Zero, extremum, Vector2.Zero, extremeOut),
            };
            m_asymptotePoints[i] = new WheelFrictionCurvePoint
            {
                TValue = t,
                SlipForcePoint = Hermite(t, extremum, asymptote, asymptoteTangent, asymptoteTangent),
            };
        }
        Problem = Check();
        Version++;
    }

    private string? Check()
    {
        if (!float.IsFinite(m_extremumSlip) || !float.IsFinite(m_extremumValue) ||
            !float.IsFinite(m_asymptoteSlip) || !float.IsFinite(m_asymptoteValue))
            return "a friction curve value is not a number";
        if (!(m_extremumSlip > 0f))
            return $"the friction curve's extremum slip {m_extremumSlip} must be above 0";
        if (!(m_asymptoteSlip > m_extremumSlip))
            return $"the friction curve's asymptote slip {m_asymptoteSlip} must be above its extremum slip {m_extremumSlip}";
        if (!Rising(m_extremePoints) || !Rising(m_asymptotePoints))
            return $"the friction curve from slip {m_extremumSlip} to {m_asymptoteSlip} folds back on itself";
        return null;
    }

    private static bool Rising(WheelFrictionCurvePoint[] points)
    {
        for (var i = 1; i < points.Length; i++)
        {
            if (!(points[i].SlipForcePoint.X > points[i - 1].SlipForcePoint.X))
                return false;
        }
        return true;
    }

    private static Vector2 Hermite(float t, Vector2 p0, Vector2 p1, Vector2 m0, Vector2 m1)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p0 + (t3 - 2f * t2 + t) * m0 + (3f * t2 - 2f * t3) * p1 + (t3 - t2) * m1;
    }

    /// <summary>Linear interpolation between the two samples around <paramref name="s"/> (extrapolated past the last).</summary>
    private static float Lookup(WheelFrictionCurvePoint[] points, float s)
    {
        var hi = points.Length - 1;
        var lo = 0;
        var mid = (int)((points.Length - 1) * 0.5f);
        while (hi - lo >= 2)
        {
            if (points[mid].SlipForcePoint.X > s)
                hi = mid;
            else
                lo = mid;
            mid = (int)((hi + lo) * 0.5f);
        }
        var a = points[lo].SlipForcePoint;
        var b = points[hi].SlipForcePoint;
        var f = (s - a.X) / (b.X - a.X);
        return (1f - f) * a.Y + f * b.Y;
    }
}
