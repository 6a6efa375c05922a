using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Old;

/// <summary>
/// An older wheel visual kept for machines still built with it: it spins a wheel model from the engine wheel
/// collider on its own object, scaled by the speed of the drivable vehicle above it.
/// </summary>
public sealed class vo_WheelCollider : Behaviour
{
    private WheelCollider? col;

    /// <summary>The wheel model to turn.</summary>
    public Transform? Model;

    private Quaternion q = Quaternion.Identity;

    private vo_VehicleController? _vehicle;

    protected override void OnEnable()
    {
        col = GetComponent<WheelCollider>();
        _vehicle = GetComponentInParent<vo_VehicleController>(true);
    }

    protected override void FixedUpdate()
    {
        if (col is null)
            return;
        col.GetWorldPose(out _, out q);
        if (_vehicle is null || Model is null)
            return;
        // The model keeps its own yaw and roll; only its pitch follows the collider's, times the vehicle's speed.
        var own = Model.localEulerAngles;
        Model.localRotation = Rotation.Euler(q.ToEulerAngles().X * _vehicle.speed, own.Y, own.Z);
    }
}
