using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A pedal in the cab that follows the machine's throttle or brake: it tips about its hinge (local x) by
/// <see cref="pressAngle"/> degrees at full input, so a foot pinned to it goes down with it. A throttle pedal
/// rocks back the other way when the machine is driven backwards (a hydrostatic drive's pedal).
/// </summary>
public class PedalPress : Behaviour
{
    public enum Kind
    {
        Throttle,
        Brake,
    }

    public Kind input;

    /// <summary>Tip at full input, degrees; positive pushes the toe down.</summary>
    public float pressAngle = 18f;

    private IVehicleInput? _vehicle;
    private Vector3 _rest;
    private float _applied = float.NaN;

    protected override void Start()
    {
        _vehicle = GetComponentInParent<IVehicleInput>();
        _rest = transform.localEulerAngles;
    }

    protected override void Update()
    {
        if (_vehicle is null || !_vehicle.game_Object.IsAlive)
            return;
        var amount = input == Kind.Throttle ? Math.Clamp(_vehicle.throttleInput, -1f, 1f) : Math.Clamp(_vehicle.brakeInput, 0f, 1f);
        if (amount == _applied)
            return;
        _applied = amount;
        transform.localRotation = Rotation.Euler(_rest.X + amount * pressAngle, _rest.Y, _rest.Z);
    }
}
