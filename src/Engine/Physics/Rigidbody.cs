using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// Makes an object move under physics: every collider on the object and below it (down to the next rigid
/// body) becomes part of one body. Mass is in the scene's mass unit (tonnes for machines, 1..20 is the
/// intended range), velocities in m/s and rad/s (world axes; a positive angular velocity about an axis turns
/// the other axes the way <see cref="Rotation.AngleAxis"/> does). After each fixed step the body's pose is
/// written to the transform; setting the transform (or <see cref="position"/>) teleports the body.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _detectCollisions = true;
    private RigidbodyConstraints _constraints;
    private Vector3 _customCenterOfMass;
    private bool _hasCustomCenterOfMass;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsHome? Home;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;
    internal bool HasMovePosition;
    internal Vector3 MovePositionTarget;
    internal bool HasMoveRotation;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;
    internal bool DroveMovePosition;
    internal bool DroveMoveRotation;
    internal bool Parked;
    internal bool FloorReported;
    private float _dampingStep;

    internal RigidBody? Body => Home?.Body;

    /// <summary>The body does not move by itself: kinematic, or every axis frozen (not a parked one).</summary>
    internal bool HoldsStill => !Parked && (_isKinematic || (_constraints & RigidbodyConstraints.FreezeAll) == RigidbodyConstraints.FreezeAll);

    // ---- settings ----

    /// <summary>Mass in the scene's mass unit; must be positive and finite (a bad value is refused with a warning).</summary>
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Debug.LogWarning($"{name} (Rigidbody): mass {value} must be positive and finite; kept {_mass}");
                return;
            }
            if (value == _mass)
                return;
            _mass = value;
            Home?.World.RecomputeMassNow(Home);
        }
    }

    /// <summary>Linear damping per second: velocity shrinks by 1 / (1 + drag·dt) each step.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = CheckDamping(value, _drag, nameof(drag));
            ApplyDamping();
        }
    }

    /// <summary>Angular damping per second, as <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = CheckDamping(value, _angularDrag, nameof(angularDrag));
            ApplyDamping();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } b)
            {
                b.AffectedByGravity = value;
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// A kinematic body is moved only by its transform or <see cref="MovePosition"/>/<see cref="MoveRotation"/>;
    /// it pushes dynamic bodies and ignores forces. Switching either way leaves the object where it is, at rest.
    /// </summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            ApplyMotionType(resetVelocity: true);
        }
    }

    /// <summary>When false, this body's colliders take part in no contacts (triggers still report).</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions == value)
                return;
            _detectCollisions = value;
            Home?.World.FiltersChanged();
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is { } b)
                b.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space (scaled with it). Computed from the solid colliders unless
    /// set; <see cref="ResetCenterOfMass"/> returns to the computed one.
    /// </summary>
    public Vector3 centerOfMass
    {
        get
        {
            if (_hasCustomCenterOfMass)
                return _customCenterOfMass;
            Home?.World.Flush();
            return Home is null ? Vector3.Zero : DivideByScale(Home.FrameOffset);
        }
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Debug.LogWarning($"{name} (Rigidbody): ignored a non-finite centerOfMass");
                return;
            }
            _customCenterOfMass = value;
            _hasCustomCenterOfMass = true;
            if (Home is not null)
                Home.World.RecomputeMassNow(Home);
        }
    }

    public void ResetCenterOfMass()
    {
        _hasCustomCenterOfMass = false;
        if (Home is not null)
            Home.World.RecomputeMassNow(Home);
    }

    internal bool HasCustomCenterOfMass => _hasCustomCenterOfMass;

    /// <summary>The set centre of mass as an offset in the object's rotation frame, metres.</summary>
    internal Vector3 CustomFrameOffset => _customCenterOfMass * transform.lossyScale;

    public Vector3 worldCenterOfMass
    {
        get
        {
            Home?.World.Flush();
            return Body is { } b ? b.Position.ToN() : transform.TransformPoint(centerOfMass);
        }
    }

    /// <summary>Principal moments of inertia about the centre of mass (mass units x m²), diagonal of the body-frame tensor.</summary>
    public Vector3 inertiaTensor
    {
        get
        {
            Home?.World.Flush();
            if (Body is not { } b)
                return Vector3.One * _mass;
            var inv = b.InverseInertia;
            return new Vector3(Inv(inv.M11), Inv(inv.M22), Inv(inv.M33));

            static float Inv(float v) => v > 0f ? 1f / v : float.PositiveInfinity;
        }
    }

    // ---- state ----

    /// <summary>Linear velocity of the centre of mass, m/s.</summary>
    public Vector3 velocity
    {
        get => Body is { } b ? b.Velocity.ToN() : _velocity;
        set
        {
            if (!CheckVector(value, nameof(velocity)))
                return;
            _velocity = value;
            if (Body is { } b && !_isKinematic && !Parked)
            {
                b.Velocity = value.ToJ();
                RequestWake(b);
            }
        }
    }

    /// <summary>Angular velocity, rad/s about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!CheckVector(value, nameof(angularVelocity)))
                return;
            _angularVelocity = value;
            if (Body is { } b && !_isKinematic && !Parked)
            {
                b.AngularVelocity = value.ToJ();
                RequestWake(b);
            }
        }
    }

    /// <summary>World position of the object (not the centre of mass); setting it teleports the body.</summary>
    public Vector3 position
    {
        get
        {
            // A transform a script moved since the last step wins over the body's last pose.
            if (Body is { } b && Home is { } h && h.SyncedVersion == transform.Version)
                return b.Position.ToN() - Vector3.Transform(h.FrameOffset, b.Orientation.ToN());
            return transform.position;
        }
        set
        {
            if (!CheckVector(value, nameof(position)))
                return;
            transform.position = value;
            Home?.World.TeleportNow(Home);
        }
    }

    /// <summary>World rotation; setting it teleports the body.</summary>
    public Quaternion rotation
    {
        get => Body is { } b && Home!.SyncedVersion == transform.Version ? b.Orientation.ToN() : transform.rotation;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Debug.LogWarning($"{name} (Rigidbody): ignored a non-finite rotation");
                return;
            }
            transform.rotation = value;
            Home?.World.TeleportNow(Home);
        }
    }

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckVector(force, "force") || _isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
                ApplyImpulse(force);
                break;
            case ForceMode.VelocityChange:
                ApplyImpulse(force * _mass);
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force applied at a world point: pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CheckVector(force, "force") || !CheckVector(position, "force position") || _isKinematic)
            return;
        var r = position - worldCenterOfMass;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                PendingTorque += Vector3.Cross(r, force);
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                PendingTorque += Vector3.Cross(r, force * _mass);
                break;
            case ForceMode.Impulse:
                ApplyImpulse(force);
                ApplyAngularImpulse(Vector3.Cross(r, force));
                break;
            case ForceMode.VelocityChange:
                ApplyImpulse(force * _mass);
                ApplyAngularImpulse(Vector3.Cross(r, force * _mass));
                break;
        }
    }

    /// <summary>A torque about world axes (mass units x m²/s²).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckVector(torque, "torque") || _isKinematic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                ApplyAngularImpulse(torque);
                break;
            case ForceMode.VelocityChange:
                angularVelocity += torque;
                break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>Velocity of a world point moving with the body, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Velocity of a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 relativePoint) => GetPointVelocity(transform.TransformPoint(relativePoint));

    // ---- kinematic motion ----

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> over the next fixed step, pushing what is in its
    /// way; a dynamic body is teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!CheckVector(position, "MovePosition target"))
            return;
        if (!_isKinematic)
        {
            this.position = position;
            return;
        }
        HasMovePosition = true;
        MovePositionTarget = position;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the next fixed step; a dynamic body is teleported.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterConvert.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Debug.LogWarning($"{name} (Rigidbody): ignored a non-finite MoveRotation target");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        if (!_isKinematic)
        {
            this.rotation = rotation;
            return;
        }
        HasMoveRotation = true;
        MoveRotationTarget = rotation;
    }

    // ---- sleeping ----

    /// <summary>Sends the body (and what rests with it) to sleep from the next step until something wakes it.</summary>
    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp()
    {
        if (Body is { } b)
            RequestWake(b);
    }

    public bool IsSleeping() => Body is { } b && !b.IsActive;

    // ---- engine plumbing ----

    private protected override void OnEngineEnable() => PhysicsWorld.For(gameObject.Scene).AddBody(this);

    private protected override void OnEngineDisable(bool objectStopped) => Home?.World.RemoveBody(this);

    internal override void OnLayerChanged() => Home?.World.FiltersChanged();

    /// <summary>Copies every setting onto a freshly made Jitter body.</summary>
    internal void ConfigureBody(RigidBody b)
    {
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = ToMotionAxes(_constraints);
        ApplyMotionType(resetVelocity: false);
        ApplyDamping();
        if (!_isKinematic)
        {
            b.Velocity = _velocity.ToJ();
            b.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    /// <summary>A kinematic move the last step could not make (the body was put to sleep): try it again.</summary>
    internal void RestoreMoveTargets()
    {
        HasMovePosition |= DroveMovePosition;
        HasMoveRotation |= DroveMoveRotation;
    }

    /// <summary>Remembers the velocities when the body leaves the world (disabled), for a later return.</summary>
    internal void StoreState(RigidBody b)
    {
        if (!b.IsValid)
            return;
        _velocity = b.Velocity.ToN();
        _angularVelocity = b.AngularVelocity.ToN();
    }

    internal void ApplyMotionType(bool resetVelocity)
    {
        if (Body is not { } b)
            return;
        var kinematic = _isKinematic || Parked;
        b.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (resetVelocity || kinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
        }
        b.SetActivationState(true);
    }

    internal void ApplyDamping()
    {
        if (Body is not { } b)
            return;
        var dt = Runtime.Current?.TimeState.FixedDeltaTime ?? 0.02f;
        _dampingStep = dt;
        b.Damping = (PerStep(_drag, dt), PerStep(_angularDrag, dt));

        static float PerStep(float perSecond, float dt) => Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);
    }

    /// <summary>Damping is set per step: follow a change of the fixed step length.</summary>
    internal void RefreshDamping(float dt)
    {
        if (dt != _dampingStep)
            ApplyDamping();
    }

    private void ApplyImpulse(Vector3 impulse)
    {
        // Mass properties of colliders added this frame must be in place first.
        Home?.World.Flush();
        if (Body is { } b && !Parked)
        {
            var j = impulse.ToJ();
            b.ApplyImpulse(in j, true);
            RequestWake(b);
        }
        else
        {
            _velocity += impulse / _mass;
        }
    }

    private void ApplyAngularImpulse(Vector3 impulse)
    {
        Home?.World.Flush();
        if (Body is not { } b || Parked)
            return;
        b.AngularVelocity = (b.AngularVelocity.ToN() + WorldInverseInertia(b).Transform(impulse)).ToJ();
        RequestWake(b);
    }

    /// <summary>
    /// Wakes the body for a push. Jitter can still put it to sleep in the coming step when its sleep timer
    /// runs out at the same moment; the world then wakes it again after that step, so the push is not lost.
    /// </summary>
    private void RequestWake(RigidBody b)
    {
        b.SetActivationState(true);
        if (Home is not null)
            Home.WakeRequested = true;
    }

    internal static Sym3 WorldInverseInertia(RigidBody b) =>
        Sym3.FromJ(b.InverseInertia).Rotated(b.Orientation.ToN());

    private Vector3 DivideByScale(Vector3 v)
    {
        var s = transform.lossyScale;
        return new Vector3(s.X != 0f ? v.X / s.X : 0f, s.Y != 0f ? v.Y / s.Y : 0f, s.Z != 0f ? v.Z / s.Z : 0f);
    }

    private bool CheckVector(Vector3 v, string what)
    {
        if (JitterConvert.IsFinite(v))
            return true;
        Debug.LogWarning($"{name} (Rigidbody): ignored a non-finite {what} {v}");
        return false;
    }

    private float CheckDamping(float value, float previous, string what)
    {
        if (float.IsFinite(value) && value >= 0f)
            return value;
        Debug.LogWarning($"{name} (Rigidbody): {what} {value} must be zero or positive; kept {previous}");
        return previous;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
            axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
            axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
            axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
            axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
            axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
            axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
