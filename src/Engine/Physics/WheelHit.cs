using System.Numerics;

namespace Furrow.Engine;

/// <summary>What a grounded wheel touches and how its tyre is working (see <see cref="WheelCollider.GetGroundHit"/>).</summary>
public struct WheelHit
{
    /// <summary>World point where the tyre meets the ground.</summary>
    public Vector3 point;

    /// <summary>Ground normal at <see cref="point"/>.</summary>
    public Vector3 normal;

    /// <summary>Direction the tyre rolls (on the ground plane, steering included).</summary>
    public Vector3 forwardDir;

    /// <summary>The tyre's sideways direction (on the ground plane, to the right of <see cref="forwardDir"/>).</summary>
    public Vector3 sidewaysDir;

    /// <summary>Suspension force pressing the wheel on the ground (mass units x m/s²).</summary>
    public float force;

    /// <summary>Longitudinal slip ratio: positive while spinning under drive, negative while skidding under brake.</summary>
    public float forwardSlip;

    /// <summary>Slip angle in radians: positive when the contact patch slides to the right.</summary>
    public float sidewaysSlip;

    public Collider? collider;
}
