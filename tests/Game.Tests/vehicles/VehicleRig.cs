using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.vehicles;

/// <summary>
/// One drivable machine from the real templates on a large static ground box (flat or tilted about x), on a
/// headless host that runs one fixed step per frame.
/// </summary>
public sealed class VehicleRig : MachineOnFlat
{
    public VehicleRig(int vehicleId, float slopeDegrees = 0f, float heading = 0f, Vector3? at = null, bool playerControls = false,
        Action<IPreferenceStore>? prefs = null)
        : base(vehicleId, slopeDegrees, heading, at, prefs: prefs)
    {
        Car = Machine.GetComponent<vo_VehicleController>()!;
        PlayerInput = Machine.GetComponent<vo_VehicleInput>()!;
        // The tests write the inputs themselves, as the autopilot does; the player's controls stay out of it.
        PlayerInput.enabled = playerControls;
    }

    public vo_VehicleController Car { get; }

    public vo_VehicleInput PlayerInput { get; }

    /// <summary>Speed of the body along its forward axis, m/s (what the vehicle should report).</summary>
    public float BodySpeed => Vector3.Dot(Body.velocity, Machine.transform.forward);

    public IEnumerable<WheelCollider> Wheels => Car.wheels.Select(w => w.collider!);

    public void Drive(float throttle = 0f, float brake = 0f, float handbrake = 0f, float steer = 0f)
    {
        Car.throttleInput = throttle;
        Car.brakeInput = brake;
        Car.handbrakeInput = handbrake;
        Car.steerInput = steer;
    }

    /// <summary>Lets the machine settle on its springs, then drives straight at full throttle until it is at its limit.</summary>
    public void ReachTopSpeed()
    {
        Seconds(0.5f);
        Drive(throttle: 1f);
        var limit = Car.maxSpeed * 0.97f;
        Host.WaitUntil($"{Machine.name} at {limit} m/s", () => Car.speed >= limit, 20f, Time.fixedDeltaTime, () => $"at {Car.speed} m/s");
    }
}
