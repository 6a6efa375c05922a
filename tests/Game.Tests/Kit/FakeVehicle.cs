using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Game.Tests;

/// <summary>
/// A stand-in drivable machine: it records the inputs written to it and reports the signed speed the test
/// (or a driver behaviour beside it) sets; it can also move itself along its forward axis every Update.
/// </summary>
public sealed class FakeVehicle : Behaviour, IVehicleInput
{
    public GameObject game_Object => gameObject;
    public float steerInput { get; set; }
    public float throttleInput { get; set; }
    public float brakeInput { get; set; }
    public float handbrakeInput { get; set; }
    public bool isFuelEnded { get; set; }
    public bool IsAIActive { get; set; }

    /// <summary>m/s, set by the test.</summary>
    public float speed { get; set; }

    public WheelCollider? wheelCollider => null;

    /// <summary>Moved along its forward axis by this many metres every Update (0: stands still).</summary>
    public float stepPerFrame;

    /// <summary>A fake vehicle alone on a new object.</summary>
    public static FakeVehicle On(string name = "Vehicle") => new GameObject(name).AddComponent<FakeVehicle>();

    /// <summary>A fake vehicle with a <see cref="vo_VehicleInput"/> on the same object, its target left empty.</summary>
    public static (FakeVehicle Vehicle, vo_VehicleInput Input) WithInput(string name = "Vehicle")
    {
        var vehicle = On(name);
        return (vehicle, vehicle.gameObject.AddComponent<vo_VehicleInput>());
    }

    protected override void Update()
    {
        if (stepPerFrame != 0f)
            transform.position += transform.forward * stepPerFrame;
    }
}
