using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A machine that runs dry far from the pump cannot get there by itself: the dry notice offers a tow, which
/// sets it down at rest on the nearest pump's standing place (whatever it tows comes along), where it fills up.
/// </summary>
public partial class FuelSystem
{
    public const string TowedMessage = "Towed to the fuel pump: wait here until the tank is full.";

    /// <summary>Height above the pump's floor the machine is set down at, m (it settles onto its springs).</summary>
    private const float TowDrop = 0.1f;

    /// <summary>
    /// Tows a dry machine to the nearest fuel pump, facing the way the pump's place runs. A machine refuelled in
    /// the meantime (it ran dry at the pump) stays where it is, as does one with no pump on the farm.
    /// </summary>
    public void TowToPump()
    {
        if (!IsFuelEnded)
            return;
        var machine = transform;
        FuelPump? nearest = null;
        var best = float.MaxValue;
        foreach (var pump in FindObjectsOfType<FuelPump>())
        {
            var d = Vector3.DistanceSquared(pump.transform.position, machine.position);
            if (d < best)
            {
                best = d;
                nearest = pump;
            }
        }
        if (nearest is null)
            return;
        var place = nearest.transform;
        var position = place.position + new Vector3(0f, TowDrop, 0f);
        var rotation = place.rotation;
        machine.SetPositionAndRotation(position, rotation);
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.position = position;
            body.rotation = rotation;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.WakeUp();
        }
        if (controller is not null)
        {
            controller.throttleInput = 0f;
            controller.brakeInput = 0f;
            controller.steerInput = 0f;
        }
        HitchRules.VehicleMoved(gameObject);
        Tell(TowedMessage);
    }
}
