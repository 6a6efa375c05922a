namespace Furrow.Game;

/// <summary>
/// The HUD's actions that a key or gamepad button can trigger as well as a click. The names are part of
/// the preference keys ("Key" + name) and shown to the player upper-cased, so do not rename them.
/// </summary>
public enum PlayerAction
{
    /// <summary>START / STOP: switch the machine's (or its implement's) work on or off.</summary>
    Work,

    /// <summary>VIEW: the next camera view.</summary>
    Camera,

    Horn,

    /// <summary>LIFT: raise or lower the tractor's hitch.</summary>
    Lift,

    /// <summary>DETACH: let go of what is hitched.</summary>
    Detach,

    /// <summary>RESET: put a stuck or tipped machine back on its wheels.</summary>
    Reset,

    /// <summary>SWITCH CONTROLS: the next on-screen control layout.</summary>
    SwitchControls,

    /// <summary>SEED: the next crop for the seeder (shown while a seeder is hitched).</summary>
    Seed,

    /// <summary>AUTO: hand the harvester to the field autopilot, or take it back (shown on a ripe field).</summary>
    Autopilot,
    /// <summary>LARGE MAP: the whole farm's map, or back to the corner map.</summary>
    Map,
}
