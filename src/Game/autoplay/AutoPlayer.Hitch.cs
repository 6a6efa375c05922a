using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The driver's hitching: on a tractor level it drives to the level's implement or trailer, lines up in front
/// of its hitch facing the way it faces, and backs the tractor's hook into it.
/// </summary>
public partial class AutoPlayer
{
    private enum HitchPhase
    {
        None,
        Approach,
        Settle,
        Reverse,
        Done,
    }

    /// <summary>Metres in front of the hitch where the tractor lines up before backing in.</summary>
    public float hitchStage = 13f;

    /// <summary>Speed while backing in, m/s.</summary>
    public float reverseSpeed = 1.2f;

    /// <summary>Attempts at backing in before the driver gives up.</summary>
    public int hitchAttempts = 3;

    private HitchPhase _hitch;
    private GameObject? _target;
    private readonly List<Vector3> _approach = new();
    private int _approachNext;
    private int _attempt;

    /// <summary>True once the driver's tractor has hitched the level's implement or trailer.</summary>
    public bool Hitched => _hitch == HitchPhase.Done;

    /// <summary>Starts the hitching run when the level's first checkpoint waits for a hitch; false otherwise.</summary>
    private bool StartHitching(GameManager gm)
    {
        var cp = gm.leveldata.CheckPoints;
        if (cp is not { Length: > 0 } || !cp[0].isPick || gm.extraVehile is null)
            return false;
        if (_vehicle!.game_Object.GetComponent<TractorController>() is null)
            return false;
        _target = gm.extraVehile;
        var input = _vehicle.game_Object.GetComponent<vo_VehicleInput>();
        if (input is not null)
            input.enabled = false;
        _attempt = 0;
        PlanApproach();
        return true;
    }

    private (Vector3 Point, Vector3 Forward)? TargetHitch()
    {
        if (_target is null || !Alive(_target))
            return null;
        var at = _target.GetComponent<IJointAble>()?.attachmentPoint ?? _target.GetComponent<FixedAttach>()?.attachmentPoint;
        if (at is null)
            return null;
        var f = _target.transform.forward;
        f = Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
        var p = at.position;
        return (new Vector3(p.X, 0f, p.Z), f);
    }

    private bool TargetHitched() =>
        _target is not null && Alive(_target)
        && ((_target.GetComponent<IJointAble>()?.isAttached ?? false) || (_target.GetComponent<FixedAttach>()?.isAttached ?? false));

    private void PlanApproach()
    {
        _approach.Clear();
        _approachNext = 0;
        if (TargetHitch() is not var (h, f))
            return;
        var t = _vehicle!.game_Object.transform;
        var p = t.position;
        _approach.Add(new Vector3(p.X, 0f, p.Z) + Flat(t.forward) * 3f);
        _approach.Add(h + f * (hitchStage - 4f));
        _approach.Add(h + f * hitchStage);
        _hitch = HitchPhase.Approach;
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    /// <summary>One fixed step of hitching; false when the driver is not hitching (anymore).</summary>
    private bool HitchStep(IVehicleInput v)
    {
        if (_hitch is HitchPhase.None)
            return false;
        if (_hitch is HitchPhase.Done)
            return !_fieldWork;
        if (TargetHitched())
        {
            _hitch = HitchPhase.Done;
            if (StartFieldWork(v))
                return false;
            if (StartDelivery(v))
                return true;
            // Hitched something the driver has no plan for: it stops honestly here and hands the tractor back
            // to the player's controls.
            v.throttleInput = v.steerInput = v.brakeInput = v.handbrakeInput = 0f;
            var input = v.game_Object.GetComponent<vo_VehicleInput>();
            if (input is not null)
                input.enabled = true;
            Unsupported = "the driver hitched something it has no plan for";
            Debug.LogWarning("autoplay: " + Unsupported);
            return true;
        }
        if (TargetHitch() is not var (h, f))
        {
            Unsupported = "the level's implement has no hitch point";
            return true;
        }
        var t = v.game_Object.transform;
        var pos = new Vector3(t.position.X, 0f, t.position.Z);
        switch (_hitch)
        {
            case HitchPhase.Approach:
                while (_approachNext < _approach.Count - 1 && Vector3.Distance(pos, _approach[_approachNext]) < 3f)
                    _approachNext++;
                var last = _approach[^1];
                if (Vector3.Dot(pos - last, f) > -0.8f || Vector3.Distance(pos, last) < 1f)
                {
                    _hitch = HitchPhase.Settle;
                    Hold(v);
                    return true;
                }
                var aim = _approach[_approachNext];
                var local = t.InverseTransformDirection(aim - pos);
                v.steerInput = Math.Clamp(MathF.Atan2(local.X, local.Z) / 0.6f, -1f, 1f);
                Cruise(v, 2.5f);
                return true;
            case HitchPhase.Settle:
                Hold(v);
                if (MathF.Abs(v.speed) < 0.05f)
                {
                    _hitch = HitchPhase.Reverse;
                    v.handbrakeInput = 0f;
                }
                return true;
            case HitchPhase.Reverse:
                // Pure pursuit backwards: the rear axle aims at a point on the hitch line behind it.
                var axle = pos - Flat(t.forward) * 0.9f;
                var along = Vector3.Dot(axle - h, f);
                var lateral = Vector3.Dot(axle - h, new Vector3(f.Z, 0f, -f.X));
                if (along < 0.5f || (along < 4f && MathF.Abs(lateral) > 1f))
                {
                    // Missed it: pull forward to the stage and try again.
                    if (++_attempt >= hitchAttempts)
                    {
                        Unsupported = "the driver could not back into the hitch";
                        Hold(v);
                        return true;
                    }
                    PlanApproach();
                    _approach.RemoveAt(0);
                    return true;
                }
                var target = h + f * MathF.Max(0f, along - 3f);
                var back = t.InverseTransformDirection(target - axle);
                v.steerInput = Math.Clamp(MathF.Atan2(back.X, -back.Z) / 0.6f, -1f, 1f);
                Cruise(v, -reverseSpeed);
                return true;
        }
        return true;
    }

    /// <summary>Throttle and brake towards a signed target speed (m/s).</summary>
    private static void Cruise(IVehicleInput v, float target)
    {
        var error = target - v.speed;
        v.handbrakeInput = 0f;
        var sign = MathF.Sign(target);
        if (error * sign >= 0f)
        {
            v.throttleInput = sign * Math.Clamp(0.25f + MathF.Abs(error) * 0.5f, 0f, 1f);
            v.brakeInput = 0f;
        }
        else
        {
            v.throttleInput = 0f;
            v.brakeInput = Math.Clamp(MathF.Abs(error) * 0.4f, 0f, 1f);
        }
    }

    private static void Hold(IVehicleInput v)
    {
        v.throttleInput = 0f;
        v.steerInput = 0f;
        v.brakeInput = 1f;
        v.handbrakeInput = 1f;
    }
}
