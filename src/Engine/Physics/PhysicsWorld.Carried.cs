using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

internal sealed partial class PhysicsWorld
{
    // A body that does not move by itself (kinematic, or every axis frozen) below a body that physics moves
    // rides along: its transform follows the parent's like any child's, and after the parent is written back
    // each step the body is put where its transform now is. A kinematic rider also takes the parent's
    // velocity at its place for the next step, so what it pushes (and what it touches) sees it move. Only
    // bodies with a body above them are looked at, and only when their transform changed or they still ride.

    private bool _nestingDirty;

    /// <summary>After bodies were added, removed or moved in the hierarchy, finds each one's carrier again.</summary>
    private void RefreshNesting()
    {
        if (!_nestingDirty)
            return;
        _nestingDirty = false;
        for (var i = 0; i < _bodies.Count; i++)
            _bodies[i].Carrier = FindCarrier(_bodies[i]);
    }

    private PhysicsHome? FindCarrier(PhysicsHome home)
    {
        for (var t = home.Transform.parent; t is not null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { Home: { } h } && h.World == this && h != home)
                    return h;
            }
        }
        return null;
    }

    /// <summary>Puts a carried body where its transform is now and gives a kinematic one its carrier's motion.</summary>
    private void Ride(PhysicsHome home, RigidBody body)
    {
        var t = home.Transform;
        var moved = t.Version != home.SyncedVersion;
        if (!moved && !home.Riding)
            return;
        if (moved)
        {
            home.SyncedVersion = t.Version;
            var rot = t.rotation;
            var pos = (t.position + Vector3.Transform(home.FrameOffset, rot)).ToJ();
            var ori = rot.ToJ();
            body.Position = pos;
            body.Orientation = ori;
            MarkMovedIfChanged(home, in pos, in ori);
            UpdateTriggerPoses(home);
        }
        else
        {
            // It moved with its velocity in the last step while its transform stayed: back to the transform.
            var rot = t.rotation;
            body.Position = (t.position + Vector3.Transform(home.FrameOffset, rot)).ToJ();
            body.Orientation = rot.ToJ();
        }

        // The motion it rides with: bodies riding on this one take it in turn.
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        if (moved && home.Carrier is { Body: { IsValid: true } carrier } c)
        {
            w = c.StepAngularVelocity;
            v = c.StepVelocity + Vector3.Cross(w, body.Position.ToN() - carrier.Position.ToN());
        }
        home.StepVelocity = v;
        home.StepAngularVelocity = w;
        if (!home.Rb!.isKinematic)
            return;
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        home.Riding = v != Vector3.Zero || w != Vector3.Zero;
        if (home.Riding && !body.IsActive)
            body.SetActivationState(true);
    }
}
