using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Putting a stuck or tipped machine back on its wheels.</summary>
public partial class GameManager
{
    /// <summary>An upright machine faster than this (m/s) is being driven and is not reset.</summary>
    public const float ResetMovingSpeed = 1f;

    /// <summary>Tilt (degrees from upright) beyond which a machine counts as tipped.</summary>
    public const float ResetTippedAngle = 35f;

    /// <summary>How high above the ground the machine is set down, m (it settles onto its springs).</summary>
    public const float ResetDrop = 0.05f;

    public const string ResetDoneMessage = "Machine reset: back on the nearest track.";
    public const string ResetRefusedMessage = "RESET is for a stuck or tipped machine: stop first.";

    /// <summary>
    /// Puts the active machine back upright on the nearest track, at rest, with a short notice. Bound to the
    /// HUD's RESET button and the reset key. The machine goes to the track point nearest to where it is
    /// (never further), facing along the track the way it was heading; a machine standing on its wheels and
    /// driving along is left alone, with a notice saying why.
    /// </summary>
    public void ResetMachine()
    {
        var vehicle = ActivePlayer;
        if (vehicle is null || !Alive(vehicle.game_Object))
            return;
        var machine = vehicle.game_Object.transform;
        var body = vehicle.game_Object.GetComponent<Rigidbody>();
        var upright = Vector3.Dot(machine.up, Vector3.UnitY) > MathF.Cos(ResetTippedAngle * MathF.PI / 180f);
        var moving = MathF.Abs(vehicle.speed) > ResetMovingSpeed || (body is not null && body.velocity.Length() > ResetMovingSpeed);
        if (upright && moving)
        {
            Notification.Note(ResetRefusedMessage);
            return;
        }

        var at = new Vector2(machine.position.X, machine.position.Z);
        var forward = new Vector2(machine.forward.X, machine.forward.Z);
        if (forward.LengthSquared() < 1e-4f)
            forward = new Vector2(machine.up.X, machine.up.Z);
        forward = forward.LengthSquared() < 1e-4f ? Vector2.UnitY : Vector2.Normalize(forward);
        var point = at;
        var along = forward;
        var tracks = FindObjectOfType<ResetTracks>();
        tracks?.Nearest(at, forward, out point, out along);

        var position = new Vector3(point.X, GroundUnder(point, vehicle.game_Object) + ResetDrop, point.Y);
        var rotation = Rotation.Euler(0f, MathF.Atan2(along.X, along.Y) * 180f / MathF.PI, 0f);
        vehicle.throttleInput = 0f;
        vehicle.brakeInput = 0f;
        vehicle.steerInput = 0f;
        machine.SetPositionAndRotation(position, rotation);
        if (body is not null)
        {
            body.position = position;
            body.rotation = rotation;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            body.WakeUp();
        }
        HitchRules.VehicleMoved(vehicle.game_Object);
        Notification.Note(ResetDoneMessage);
    }

    /// <summary>Height of the solid ground under a point (the machine itself and trigger volumes ignored), 0 if none.</summary>
    private static float GroundUnder(Vector2 point, GameObject machine)
    {
        var hits = Physics.RaycastAll(new Vector3(point.X, 60f, point.Y), -Vector3.UnitY, 120f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        foreach (var hit in hits)
        {
            if (hit.collider is null || hit.collider.transform.IsChildOf(machine.transform))
                continue;
            return hit.point.Y;
        }
        return 0f;
    }
}
