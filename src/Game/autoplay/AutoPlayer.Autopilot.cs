using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The driver on a harvester level: with the header running it drives straight onto field 0, and as soon as
/// the harvester offers the autopilot (the AUTO button shows) it presses that button as a player would and
/// leaves the field to the autopilot.
/// </summary>
public partial class AutoPlayer
{
    /// <summary>How far into field 0 the approach aims, metres past its near edge.</summary>
    public float approachDepth = 12f;

    private bool _handOver;
    private bool _pressed;

    /// <summary>True once the driver has pressed AUTO.</summary>
    public bool HandedOver => _pressed;

    /// <summary>Plans the approach: from the machine straight ahead onto field 0. False when there is no field 0.</summary>
    private bool StartHandOver(GameManager gm)
    {
        var area = gm.fieldManager is { } fm && fm.ActiveFields is { Length: > 0 } fields && fields[0] is { IsAlive: true } field
            ? field.GetComponentInChildren<CreateField>()?.transform
            : null;
        if (area is null)
        {
            Unsupported = "the level has no field to work";
            return false;
        }
        var position = _vehicle!.game_Object.transform.position;
        var centre = area.position;
        var half = area.lossyScale * 5f;
        // Onto the field's south edge at the machine's own line (kept half a header inside the sides).
        var x = Math.Clamp(position.X, centre.X - half.X + 3f, centre.X + half.X - 3f);
        _route.Clear();
        _inTurn.Clear();
        Add(new Vector3(x, 0f, centre.Z - half.Z + approachDepth), turn: false);
        _next = 0;
        _handOver = true;
        return true;
    }

    /// <summary>One fixed step of the hand-over; true when it has taken the step (the pursuit must not drive).</summary>
    private bool HandOverStep(IVehicleInput v)
    {
        if (!_handOver)
            return false;
        if (v.IsAIActive)
            return true;
        if (_pressed)
        {
            // The autopilot has finished (or was stopped): hold the machine where it is.
            v.throttleInput = 0f;
            v.steerInput = 0f;
            v.brakeInput = 1f;
            return true;
        }
        var auto = FindObjectOfType<AutopilotButton>();
        if (auto?.button is { } button && button.activeInHierarchy && button.GetComponent<Button>() is { } control)
        {
            control.onClick.Invoke();
            _pressed = true;
            return true;
        }
        return false;
    }
}
