using Furrow.Engine;

namespace Furrow.Game;

/// <summary>What the tank tells the player: a warning when it runs low, a notice when it runs dry and when it is full again.</summary>
public partial class FuelSystem
{
    /// <summary>Share of a full tank at which the low-fuel warning shows (once per fall below it).</summary>
    public const float LowShare = 0.2f;

    public const string LowFuelMessage = "Fuel is low: fill up at the fuel pump in the farmyard.";
    public const string FuelEndedMessage = "Out of fuel! The machine has no drive until it is refuelled. OK: the farm tows it to the fuel pump.";
    public const string RefilledMessage = "Tank full: refuelled at the pump.";

    /// <summary>The tank is at or below <see cref="LowShare"/> and not dry: what the gauge warns of.</summary>
    public bool IsLow => !IsFuelEnded && startFuel <= maxFuel * LowShare;

    /// <summary>Warns once when a step takes the level from above the low mark to at or below it.</summary>
    private void WatchLevel(float before)
    {
        var mark = maxFuel * LowShare;
        if (before > mark && startFuel <= mark)
            Tell(LowFuelMessage);
    }

    private void RanDry() => Tell(FuelEndedMessage, TowToPump);

    private void Refilled() => Tell(RefilledMessage);

    /// <summary>Only the machine the player drives speaks; a parked one runs no steps anyway.</summary>
    private void Tell(string message, Action? action = null)
    {
        var gm = GameManager.instance;
        if (gm is null || !gm.IsAlive)
            return;
        var active = gm.ActivePlayer;
        if (active is null || active is EngineObject { IsAlive: false } || active.game_Object != gameObject)
            return;
        if (action is null)
            Notification.Note(message);
        else
            Notification.Note(message, action);
    }
}
