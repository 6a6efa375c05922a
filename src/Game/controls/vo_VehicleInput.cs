using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Turns the player's control axes into the inputs of a drivable vehicle, every fixed step. One axis
/// carries both throttle and brake: against the direction of travel it brakes, at a standstill it
/// drives that way.
/// </summary>
public class vo_VehicleInput : Behaviour
{
    /// <summary>Speed (m/s) and axis level above which the vehicle counts as moving or the pedal as pressed.</summary>
    public const float Threshold = 0.1f;

    /// <summary>The vehicle driven; left empty, the one on this object is taken when enabled.</summary>
    public IVehicleInput? target;

    /// <summary>Steering axis of the <see cref="InputController"/>, -1..1 (positive: right).</summary>
    public string steerAxis = "Horizontal";

    /// <summary>Throttle-and-brake axis of the <see cref="InputController"/>, -1..1 (positive: forward).</summary>
    public string throttleAndBrakeAxis = "Vertical";

    /// <summary>Handbrake axis of the engine's standard input (Space or gamepad A), 0..1.</summary>
    public string handbrakeAxis = "Jump";

    protected override void OnEnable()
    {
        if (!IsLive(target))
            target = GetComponent<IVehicleInput>();
    }

    protected override void FixedUpdate()
    {
        if (!IsLive(target))
            target = GetComponent<IVehicleInput>();
        var vehicle = target;
        // While the autopilot drives, its inputs are the ones the vehicle must consume.
        if (vehicle is null || !IsLive(vehicle) || vehicle.IsAIActive)
            return;
        Map(InputController.AxisInput(steerAxis), InputController.AxisInput(throttleAndBrakeAxis), Input.GetAxis(handbrakeAxis),
            vehicle.speed, out var steer, out var throttle, out var brake, out var handbrake);
        vehicle.steerInput = steer;
        vehicle.throttleInput = throttle;
        vehicle.brakeInput = brake;
        vehicle.handbrakeInput = handbrake;
    }

    /// <summary>The vehicle inputs for the axis readings at signed speed <paramref name="speed"/> (m/s).</summary>
    public static void Map(float steerAxisValue, float throttleAxisValue, float handbrakeAxisValue, float speed,
        out float steer, out float throttle, out float brake, out float handbrake)
    {
        steer = Mathf.Clamp(steerAxisValue, -1f, 1f);
        var forward = Mathf.Clamp(throttleAxisValue, 0f, 1f);
        var reverse = Mathf.Clamp(-throttleAxisValue, 0f, 1f);
        handbrake = Mathf.Clamp(handbrakeAxisValue, 0f, 1f);
        if (speed > Threshold)
        {
            throttle = forward;
            brake = reverse;
        }
        else if (reverse > Threshold)
        {
            throttle = -reverse;
            brake = 0f;
        }
        else if (forward > Threshold && speed < -Threshold)
        {
            // Stop a backwards roll before driving forward.
            throttle = 0f;
            brake = forward;
        }
        else if (forward > Threshold)
        {
            throttle = forward;
            brake = 0f;
        }
        else
        {
            throttle = 0f;
            brake = 0f;
        }
    }

    private static bool IsLive(IVehicleInput? vehicle) => vehicle is not null && vehicle is not EngineObject { IsAlive: false };
}
