using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The driver's tractor field work: once the level's implement is hitched and the field is the next goal, it
/// lowers the hitch if raised, switches the work on and covers field 0 lane by lane, the lanes as far apart as
/// the implement works wide, turning on the headlands.
/// </summary>
public partial class AutoPlayer
{
    /// <summary>Cruising speed along a lane with an implement at work, m/s (18 km/h; the harrow caps it lower).</summary>
    public float workSpeed = 5f;

    /// <summary>Speed through the end turns with an implement, m/s.</summary>
    public float workTurnSpeed = 2.2f;

    private bool _fieldWork;

    /// <summary>True while the driver works the field with a hitched implement.</summary>
    public bool FieldWorking => _fieldWork;

    /// <summary>Starts the field work after hitching, when the level's next goal is the field; false otherwise.</summary>
    private bool StartFieldWork(IVehicleInput v)
    {
        var gm = GameManager.instance;
        if (gm is null || _target is null || !Alive(_target) || ImplementWidth(_target) <= 0f)
            return false;
        var cp = gm.leveldata.CheckPoints;
        if (cp is not { Length: > 0 } || cp.Any(c => c.isfinishPointActive))
            return false;
        if (!BuildRoute())
            return false;
        var tractor = v.game_Object.GetComponent<TractorController>();
        if (tractor is { IsLifted: true })
            tractor.LiftingCultivator();
        gm.CheckDelegateValues();
        gm.StartStopMachine();
        laneSpeed = workSpeed;
        // Slower through the end turns than a harvester: the tractor steers tighter, and a towed machine
        // drags it wide at speed.
        turnSpeed = workTurnSpeed;
        _fieldWork = true;
        return true;
    }

    /// <summary>Working width of the machine's cutting header or hitched implement, metres; 0 without one.</summary>
    private float WorkWidth(GameObject machine)
    {
        if (machine.transform.Find("Header/Receiver")?.GetComponent<BoxCollider>() is { } cut)
            return cut.size.X;
        return _target is not null && Alive(_target) ? ImplementWidth(_target) : 0f;
    }

    /// <summary>The strip an implement works, from its work volume (a hair wider than the volume itself).</summary>
    private static float ImplementWidth(GameObject implement) =>
        implement.transform.Find("WorkVolume")?.GetComponent<BoxCollider>() is { } box ? box.size.X + 0.2f : 0f;

    /// <summary>
    /// How near a waypoint counts as reached, metres: a tractor with an implement on tow turns wider than a
    /// harvester, so it takes the turn points of the end turns from further off instead of circling them.
    /// </summary>
    private float ReachRadius(int waypoint)
    {
        var reach = MathF.Max(2.5f, lookAhead * 0.6f);
        return _fieldWork && _inTurn[waypoint] ? MathF.Max(reach, turnReach) : reach;
    }

    /// <summary>Reach of an end turn's waypoints during tractor field work, metres.</summary>
    public float turnReach = 5f;
}
