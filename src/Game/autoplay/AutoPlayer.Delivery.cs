using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game;

/// <summary>
/// The driver's deliveries: with the loaded trailer on the hook it drives out of the trailer bay, along the
/// yard and through the west gate onto the barn road, and into the finish point at the barn door, slowly
/// enough on the bend that nothing slides off the bed (under 1 m/s² sideways).
/// </summary>
public partial class AutoPlayer
{
    /// <summary>Speed on the straights with a trailer, m/s.</summary>
    public float deliverySpeed = 4f;

    /// <summary>Speed through the bend out of the bay, m/s.</summary>
    public float deliveryTurnSpeed = 2.2f;

    private readonly List<Vector3> _delivery = new();
    private int _deliveryNext;
    private bool _delivering;

    /// <summary>True while the driver takes a hitched trailer to the finish point.</summary>
    public bool Delivering => _delivering;

    /// <summary>Starts the delivery once the level's trailer is hitched and the next checkpoint is the barn; false otherwise.</summary>
    private bool StartDelivery(IVehicleInput v)
    {
        var gm = GameManager.instance;
        if (gm is null || gm.kipper is null || _target is null || _target.GetComponent<vo_Kipper>() is null)
            return false;
        var t = v.game_Object.transform;
        var p = new Vector3(t.position.X, 0f, t.position.Z);
        var door = new Vector3(LevelTable.BarnDoor.X, 0f, LevelTable.BarnDoor.Z);
        _delivery.Clear();
        // Out of the bay northwards, a wide left bend onto the line of the barn road, then straight west
        // through the yard's west gate and on into the finish point, stopping short of the barn's wall.
        _delivery.Add(p + Flat(t.forward) * 4f);
        _delivery.Add(new Vector3(p.X - 2f, 0f, door.Z - 0.5f));
        _delivery.Add(new Vector3(p.X - 8f, 0f, door.Z));
        _delivery.Add(new Vector3(-20f, 0f, door.Z));
        _delivery.Add(new Vector3(door.X - 2.5f, 0f, door.Z));
        _deliveryNext = 0;
        _delivering = true;
        return true;
    }

    /// <summary>One fixed step of the delivery; false when the driver is not delivering.</summary>
    private bool DeliveryStep(IVehicleInput v)
    {
        if (!_delivering)
            return false;
        var t = v.game_Object.transform;
        var pos = new Vector3(t.position.X, 0f, t.position.Z);
        while (_deliveryNext < _delivery.Count - 1 && Vector3.Distance(pos, _delivery[_deliveryNext]) < 3f)
            _deliveryNext++;
        var last = _delivery[^1];
        if (_deliveryNext == _delivery.Count - 1 && (Vector3.Distance(pos, last) < 1.5f || Vector3.Dot(pos - last, Flat(t.forward)) > 0f))
        {
            Hold(v);
            return true;
        }
        var aim = _delivery[_deliveryNext];
        var local = t.InverseTransformDirection(aim - pos);
        v.steerInput = Math.Clamp(MathF.Atan2(local.X, local.Z) / 0.6f, -1f, 1f);
        var toEnd = Vector3.Distance(pos, last);
        var target = MathF.Abs(v.steerInput) > 0.25f || _deliveryNext <= 2 ? deliveryTurnSpeed : deliverySpeed;
        // Ease down to a walking pace over the last metres, braking gently so the load stays put.
        target = MathF.Min(target, MathF.Max(0.8f, toEnd * 0.35f));
        Cruise(v, target);
        return true;
    }
}
