/*
 * Advances the simulation by one fixed step and keeps scene transforms and Jitter bodies in
 * agreement. Moved transforms go into the bodies first, then forces, wheels and joints act, the
 * solver runs, and the new poses are written back before triggers, contacts and events are
 * handled. Version numbers tell the two directions apart: a transform whose version differs from
 * the SyncedVersion of its home was moved from outside and is pushed. Flags on the home, such as
 * KinematicMoving and WakeRequested, carry facts from the force phase across the solver to the
 * pull phase.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>One fixed step: push moved transforms, apply forces and wheels, solve, pull poses, report contacts.</summary>
    public void Step(float dt)
    {
        // Written as a negated test so that a NaN step is refused along with zero and negative
        // ones.
        if (_disposed || !(dt > 0f))
            return;
        var t0 = Stopwatch.GetTimestamp();
        Flush();
        ApplySolverSettings();
        DropFilteredContacts();
        RefreshMaterials();
        PushTransforms();
        // PushTransforms queues rebuilds for colliders whose scale changed; this second flush
        // applies them before the solver runs.
        Flush();
        var t1 = Stopwatch.GetTimestamp();
        ApplyForces(dt);
        StepWheels(dt);
        PrepareJoints();
        var t2 = Stopwatch.GetTimestamp();
        try
        {
            World.Step(dt, Settings.MultiThreaded);
        }
        catch (Exception e)
        {
            // A solver failure must not stop the frame loop; say so once per world.
            if (!_reportedSolverFailure)
            {
                _reportedSolverFailure = true;
                Debug.LogError($"physics: the step of scene \"{Scene.name}\" failed: {e}");
            }
        }
        var t3 = Stopwatch.GetTimestamp();
        // Must come before PullTransforms: it clears KinematicMoving on a driven body that was put
        // to sleep, which PullTransforms would otherwise take as moved and bring to rest.
        RewakePushedBodies();
        PullTransforms();
        CheckJoints(dt);
        var t4 = Stopwatch.GetTimestamp();
        UpdateTriggerPairs();
        var t5 = Stopwatch.GetTimestamp();
        UpdateCollisionPairs();
        var t6 = Stopwatch.GetTimestamp();
        // Events go out last, when poses are written back and both kinds of pairs are up to date.
        DeliverEvents();
        var t7 = Stopwatch.GetTimestamp();
        // The order must match PhaseNames. Wheels and joint preparation count as forces, and joint
        // break checks as pull.
        PhaseTicks[0] = t1 - t0;
        PhaseTicks[1] = t2 - t1;
        PhaseTicks[2] = t3 - t2;
        PhaseTicks[3] = t4 - t3;
        PhaseTicks[4] = t5 - t4;
        PhaseTicks[5] = t6 - t5;
        PhaseTicks[6] = t7 - t6;
    }

    /// <summary>Names of the step's phases, in the order of <see cref="PhaseTicks"/>.</summary>
    internal static readonly string[] PhaseNames = { "sync", "forces", "solver", "pull", "triggers", "contacts", "events" };

    /// <summary>Stopwatch ticks each phase of the last step took (for the benchmark).</summary>
    internal readonly long[] PhaseTicks = new long[7];

    internal int TriggerPairCount => _triggerPairs.Count;

    private bool _reportedSolverFailure;

    /// <summary>Brings the world up to date with transforms moved by scripts (also used before queries).</summary>
    internal void SyncTransforms()
    {
        if (_disposed)
            return;
        Flush();
        PushTransforms();
        Flush();
    }

    private void PushTransforms()
    {
        for (var i = 0; i < _statics.Count; i++)
        {
            var home = _statics[i];
            var t = home.Transform;
            var v = t.Version;
            if (v == home.SyncedVersion)
                continue;
            home.SyncedVersion = v;
            MarkMoved(home);
            var scale = t.lossyScale;
            // A new scale changes the shapes themselves, so the colliders are queued for a rebuild
            // instead of only being moved.
            if (scale != home.SyncedScale)
            {
                home.SyncedScale = scale;
                RebuildAll(home);
                continue;
            }
            if (home.Body is { } b)
            {
                b.Position = t.position.ToJ();
                b.Orientation = t.rotation.ToJ();
            }
            UpdateTriggerPoses(home);
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var home = _bodies[i];
            var t = home.Transform;
            // PullTransforms records the version after its own write, so a difference means
            // someone else moved the transform: pulled at version 7 and then set by a script, it
            // reads 8 and the body is teleported.
            if (t.Version != home.SyncedVersion)
                Teleport(home);
            if (home.ChildColliders > 0)
                SyncChildColliders(home);
        }
    }

    /// <summary>A script set the transform of a body: move the body there, keeping its velocity.</summary>
    private void Teleport(PhysicsHome home)
    {
        var t = home.Transform;
        var body = home.Body;
        home.SyncedVersion = t.Version;
        var scale = t.lossyScale;
        if (scale != home.SyncedScale)
        {
            home.SyncedScale = scale;
            RebuildAll(home);
        }
        if (body is null || !body.IsValid)
            return;
        var rot = t.rotation;
        var pos = t.position;
        // The body sits at FrameOffset from the transform's origin, turned with it. With an offset
        // of (0, 0.5, 0) and no rotation, a transform at height 2 puts the body at 2.5;
        // PullTransforms subtracts the same offset on the way back.
        body.Position = (pos + Vector3.Transform(home.FrameOffset, rot)).ToJ();
        body.Orientation = rot.ToJ();
        MarkMoved(home);
        var rb = home.Rb!;
        // Only a move to above the floor ends parking. Clearing FloorReported lets a later fall be
        // logged again, and here the velocity is reset rather than kept.
        if (rb.Parked && pos.Y > Settings.WorldFloorY)
        {
            rb.Parked = false;
            rb.FloorReported = false;
            rb.ApplyMotionType(resetVelocity: true);
        }
        UpdateTriggerPoses(home);
    }

    /// <summary>Moves the body at once to its transform (a script set <see cref="Rigidbody.position"/>).</summary>
    internal void TeleportNow(PhysicsHome home)
    {
        // Queued changes go first, so the move is made on the body as they leave it.
        Flush();
        Teleport(home);
    }

    private void RebuildAll(PhysicsHome home)
    {
        // Loops over a copy, so the enumeration survives a change to the home's collider list.
        foreach (var c in home.Colliders.ToArray())
        {
            c.ShapeDirty = true;
            Enqueue(c);
        }
    }

    /// <summary>Colliders on child objects that moved relative to their body (an animated part).</summary>
    private void SyncChildColliders(PhysicsHome home)
    {
        var changed = false;
        foreach (var c in home.Colliders)
        {
            // A collider on the body's own object moves with the body and has no relative motion
            // to follow.
            if (c.gameObject == home.Object)
                continue;
            var ct = c.transform;
            if (ct.Version == c.SyncedVersion)
                continue;
            var oldPos = c.RelPosition;
            var oldRot = c.RelRotation;
            var scale = Vector3.Abs(ct.lossyScale);
            if (c.HasShape && scale != c.BuiltScale)
            {
                c.ShapeDirty = true;
                Enqueue(c);
                continue;
            }
            ComputeRelativePose(c, home);
            // The child's version can change without any motion relative to the body, for example
            // when the whole hierarchy moved; then nothing needs placing.
            if (oldPos == c.RelPosition && oldRot == c.RelRotation)
                continue;
            var m = JitterConvert.ToMatrix(c.RelRotation);
            // Shape positions are measured from the body's frame, not the transform's origin,
            // hence the offset is taken off.
            var tr = (c.RelPosition - home.FrameOffset).ToJ();
            if (c.Solid is { Count: 1 })
            {
                PlaceSolid(c, home);
                changed = true;
            }
            if (c.Proxy is { } p)
            {
                p.Shape.Translation = tr;
                p.Shape.Transformation = m;
                home.GetFramePose(out var pos, out var ori);
                p.SetPose(in pos, in ori);
                TriggerTree.Update(p);
            }
            MarkMoved(home);
        }
        // Done once after the loop however many parts moved, and only for solids, since moved
        // triggers leave the flag unset.
        if (changed)
            MarkMassDirty(home);
    }

    private void ApplyForces(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var home = _bodies[i];
            var rb = home.Rb!;
            var body = home.Body;
            if (body is null || !body.IsValid)
                continue;
            rb.RefreshDamping(dt);
            if (rb.isKinematic || rb.Parked)
            {
                // Forces on a kinematic or parked body are thrown away, so they cannot build up
                // and act all at once when it becomes dynamic.
                rb.PendingForce = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
                if (rb.HasMovePosition || rb.HasMoveRotation)
                    DriveKinematic(home, rb, body, dt);
            }
            else
            {
                if (rb.PendingForce != Vector3.Zero)
                {
                    // A force acts for the whole step as one impulse: 100 over a step of 0.02
                    // gives 2.
                    var j = (rb.PendingForce * dt).ToJ();
                    body.ApplyImpulse(in j, true);
                    body.SetActivationState(true);
                }
                if (rb.PendingTorque != Vector3.Zero || rb.PendingAngularAcceleration != Vector3.Zero)
                {
                    // Torque goes through the world inverse inertia, so heavy or long bodies turn
                    // less; the angular acceleration is added directly and ignores inertia.
                    var dw = Rigidbody.WorldInverseInertia(body).Transform(rb.PendingTorque * dt) + rb.PendingAngularAcceleration * dt;
                    body.AngularVelocity = (body.AngularVelocity.ToN() + dw).ToJ();
                    body.SetActivationState(true);
                    home.WakeRequested = true;
                }
                rb.PendingForce = rb.PendingTorque = rb.PendingAngularAcceleration = Vector3.Zero;
            }
            // Taken after pending forces but before wheels, joints and the solver change anything.
            home.PreVelocity = body.Velocity.ToN();
            home.PreAngularVelocity = body.AngularVelocity.ToN();
            home.PreCenter = body.Position.ToN();
        }
    }

    /// <summary>Gives a kinematic body the velocities that carry it to its move targets within this step.</summary>
    private static void DriveKinematic(PhysicsHome home, Rigidbody rb, RigidBody body, float dt)
    {
        var current = body.Orientation.ToN();
        // A missing target falls back to the current pose. With only a rotation target the
        // transform's origin stays put, so the body's centre swings around it when FrameOffset is
        // not zero.
        var targetRot = rb.HasMoveRotation ? rb.MoveRotationTarget : current;
        var targetOrigin = rb.HasMovePosition
            ? rb.MovePositionTarget
            : body.Position.ToN() - Vector3.Transform(home.FrameOffset, current);
        var targetCenter = targetOrigin + Vector3.Transform(home.FrameOffset, targetRot);
        // The velocity covers the full distance in one step: 0.1 m in 0.02 s gives 5 m/s.
        body.Velocity = ((targetCenter - body.Position.ToN()) / dt).ToJ();
        var w = Vector3.Zero;
        if (rb.HasMoveRotation)
        {
            var dq = Quaternion.Normalize(targetRot * Quaternion.Inverse(current));
            // A quaternion and its negative are the same rotation; a positive W picks the shorter
            // way round. A turn of 270 degrees has W of about -0.71, and negated it becomes 90
            // degrees the other way.
            if (dq.W < 0f)
                dq = -dq;
            var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
            // Dividing by sinHalf gives the unit axis, so a turn too small to have a clear axis
            // leaves the angular velocity at zero.
            if (sinHalf > 1e-7f)
            {
                var angle = 2f * MathF.Atan2(sinHalf, dq.W);
                w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
            }
        }
        body.AngularVelocity = w.ToJ();
        body.SetActivationState(true);
        // Makes PullTransforms write the pose back even if the body is not active, and then stop
        // it, so it does not coast past its target.
        home.KinematicMoving = true;
        home.WakeRequested = true;
        // Remembered until the step has moved the body (see RewakePushedBodies).
        rb.DroveMovePosition = rb.HasMovePosition;
        rb.DroveMoveRotation = rb.HasMoveRotation;
        // Each target is used once; without a new one the body is not driven on the next step.
        rb.HasMovePosition = false;
        rb.HasMoveRotation = false;
    }

    /// <summary>
    /// A body pushed on the very step its sleep timer ran out is put to sleep by that step without moving:
    /// wake it for the next one, keeping its velocity (and a kinematic body's move target).
    /// </summary>
    private void RewakePushedBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var home = _bodies[i];
            if (!home.WakeRequested)
                continue;
            home.WakeRequested = false;
            if (home.Body is not { IsValid: true } body || body.IsActive)
                continue;
            body.SetActivationState(true);
            // Set again so that the same check is made after the next step as well.
            home.WakeRequested = true;
            if (home.KinematicMoving && home.Rb is { } rb)
            {
                // The body never made its move, so its targets go back and the next ApplyForces
                // drives it again.
                home.KinematicMoving = false;
                rb.RestoreMoveTargets();
            }
        }
    }

    private void PullTransforms()
    {
        RefreshNesting();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var home = _bodies[i];
            var body = home.Body;
            if (body is null || !body.IsValid)
                continue;
            if (home.Carrier is not null && !home.KinematicMoving && home.Rb!.HoldsStill)
            {
                // Bodies are in depth order: the carrier has been written back already.
                Ride(home, body);
                continue;
            }
            // A sleeping body has not moved, so its transform is left alone.
            if (!(body.IsActive || home.KinematicMoving))
                continue;
            var rb = home.Rb!;
            var pos = body.Position;
            var ori = body.Orientation;
            // Checked before anything is written, so the transform still holds the last good pose
            // to restore from and bad numbers do not reach the scene.
            if (!JitterConvert.IsFinite(pos) || !JitterConvert.IsFinite(ori) ||
                !JitterConvert.IsFinite(body.Velocity) || !JitterConvert.IsFinite(body.AngularVelocity))
            {
                Debug.LogWarning($"{rb.name} (Rigidbody): the simulation produced a non-finite pose or velocity; restored its last pose at rest");
                var t0 = home.Transform;
                body.Position = (t0.position + Vector3.Transform(home.FrameOffset, t0.rotation)).ToJ();
                body.Orientation = t0.rotation.ToJ();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            // Saved before a driven body is stopped below, so its speed during the step is not
            // lost.
            home.StepVelocity = body.Velocity.ToN();
            home.StepAngularVelocity = body.AngularVelocity.ToN();
            if (home.KinematicMoving)
            {
                home.KinematicMoving = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            var rot = Quaternion.Normalize(ori.ToN());
            var t = home.Transform;
            t.SetPositionAndRotation(pos.ToN() - Vector3.Transform(home.FrameOffset, rot), rot);
            // Read after the write above; an older version would make the next PushTransforms take
            // this pull for a script's move and teleport the body.
            home.SyncedVersion = t.Version;
            MarkMovedIfChanged(home, in pos, in ori);
            // Child versions are recorded too, so SyncChildColliders does not take motion with the
            // body for motion relative to it.
            if (home.ChildColliders > 0)
            {
                foreach (var c in home.Colliders)
                    c.SyncedVersion = c.transform.Version;
            }
            UpdateTriggerPoses(home);
            if (pos.Y < Settings.WorldFloorY && !rb.Parked)
                Park(rb);
        }
    }

    /// <summary>A body that fell out of the world stops being simulated (it would only fall for ever).</summary>
    private void Park(Rigidbody rb)
    {
        // The flag limits the warning to one per fall, until Teleport brings the body back above
        // the floor.
        if (!rb.FloorReported)
        {
            rb.FloorReported = true;
            Debug.LogWarning($"{rb.name} (Rigidbody): fell below the world floor ({Settings.WorldFloorY} m) and was parked; move it back to simulate it again");
        }
        rb.Parked = true;
        rb.ApplyMotionType(resetVelocity: true);
    }
}
