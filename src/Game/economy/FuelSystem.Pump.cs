using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Filling the tank at a pump, a little each step, rather than all at once.</summary>
public partial class FuelSystem
{
    /// <summary>A pump starts a fill only below this share of a full tank, so a tank just topped up is not filled again for a few drops.</summary>
    public const float TopUpShare = 0.98f;

    // The fixed time of the last step a pump poured into this tank (NaN: never).
    private double _pumpedAt = double.NaN;

    /// <summary>A pump poured fuel in during the last fixed step: the gauge shows the fill.</summary>
    public bool IsRefuelling => !double.IsNaN(_pumpedAt) && Time.timeAsDouble - _pumpedAt <= Time.fixedDeltaTime * 1.5f;

    /// <summary>
    /// Pours <paramref name="amount"/> units in. A dry tank stays dry (no drive) until it is full; the step that
    /// fills it refills it properly (<see cref="BuyFuel"/>), which lets the machine drive again. Returns whether
    /// the tank is full now.
    /// </summary>
    public bool Pump(float amount)
    {
        if (!IsFuelEnded && !IsRefuelling && startFuel >= maxFuel * TopUpShare)
            return startFuel >= maxFuel;
        _pumpedAt = Time.timeAsDouble;
        var level = MathF.Max(startFuel, 0f) + MathF.Max(amount, 0f);
        if (level < maxFuel)
        {
            startFuel = level;
            return false;
        }
        BuyFuel();
        return true;
    }
}
