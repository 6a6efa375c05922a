using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// What the rest of the game may read and write of a drivable machine. Inputs are clamped by the
/// vehicle every fixed step; <see cref="speed"/> is signed along the machine's forward axis (m/s).
/// </summary>
public interface IVehicleInput
{
    /// <summary>The machine's root object (the one carrying the vehicle component).</summary>
    GameObject game_Object { get; }

    /// <summary>-1..1, positive steers right.</summary>
    float steerInput { get; set; }

    /// <summary>-1..1, positive drives forward.</summary>
    float throttleInput { get; set; }

    /// <summary>0..1.</summary>
    float brakeInput { get; set; }

    /// <summary>0..1.</summary>
    float handbrakeInput { get; set; }

    /// <summary>Out of fuel: while true the engine gives no drive; brakes, steering and <see cref="speed"/> still work.</summary>
    bool isFuelEnded { get; set; }

    /// <summary>A flag for others (set while the autopilot drives); the vehicle ignores it.</summary>
    bool IsAIActive { get; set; }

    /// <summary>Signed speed along the vehicle's forward axis, m/s, relative to the body it stands on.</summary>
    float speed { get; }

    /// <summary>The engine wheel of the first wheel.</summary>
    WheelCollider? wheelCollider { get; }
}
