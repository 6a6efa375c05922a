using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// Joins this object's <see cref="Rigidbody"/> to <see cref="connectedBody"/> (or to the world when null).
/// Axes: X is <see cref="axis"/>, Y is <see cref="secondaryAxis"/> (made perpendicular to X) and Z is X × Y,
/// all in this object's local space. Linear motion along each axis is locked, limited to ±<see cref="linearLimit"/>
/// metres, or free. Angular X is twist about X, limited to [<see cref="lowAngularXLimit"/>, <see cref="highAngularXLimit"/>]
/// degrees; angular Y and Z are swings about Y and Z, limited to ±<see cref="angularYLimit"/> and
/// ±<see cref="angularZLimit"/> degrees (an elliptical cone). The pose when the joint is made counts as zero.
/// A tow hitch with the tow axis along z: <c>axis = (0,0,1), secondaryAxis = (0,1,0)</c>, linear motions locked,
/// roll = angular X ±10, yaw = angular Y 90, pitch = angular Z 30. Settings changed later re-make the joint at the
/// current pose, before the next step.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    /// <summary>Smallest and largest swing limits the cone can hold, degrees.</summary>
    private const float MinSwing = 0.5f;
    private const float MaxSwing = 175f;

    public Rigidbody? connectedBody;

    /// <summary>Joint point in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>Joint point in the connected body's local space (world space without a connected body).</summary>
    public Vector3 connectedAnchor;

    /// <summary>When true, <see cref="connectedAnchor"/> is set from <see cref="anchor"/> when the joint is made.</summary>
    public bool autoConfigureConnectedAnchor = true;

    public Vector3 axis = Vector3.UnitX;
    public Vector3 secondaryAxis = Vector3.UnitY;

    public ConfigurableJointMotion xMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion yMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion zMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularYMotion = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion angularZMotion = ConfigurableJointMotion.Free;

    /// <summary>Metres either side of the anchor for limited linear axes.</summary>
    public JointLimit linearLimit;

    /// <summary>Degrees (negative) for the twist's lower end.</summary>
    public JointLimit lowAngularXLimit;

    /// <summary>Degrees (positive) for the twist's upper end.</summary>
    public JointLimit highAngularXLimit;

    public JointLimit angularYLimit;
    public JointLimit angularZLimit;

    /// <summary>When false (the default) the two joined bodies do not collide with each other.</summary>
    public bool enableCollision;

    /// <summary>Force (mass units x m/s²) above which the joint breaks and is destroyed.</summary>
    public float breakForce = float.PositiveInfinity;

    /// <summary>Torque above which the joint breaks and is destroyed.</summary>
    public float breakTorque = float.PositiveInfinity;

    private readonly List<Constraint> _constraints = new();
    private Config _built;
    private RigidBody? _body1;
    private RigidBody? _body2;
    private PhysicsWorld? _world;
    private PhysicsHome? _ignoredA;
    private PhysicsHome? _ignoredB;
    private bool _warnedNoBody;
    private bool _broken;

    private readonly record struct Config(
        Rigidbody? Connected, Vector3 Anchor, Vector3 ConnectedAnchor, bool Auto, Vector3 Axis, Vector3 Secondary,
        ConfigurableJointMotion X, ConfigurableJointMotion Y, ConfigurableJointMotion Z,
        ConfigurableJointMotion AX, ConfigurableJointMotion AY, ConfigurableJointMotion AZ,
        float Linear, float LowX, float HighX, float LimitY, float LimitZ, bool Collide);

    /// <summary>Force the joint's linear constraints applied in the last step (world axes).</summary>
    public Vector3 currentForce { get; private set; }

    /// <summary>Size of the torque the joint's angular constraints applied in the last step.</summary>
    public float currentTorque { get; private set; }

    /// <summary>True while the joint holds its bodies (both present and awake in a world).</summary>
    public bool isActive => _constraints.Count > 0;

    private Config Snapshot() => new(connectedBody, anchor, connectedAnchor, autoConfigureConnectedAnchor, axis, secondaryAxis,
        xMotion, yMotion, zMotion, angularXMotion, angularYMotion, angularZMotion,
        linearLimit.limit, lowAngularXLimit.limit, highAngularXLimit.limit, angularYLimit.limit, angularZLimit.limit, enableCollision);

    private protected override void OnEngineEnable()
    {
        _world = PhysicsWorld.For(gameObject.Scene);
        _world.AddJoint(this);
    }

    private protected override void OnEngineDisable(bool objectStopped)
    {
        TearDown();
        _world?.RemoveJoint(this);
        _world = null;
    }

    /// <summary>Before a step: makes (or re-makes) the constraints when bodies or settings changed.</summary>
    internal void Prepare(PhysicsWorld world)
    {
        if (_broken)
            return;
        var own = GetComponent<Rigidbody>();
        if (own is not { Home: { } ownHome } || ownHome.World != world || ownHome.Body is not { IsValid: true } b2)
        {
            if (own is null && !_warnedNoBody)
            {
                _warnedNoBody = true;
                Debug.LogWarning($"{name} (ConfigurableJoint): needs a Rigidbody on the same object; the joint does nothing");
            }
            TearDown();
            return;
        }
        PhysicsHome? otherHome = null;
        RigidBody b1 = world.World.NullBody;
        if (connectedBody is not null)
        {
            if (!connectedBody.IsAlive || connectedBody.Home is not { } h || h.World != world || h.Body is not { IsValid: true } ob || connectedBody == own)
            {
                TearDown();
                return;
            }
            otherHome = h;
            b1 = ob;
        }
        var config = Snapshot();
        if (_constraints.Count > 0 && _body1 == b1 && _body2 == b2 && config == _built && AllValid())
            return;
        TearDown();
        Build(world, own, ownHome, otherHome, b1, b2);
    }

    private bool AllValid()
    {
        foreach (var c in _constraints)
        {
            if (!c.IsValid)
                return false;
        }
        return true;
    }

    private void Build(PhysicsWorld world, Rigidbody own, PhysicsHome ownHome, PhysicsHome? otherHome, RigidBody b1, RigidBody b2)
    {
        var w = world.World;
        var t = transform;
        var worldAnchor = t.TransformPoint(anchor);
        Vector3 worldConnected;
        if (autoConfigureConnectedAnchor)
        {
            worldConnected = worldAnchor;
            connectedAnchor = connectedBody is not null ? connectedBody.transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        }
        else
        {
            worldConnected = connectedBody is not null ? connectedBody.transform.TransformPoint(connectedAnchor) : connectedAnchor;
        }
        var ax = JitterConvert.NormalizeOr(t.TransformDirection(axis), t.right);
        var sec = t.TransformDirection(secondaryAxis);
        sec -= ax * Vector3.Dot(sec, ax);
        sec = JitterConvert.NormalizeOr(sec, Perpendicular(ax));
        var third = Vector3.Cross(ax, sec);
        var softness = SoftnessScale(own, otherHome?.Rb);

        if (xMotion == ConfigurableJointMotion.Locked && yMotion == ConfigurableJointMotion.Locked && zMotion == ConfigurableJointMotion.Locked)
        {
            var bs = w.CreateConstraint<BallSocket>(b1, b2);
            bs.Initialize(worldConnected.ToJ());
            if (worldConnected != worldAnchor)
                bs.Anchor2 = worldAnchor.ToJ();
            bs.Softness *= softness;
            _constraints.Add(bs);
        }
        else
        {
            AddPlane(w, b1, b2, ax, xMotion, worldConnected, worldAnchor, softness);
            AddPlane(w, b1, b2, sec, yMotion, worldConnected, worldAnchor, softness);
            AddPlane(w, b1, b2, third, zMotion, worldConnected, worldAnchor, softness);
        }

        var jAxis = ax.ToJ();
        if (angularYMotion == ConfigurableJointMotion.Locked && angularZMotion == ConfigurableJointMotion.Locked)
        {
            if (angularXMotion == ConfigurableJointMotion.Locked)
            {
                var fa = w.CreateConstraint<FixedAngle>(b1, b2);
                fa.Initialize();
                fa.Softness *= softness;
                AddAngular(fa);
            }
            else
            {
                var hinge = w.CreateConstraint<HingeAngle>(b1, b2);
                hinge.Initialize(jAxis, angularXMotion == ConfigurableJointMotion.Free ? AngularLimit.Full : TwistLimit());
                hinge.Softness *= softness;
                hinge.LimitSoftness *= softness;
                AddAngular(hinge);
            }
        }
        else
        {
            if (angularYMotion != ConfigurableJointMotion.Free || angularZMotion != ConfigurableJointMotion.Free)
            {
                var cone = w.CreateConstraint<EllipticalConeLimit>(b1, b2);
                // Swinging about Y tilts the X axis towards Z, so the Y limit lies along the Z direction.
                cone.Initialize(jAxis, third.ToJ(),
                    SwingLimit(angularYMotion, angularYLimit.limit), SwingLimit(angularZMotion, angularZLimit.limit));
                cone.Softness *= softness;
                AddAngular(cone);
            }
            if (angularXMotion != ConfigurableJointMotion.Free)
            {
                var twist = w.CreateConstraint<TwistAngle>(b1, b2);
                if (angularXMotion == ConfigurableJointMotion.Locked)
                    twist.Initialize(jAxis, jAxis);
                else
                    twist.Initialize(jAxis, jAxis, TwistLimit());
                twist.Softness *= softness;
                AddAngular(twist);
            }
        }

        _body1 = b1;
        _body2 = b2;
        _built = Snapshot();
        if (!enableCollision && otherHome is not null)
        {
            world.IgnoreHomes(ownHome, otherHome, true);
            _ignoredA = ownHome;
            _ignoredB = otherHome;
        }
        b2.SetActivationState(true);
        if (otherHome is not null)
            b1.SetActivationState(true);
    }

    private void AddAngular(Constraint c) => _constraints.Add(c);

    private void AddPlane(Jitter2.World w, RigidBody b1, RigidBody b2, Vector3 dir, ConfigurableJointMotion motion,
        Vector3 worldConnected, Vector3 worldAnchor, float softness)
    {
        if (motion == ConfigurableJointMotion.Free)
            return;
        var limit = motion == ConfigurableJointMotion.Locked
            ? LinearLimit.Fixed
            : LinearLimit.FromMinMax(-MathF.Abs(linearLimit.limit), MathF.Abs(linearLimit.limit));
        var p = w.CreateConstraint<PointOnPlane>(b1, b2);
        p.Initialize(dir.ToJ(), worldConnected.ToJ(), worldAnchor.ToJ(), limit);
        p.Softness *= softness;
        _constraints.Add(p);
    }

    private AngularLimit TwistLimit()
    {
        var lo = lowAngularXLimit.limit;
        var hi = highAngularXLimit.limit;
        if (lo > hi)
            (lo, hi) = (hi, lo);
        return AngularLimit.FromDegree(Math.Clamp(lo, -177f, 177f), Math.Clamp(hi, -177f, 177f));
    }

    private static AngularLimit SwingLimit(ConfigurableJointMotion motion, float degrees)
    {
        var limit = motion switch
        {
            ConfigurableJointMotion.Locked => MinSwing,
            ConfigurableJointMotion.Free => MaxSwing,
            _ => Math.Clamp(MathF.Abs(degrees), MinSwing, MaxSwing),
        };
        return new AngularLimit(JAngle.FromDegree(0f), JAngle.FromDegree(limit));
    }

    /// <summary>
    /// Jitter's softness is absolute, so heavy bodies pull a default joint apart: scale it down with the
    /// heavier body's mass beyond 1 unit, which keeps the hold the same as for light bodies.
    /// </summary>
    private static float SoftnessScale(Rigidbody own, Rigidbody? other)
    {
        var m = MathF.Max(own.mass, other?.mass ?? 0f);
        return m > 1f ? 1f / m : 1f;
    }

    private static Vector3 Perpendicular(Vector3 v) =>
        Vector3.Normalize(MathF.Abs(v.X) < 0.9f ? Vector3.Cross(v, Vector3.UnitX) : Vector3.Cross(v, Vector3.UnitY));

    /// <summary>After a step: reads the constraint forces and breaks the joint when they exceed the limits.</summary>
    internal void CheckBreak(float dt, int substeps)
    {
        if (_constraints.Count == 0)
            return;
        var h = dt / Math.Max(1, substeps);
        var force = Vector3.Zero;
        float torque = 0f;
        foreach (var c in _constraints)
        {
            if (!c.IsValid)
                continue;
            switch (c)
            {
                case BallSocket bs:
                    force += bs.Impulse.ToN() / h;
                    break;
                case PointOnPlane pp:
                    force += JVector.Transform(pp.Data.LocalAxis, pp.Body1.Orientation).ToN() * (pp.Impulse / h);
                    break;
                case FixedAngle fa:
                    torque += fa.Impulse.ToN().Length() / h;
                    break;
                case HingeAngle ha:
                    torque += ha.Impulse.ToN().Length() / h;
                    break;
                case EllipticalConeLimit ec:
                    torque += MathF.Abs(ec.Impulse) / h;
                    break;
                case TwistAngle ta:
                    torque += MathF.Abs(ta.Impulse) / h;
                    break;
            }
        }
        currentForce = force;
        currentTorque = torque;
        if (force.Length() > breakForce || torque > breakTorque)
        {
            Debug.Log($"{name} (ConfigurableJoint): broke under a force of {force.Length():0.##} and a torque of {torque:0.##}");
            _broken = true;
            TearDown();
            EngineObject.Destroy(this);
        }
    }

    private void TearDown()
    {
        if (_world is { IsDisposed: false } world)
        {
            foreach (var c in _constraints)
            {
                if (c.IsValid)
                    world.World.Remove(c);
            }
            if (_ignoredA is not null && _ignoredB is not null)
                world.IgnoreHomes(_ignoredA, _ignoredB, false);
        }
        _constraints.Clear();
        _ignoredA = _ignoredB = null;
        _body1 = _body2 = null;
        currentForce = Vector3.Zero;
        currentTorque = 0f;
    }
}
