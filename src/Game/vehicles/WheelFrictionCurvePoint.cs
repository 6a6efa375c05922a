using System.Numerics;

namespace Furrow.Game;

/// <summary>One sample of a friction curve: the curve parameter and (slip m/s, force).</summary>
public struct WheelFrictionCurvePoint
{
    public float TValue;
    public Vector2 SlipForcePoint;
}
