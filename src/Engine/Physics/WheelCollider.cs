using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Furrow.Engine;

/// <summary>
/// A wheel for drivable machines. It adds no shape: each fixed step it casts a ray from <see cref="center"/>
/// down its object's −y for <see cref="suspensionDistance"/> + <see cref="radius"/> and, when it touches, pushes
/// the attached <see cref="Rigidbody"/> at the contact with a spring-damper suspension and slip-based tyre
/// forces. At rest each wheel carries its <see cref="sprungMass"/> at <see cref="JointSpring.targetPosition"/>
/// of its travel; the spring and damper then act on the difference. Units follow the scene's mass unit:
/// with tonnes, forces are kN, spring kN/m, torques kN·m. Below about 1.5 m/s the tyre switches to a
/// static-friction model that holds the machine still (on slopes too, with brakes) without creeping.
/// </summary>
public sealed class WheelCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _suspensionDistance = 0.3f;
    private float _mass = 0.02f;
    private float _motorTorque;
    private float _brakeTorque;
    private float _steerAngle;
    private bool _warnedNoBody;

    /// <summary>Spring (force per metre), damper (force per m/s) and rest point (0..1 of the travel, from extended).</summary>
    public JointSpring suspensionSpring = new(35f, 4.5f, 0.5f);

    public WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;

    /// <summary>Tyre forces act this far above the contact point along the suspension, metres (lower means less roll).</summary>
    public float forceAppPointDistance;

    /// <summary>Torque per rad/s that slows a wheel spinning in the air.</summary>
    public float wheelDampingRate = 0.25f;

    /// <summary>Rolling resistance: force per unit of load opposing rolling (0.015 is a tyre on firm ground).</summary>
    public float rollingResistance = 0.015f;

    // ---- state written by the solver ----
    internal bool Grounded;
    internal WheelHit Hit;
    internal float Extension;
    internal float AngularVelocity;
    internal float SpinAngle;
    internal float SprungMassValue;
    internal bool AnchorSet;
    internal Vector3 Anchor;

    /// <summary>Wheel centre in the object's local space when the suspension is fully compressed.</summary>
    public Vector3 center
    {
        get => _center;
        set => _center = CheckCenter(value, _center);
    }

    /// <summary>Tyre radius, metres.</summary>
    public float radius
    {
        get => _radius;
        set => _radius = CheckLength(value, _radius, "radius");
    }

    /// <summary>Suspension travel, metres (zero makes a rigid wheel).</summary>
    public float suspensionDistance
    {
        get => _suspensionDistance;
        set => _suspensionDistance = CheckLength(value, _suspensionDistance, "suspensionDistance", allowZero: true);
    }

    /// <summary>Mass of the wheel (for its spin in the air), scene mass units.</summary>
    public float mass
    {
        get => _mass;
        set => _mass = CheckLength(value, _mass, "mass");
    }

    /// <summary>Drive torque on the axle (positive drives forward).</summary>
    public float motorTorque
    {
        get => _motorTorque;
        set
        {
            if (!float.IsFinite(value))
            {
                Debug.LogWarning($"{name} (WheelCollider): ignored a non-finite motorTorque");
                return;
            }
            if (value != _motorTorque)
                Wake();
            _motorTorque = value;
        }
    }

    /// <summary>Brake torque (zero or positive).</summary>
    public float brakeTorque
    {
        get => _brakeTorque;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Debug.LogWarning($"{name} (WheelCollider): brakeTorque {value} must be zero or positive; kept {_brakeTorque}");
                return;
            }
            if (value != _brakeTorque)
                Wake();
            _brakeTorque = value;
        }
    }

    /// <summary>Steering angle in degrees about the object's up axis (positive turns the front towards +x).</summary>
    public float steerAngle
    {
        get => _steerAngle;
        set
        {
            if (!float.IsFinite(value))
            {
                Debug.LogWarning($"{name} (WheelCollider): ignored a non-finite steerAngle");
                return;
            }
            if (value != _steerAngle)
                Wake();
            _steerAngle = value;
        }
    }

    /// <summary>Wheel speed in revolutions per minute (positive rolling forward).</summary>
    public float rpm => AngularVelocity * 60f / (2f * MathF.PI);

    public bool isGrounded => Grounded;

    /// <summary>The share of the body's mass this wheel carries at rest (from the wheel layout and centre of mass).</summary>
    public float sprungMass
    {
        get
        {
            World?.Flush();
            return SprungMassValue;
        }
    }

    /// <summary>How far the wheel hangs below <see cref="center"/> now, metres (0 .. <see cref="suspensionDistance"/>).</summary>
    public float suspensionExtension => Extension;

    /// <summary>Compression of the suspension now, metres.</summary>
    public float suspensionCompression => _suspensionDistance - Extension;

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Hit;
        return Grounded;
    }

    /// <summary>Pose for drawing the wheel: hanging on its suspension, steered and spun.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var up = t.up;
        pos = t.TransformPoint(_center) - up * Extension;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * (MathF.PI / 180f));
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
        quat = Quaternion.Normalize(t.rotation * steer * spin);
    }

    internal override bool HasShape => false;

    internal override Vector3 ShapeCenter => _center;

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(MathF.Max(_radius, MinDimension));

    private protected override Bounds FallbackBounds()
    {
        GetWorldPose(out var pos, out _);
        return new Bounds(pos, new Vector3(_radius * 2f));
    }

    internal void OnAttached()
    {
        Extension = _suspensionDistance;
        Grounded = false;
        AnchorSet = false;
    }

    internal void OnDetached()
    {
        Grounded = false;
        Hit = default;
        SprungMassValue = 0f;
    }

    internal void WarnNoBody()
    {
        if (_warnedNoBody)
            return;
        _warnedNoBody = true;
        Debug.LogWarning($"{name} (WheelCollider): no Rigidbody on the object or above it; the wheel does nothing");
    }

    private void Wake()
    {
        if (Home?.Body is { IsValid: true } b)
            b.SetActivationState(true);
    }

    /// <summary>
    /// Splits the body's mass over its wheels so that, at rest, the loads balance about the centre of mass:
    /// the shares closest to equal that sum to the mass and put their centroid under the centre of mass.
    /// </summary>
    internal static void ComputeSprungMasses(PhysicsHome home)
    {
        var wheels = home.Wheels;
        if (wheels is null || wheels.Count == 0 || home.Rb is not { } rb)
            return;
        var n = wheels.Count;
        var m = rb.mass;
        var inv = Quaternion.Inverse(home.Transform.rotation);
        var origin = home.Transform.position + Vector3.Transform(home.FrameOffset, home.Transform.rotation);
        Span<float> xs = stackalloc float[n];
        Span<float> zs = stackalloc float[n];
        double sx = 0, sz = 0, sxx = 0, szz = 0, sxz = 0;
        for (var i = 0; i < n; i++)
        {
            var w = wheels[i];
            var local = Vector3.Transform(w.transform.TransformPoint(w._center) - origin, inv);
            xs[i] = local.X;
            zs[i] = local.Z;
            sx += local.X;
            sz += local.Z;
            sxx += local.X * local.X;
            szz += local.Z * local.Z;
            sxz += local.X * local.Z;
        }
        var baseShare = m / n;
        // Solve [n sx sz; sx sxx sxz; sz sxz szz] (a b c) = (0, -base·sx, -base·sz), lightly regularised for
        // wheels in a line.
        var eps = 1e-6 * (n + sxx + szz);
        double a11 = n + eps, a12 = sx, a13 = sz, a22 = sxx + eps, a23 = sxz, a33 = szz + eps;
        double r1 = 0, r2 = -baseShare * sx, r3 = -baseShare * sz;
        var det = a11 * (a22 * a33 - a23 * a23) - a12 * (a12 * a33 - a23 * a13) + a13 * (a12 * a23 - a22 * a13);
        double ca = 0, cb = 0, cc = 0;
        if (Math.Abs(det) > 1e-12)
        {
            ca = (r1 * (a22 * a33 - a23 * a23) - a12 * (r2 * a33 - a23 * r3) + a13 * (r2 * a23 - a22 * r3)) / det;
            cb = (a11 * (r2 * a33 - a23 * r3) - r1 * (a12 * a33 - a23 * a13) + a13 * (a12 * r3 - r2 * a13)) / det;
            cc = (a11 * (a22 * r3 - r2 * a23) - a12 * (a12 * r3 - r2 * a13) + r1 * (a12 * a23 - a22 * a13)) / det;
        }
        float sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var share = (float)(baseShare + ca + cb * xs[i] + cc * zs[i]);
            share = MathF.Max(0f, share);
            wheels[i].SprungMassValue = share;
            sum += share;
        }
        if (sum > 0f)
        {
            foreach (var w in wheels)
                w.SprungMassValue *= m / sum;
        }
    }
}
