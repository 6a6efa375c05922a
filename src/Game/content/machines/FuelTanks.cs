using Furrow.Engine;

namespace Furrow.Game.Content;

/// <summary>
/// The machines' fuel tanks: the same 100-unit tank on the tractor and the harvester, full at every level
/// start. A full tank lasts 300 s of throttle: the longest straight run through a level (the disk harrow on
/// level 16, about 210 s of throttle) ends with some 30 % left, while a slow day's work on a 360 s field level
/// has to stop at the pump once.
/// </summary>
internal static class FuelTanks
{
    /// <summary>Units in a full tank.</summary>
    public const float Capacity = 100f;

    /// <summary>Seconds of held throttle a full tank lasts.</summary>
    public const float ThrottleSeconds = 300f;

    /// <summary>Units burned per second of throttle.</summary>
    public const float Burn = Capacity / ThrottleSeconds;

    /// <summary>Gives a machine the tank its record names, full.</summary>
    public static FuelSystem Fit(GameObject root, MachineDesign design) => root.AddComponent<FuelSystem>(f =>
    {
        f.maxFuel = design.FuelCapacity;
        f.startFuel = design.FuelCapacity;
        f.fuelConsumptionRate = design.FuelCapacity / design.FuelThrottleSeconds;
    });
}
