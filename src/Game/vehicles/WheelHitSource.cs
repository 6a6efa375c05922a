using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Where a <see cref="vo_WheelCollider"/> touches the ground, and what it does there.</summary>
public struct WheelHitSource
{
    public Collider? Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;

    /// <summary>The wheel's whole force of its last grounded step (kN with masses in tonnes).</summary>
    public Vector3 Force;

    /// <summary>Wheel surface speed minus ground speed along the wheel, m/s.</summary>
    public float ForwardSlip;

    /// <summary>Ground speed across the wheel, m/s.</summary>
    public float SidewaysSlip;
}
