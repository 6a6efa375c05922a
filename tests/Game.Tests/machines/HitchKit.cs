using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Tests.machines;

/// <summary>
/// A tractor level of the real gameplay scene with its checkpoint implement or trailer standing at its bay,
/// and a hand on the tractor's pedals and wheel (its own input component switched off).
/// </summary>
internal sealed class HitchKit : IDisposable
{
    private readonly GameplayFixture _f;

    public HitchKit(int level)
    {
        _f = new GameplayFixture(level, adverts: false);
        if (Gm.isLevelDescription)
            Gm.OnClickOK();
        Tractor = Gm.ActivePlayer!;
        var input = Tractor.game_Object.GetComponent<vo_VehicleInput>();
        if (input is not null)
            input.enabled = false;
        Implement = Gm.extraVehile ?? throw new InvalidOperationException("the level places no checkpoint vehicle");
        // Let the parked machine settle and be parked (kinematic, trigger armed).
        Run(3.5f);
    }

    public GameplayFixture F => _f;
    public GameManager Gm => _f.Gm;
    public IVehicleInput Tractor { get; }
    public GameObject Implement { get; }
    public TractorController Machine => Tractor.game_Object.GetComponent<TractorController>()!;
    public Rigidbody TractorBody => Tractor.game_Object.GetComponent<Rigidbody>()!;
    public IJointAble? Towed => Implement.GetComponent<IJointAble>();
    public FixedAttach? Mounted => Implement.GetComponent<FixedAttach>();
    public bool Hitched => Towed?.isAttached ?? Mounted!.isAttached;

    /// <summary>The implement's hitch point (drawbar eye or mount point), world.</summary>
    public Vector3 HitchPoint => (Towed?.attachmentPoint ?? Mounted!.attachmentPoint)!.position;

    /// <summary>The tractor's hook (the "Huk" trigger).</summary>
    public Collider Hook => Tractor.game_Object.GetComponentsInChildren<Collider>().Single(c => c.tag == "Huk");

    /// <summary>Where the implement's hitch point belongs on the tractor, world: the tow pin, or the hitch's mount.</summary>
    public Vector3 TowPin => AttachmentPoint.Collect(Hook)![Towed is not null ? 0 : 1].attamentPoint!.position;

    /// <summary>The notice panel's text while it is shown, else null.</summary>
    public string? Notice => Gm.Notificationpanel is { } p && p.activeSelf
        ? p.transform.GetChild(0).GetChild(1).GetComponent<Text>()!.text
        : null;

    public void Run(float seconds) => _f.Host.RunFor(seconds, 0.02f);

    /// <summary>Puts the tractor <paramref name="metres"/> in front of the implement's hitch, facing the way it faces, at rest.</summary>
    public void PlaceInFront(float metres, float sideways = 0f)
    {
        var it = Implement.transform;
        var at = HitchPoint + it.forward * metres + it.right * sideways;
        var t = Tractor.game_Object.transform;
        t.position = new Vector3(at.X, 0.02f, at.Z);
        t.rotation = Rotation.Euler(0f, it.eulerAngles.Y, 0f);
        TractorBody.velocity = Vector3.Zero;
        TractorBody.angularVelocity = Vector3.Zero;
        Physics.SyncTransforms();
        Run(0.5f);
    }

    /// <summary>Drives with fixed pedals and wheel for up to <paramref name="seconds"/>, or until <paramref name="until"/> holds.</summary>
    public bool Drive(float throttle, float steer, float seconds, Func<bool>? until = null)
    {
        for (var s = 0f; s < seconds; s += 0.02f)
        {
            Tractor.throttleInput = throttle;
            Tractor.steerInput = steer;
            Tractor.brakeInput = 0f;
            Tractor.handbrakeInput = 0f;
            _f.Host.Step(0.02f);
            if (until?.Invoke() == true)
                return true;
        }
        return until is null;
    }

    /// <summary>Holds a signed speed (m/s) with the wheel at <paramref name="steer"/> for up to <paramref name="seconds"/>, or until <paramref name="until"/>.</summary>
    public bool DriveAt(float speed, float steer, float seconds, Func<bool>? until = null)
    {
        for (var s = 0f; s < seconds; s += 0.02f)
        {
            var error = speed - Tractor.speed;
            var sign = MathF.Sign(speed);
            Tractor.steerInput = steer;
            Tractor.handbrakeInput = 0f;
            if (error * sign >= 0f)
            {
                Tractor.throttleInput = sign * Math.Clamp(0.25f + MathF.Abs(error) * 0.5f, 0f, 1f);
                Tractor.brakeInput = 0f;
            }
            else
            {
                Tractor.throttleInput = 0f;
                Tractor.brakeInput = Math.Clamp(MathF.Abs(error) * 0.4f, 0f, 1f);
            }
            _f.Host.Step(0.02f);
            if (until?.Invoke() == true)
                return true;
        }
        return until is null;
    }

    public void Stop(float seconds = 1.5f)
    {
        Tractor.throttleInput = 0f;
        Tractor.steerInput = 0f;
        Tractor.brakeInput = 1f;
        Run(seconds);
    }

    /// <summary>Backs the tractor into the implement from a few metres in front; true once hitched (bounded).</summary>
    public bool BackIn(float from = 5f, float sideways = 0f)
    {
        PlaceInFront(from, sideways);
        var ok = Drive(-0.4f, 0f, 15f, () => Hitched);
        Stop(0.5f);
        return ok;
    }

    public void Dispose() => _f.Dispose();
}
