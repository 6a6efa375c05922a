using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A fuel pump's standing place: a trigger volume that fills the tank of a machine standing still in it at
/// <see cref="refillRate"/>, until the tank is full. Driving through does nothing.
/// </summary>
public class FuelPump : Behaviour
{
    /// <summary>Units per second poured into a standing machine's tank (a dry 100-unit tank is full in 5 s).</summary>
    public float refillRate = 20f;

    /// <summary>A machine slower than this (m/s, either way) counts as standing at the pump.</summary>
    public float standingSpeed = 0.5f;

    // Tanks inside the volume, with the number of their colliders in it (a machine has several).
    private readonly Dictionary<FuelSystem, int> _inside = new();

    /// <summary>How many machines are in the volume now.</summary>
    public int MachinesInside => _inside.Count;

    protected override void OnTriggerEnter(Collider other)
    {
        var tank = other.GetComponentInParent<FuelSystem>();
        if (tank is null)
            return;
        _inside.TryGetValue(tank, out var n);
        _inside[tank] = n + 1;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var tank = other.GetComponentInParent<FuelSystem>();
        if (tank is null || !_inside.TryGetValue(tank, out var n))
            return;
        if (n <= 1)
            _inside.Remove(tank);
        else
            _inside[tank] = n - 1;
    }

    protected override void FixedUpdate()
    {
        if (_inside.Count == 0)
            return;
        FuelSystem? gone = null;
        foreach (var (tank, _) in _inside)
        {
            if (!tank.IsAlive)
            {
                gone = tank;
                continue;
            }
            var vehicle = tank.GetComponent<IVehicleInput>();
            if (vehicle is null || MathF.Abs(vehicle.speed) >= standingSpeed)
                continue;
            tank.Pump(refillRate * Time.deltaTime);
        }
        if (gone is not null)
            _inside.Remove(gone);
    }
}
