using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A machine's fuel tank, next to its vehicle component. The machine burns it at a fixed rate for every
/// second its throttle is applied (the vehicle runs <see cref="ReduceFuel"/> in each such fixed step, through
/// the machine's fuel slot); at zero the machine is dry: it has no drive until the tank is refilled at the
/// farm's fuel pump. Fuel units are the tank's own (100 = a full standard tank).
/// </summary>
public partial class FuelSystem : Behaviour
{
    /// <summary>The fuel in the tank now, units; designer-set to the level the machine starts with (clamped to <see cref="maxFuel"/>).</summary>
    public float startFuel = 100f;

    /// <summary>The tank's size, units.</summary>
    public float maxFuel = 100f;

    /// <summary>Units burned per second of throttle.</summary>
    public float fuelConsumptionRate;

    /// <summary>The tank has run dry; only a refill clears it.</summary>
    public bool IsFuelEnded;

    private IVehicleInput? controller;

    /// <summary>The fuel in the tank as a share of a full one, 0..1 (a dry tank reads 0).</summary>
    public float Share => maxFuel > 0f ? Math.Clamp(startFuel / maxFuel, 0f, 1f) : 0f;

    protected override void Start()
    {
        var tractor = GetComponent<TractorController>();
        if (tractor is not null)
        {
            tractor.FuelDelegate = ReduceFuel;
        }
        else
        {
            var harvester = GetComponent<HarvesterController>();
            if (harvester is not null)
                harvester.FuelDelegate = ReduceFuel;
        }
        if (startFuel > maxFuel)
            startFuel = maxFuel;
        controller = GetComponent<IVehicleInput>();
        CheckFuel();
    }

    /// <summary>One consumption step: the time step of the current update (the fixed step in a physics step) at the burn rate.</summary>
    public void ReduceFuel()
    {
        var before = startFuel;
        startFuel -= Time.deltaTime * fuelConsumptionRate;
        CheckFuel();
        if (!IsFuelEnded)
            WatchLevel(before);
    }

    /// <summary>Fills the tank completely and lets the machine drive again. Refuelling is free.</summary>
    public void BuyFuel()
    {
        controller ??= GetComponent<IVehicleInput>();
        if (controller is null)
        {
            Debug.LogError($"{name} (FuelSystem): no vehicle component on the machine to refuel");
            return;
        }
        var topped = IsFuelEnded || startFuel < maxFuel;
        IsFuelEnded = false;
        startFuel = maxFuel;
        controller.isFuelEnded = false;
        // A fill in progress at a pump is over.
        _pumpedAt = double.NaN;
        if (topped)
            Refilled();
    }

    /// <summary>
    /// The dry check: at zero or below the tank reads exactly 0 and the machine loses its drive. Once dry,
    /// further steps only take the level below zero, which the next refill overwrites.
    /// </summary>
    private void CheckFuel()
    {
        if (startFuel > 0f || IsFuelEnded)
            return;
        IsFuelEnded = true;
        startFuel = 0f;
        if (controller is not null)
            controller.isFuelEnded = true;
        RanDry();
    }
}
