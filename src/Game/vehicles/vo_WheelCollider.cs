using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The game's own ray-cast wheel, which the trailer chassis rolls on. It keeps its own suspension spring
/// and damper, integrates its own spin from motor and brake torque, measures forward and sideways slip from
/// the ground speed of its suspension anchor (the "DummyWheel" object beside it), turns the slips into tyre
/// forces through its friction curves, and pushes the sum into the nearest rigid body above it once per
/// fixed step. The wheel's own transform is moved to the wheel centre, steered and spun, so a visual wheel can
/// copy its local pose.
/// <para>
/// Units with masses in tonnes: forces kN, spring kN/m, damper kN·s/m, torques kN·m, wheel mass t, lengths m,
/// spin in degrees per second. A farm tyre's figures in kilograms and newtons divide by 1000: the defaults
/// are 45 kN/m, 3.5 kN·s/m and 0.02 t (45000 N/m, 3500 N·s/m and 20 kg copied as they stand throw a tonne
/// body off the ground in the first step).
/// </para>
/// The ray passes through trigger volumes and through the wheel's own machine, so the wheel stands on the
/// ground, not on finish points, stations, water or its own chassis.
/// </summary>
public sealed class vo_WheelCollider : Behaviour
{
    /// <summary>Default spring, kN/m.</summary>
    public const float DefaultSpring = 45f;

    /// <summary>Default damper, kN·s/m.</summary>
    public const float DefaultDamper = 3.5f;

    private Transform? dummyWheel;
    private Rigidbody? m_rigidbody;
    private float m_forwardSlip;
    private float m_sidewaysSlip;
    private Vector3 m_totalForce;
    private Vector3 m_prevPosition;
    private bool m_isGrounded;
    private float m_wheelMotorTorque;
    private float m_wheelBrakeTorque;
    private float m_wheelSteerAngle;
    private float m_wheelAngularVelocity;
    private float m_wheelRotationAngle;
    private float m_wheelMass = 0.02f;
    private float m_wheelRadius = 0.5f;
    private RaycastHit m_raycastHit;
    private float m_suspensionDistance = 0.3f;
    private float m_suspensionCompression;
    private float m_suspensionCompressionPrev;
    private Vector3 m_center;
    private JointSpringSource m_suspensionSpring;
    private WheelFrictionCurveSource m_forwardFriction = new();
    private WheelFrictionCurveSource m_sidewaysFriction = new();

    /// <summary>Editor colour: green in contact, red past the travel, blue in the air.</summary>
    public Color GizmoColor = new(0f, 0f, 1f);

    private bool _created;
    private bool _warnedNotFinite;
    private bool _warnedShape;

    /// <summary>The suspension anchor; the wheel's own transform stands in while there is none.</summary>
    public Transform m_dummyWheel
    {
        get => dummyWheel ??= transform;
        set => dummyWheel = value;
    }

    public Rigidbody? attachedRigidbody => m_rigidbody;

    /// <summary>Offset of the anchor from the wheel's local position, metres in the parent's space.</summary>
    public Vector3 Center
    {
        get => m_center;
        set
        {
            m_center = value;
            var anchor = m_dummyWheel;
            anchor.localPosition = transform.localPosition + value;
            m_prevPosition = anchor.localPosition;
        }
    }

    /// <summary>Tyre radius, metres (positive).</summary>
    public float WheelRadius
    {
        get => m_wheelRadius;
        set => m_wheelRadius = value;
    }

    /// <summary>Suspension travel, metres (positive).</summary>
    public float SuspensionDistance
    {
        get => m_suspensionDistance;
        set => m_suspensionDistance = value;
    }

    /// <summary>Compression at the start, metres (afterwards the measured compression).</summary>
    public float SuspensionCompression
    {
        get => m_suspensionCompression;
        set => m_suspensionCompression = value;
    }

    public JointSpringSource SuspensionSpring
    {
        get => m_suspensionSpring;
        set => m_suspensionSpring = value;
    }

    /// <summary>Wheel mass, tonnes (kept at 0.0001 or more: it divides the torques).</summary>
    public float Mass
    {
        get => m_wheelMass;
        set => m_wheelMass = MathF.Max(value, 0.0001f);
    }

    /// <summary>Drive torque, kN·m (positive drives forward).</summary>
    public float MotorTorque
    {
        get => m_wheelMotorTorque;
        set => m_wheelMotorTorque = value;
    }

    /// <summary>Brake torque, kN·m.</summary>
    public float BrakeTorque
    {
        get => m_wheelBrakeTorque;
        set => m_wheelBrakeTorque = value;
    }

    /// <summary>Steering angle, degrees about the anchor's up axis.</summary>
    public float SteerAngle
    {
        get => m_wheelSteerAngle;
        set => m_wheelSteerAngle = value;
    }

    public WheelFrictionCurveSource ForwardFriction
    {
        get => m_forwardFriction;
        set => m_forwardFriction = value;
    }

    public WheelFrictionCurveSource SidewaysFriction
    {
        get => m_sidewaysFriction;
        set => m_sidewaysFriction = value;
    }

    public bool IsGrounded => m_isGrounded;

    /// <summary>The wheel's spin, degrees per second (the name is kept from the wheels it replaces).</summary>
    public float RPM
    {
        get => m_wheelAngularVelocity;
        set => m_wheelAngularVelocity = value;
    }

    /// <summary>Accumulated spin angle, degrees (not wrapped).</summary>
    public float RotationAngle => m_wheelRotationAngle;

    /// <summary>The force of the last grounded step, world axes.</summary>
    public Vector3 TotalForce => m_totalForce;

    public float ForwardSlip => m_forwardSlip;

    public float SidewaysSlip => m_sidewaysSlip;

    /// <summary>Spring travel now as a share of the whole travel: 0 fully compressed, 1 fully extended (also in the air).</summary>
    public float Travel => m_isGrounded && m_suspensionDistance > 0f
        ? (m_suspensionDistance - m_suspensionCompression) / m_suspensionDistance
        : 1f;

    public bool GetGroundHit(out WheelHitSource wheelHit)
    {
        wheelHit = default;
        if (!m_isGrounded)
            return false;
        var anchor = m_dummyWheel;
        wheelHit.Collider = m_raycastHit.collider;
        wheelHit.Point = m_raycastHit.point;
        wheelHit.Normal = m_raycastHit.normal;
        wheelHit.ForwardDir = anchor.forward;
        wheelHit.SidewaysDir = anchor.right;
        wheelHit.Force = m_totalForce;
        wheelHit.ForwardSlip = m_forwardSlip;
        wheelHit.SidewaysSlip = m_sidewaysSlip;
        return true;
    }

    protected override void Awake() => Create();

    private void Create()
    {
        if (_created)
            return;
        _created = true;
        var anchor = new GameObject("DummyWheel");
        anchor.transform.SetParent(transform.parent, true);
        anchor.transform.SetPositionAndRotation(transform.position, transform.rotation);
        dummyWheel = anchor.transform;
        Center = Vector3.Zero;
        m_forwardFriction = new WheelFrictionCurveSource();
        m_sidewaysFriction = new WheelFrictionCurveSource();
        m_suspensionSpring = default;
        m_suspensionSpring.Spring = DefaultSpring;
        m_suspensionSpring.Damper = DefaultDamper;
        m_suspensionSpring.TargetPosition = 0f;
    }

    protected override void OnEnable()
    {
        if (m_rigidbody is not null)
            return;
        m_rigidbody = GetComponentInParent<Rigidbody>(true);
        if (m_rigidbody is null)
            Debug.LogError($"{name}: WheelColliderSource: Unable to find associated Rigidbody.");
    }

    protected override void OnDestroy()
    {
        if (dummyWheel is not null && dummyWheel != transform && dummyWheel.gameObject.IsAlive)
            Destroy(dummyWheel.gameObject);
    }

    protected override void FixedUpdate()
    {
        var dt = Time.deltaTime;
        if (!(dt > 0f) || !ShapeIsSound())
            return;
        CheckCurves();
        UpdateSuspension();
        UpdateWheel(dt);
        if (!m_isGrounded)
            return;
        CalculateSlips(dt);
        CalculateForces(dt);
        if (m_rigidbody is null || !m_rigidbody.IsAlive)
            return;
        if (!IsFinite(m_totalForce))
        {
            if (!_warnedNotFinite)
            {
                _warnedNotFinite = true;
                Debug.LogWarning($"{name}: the wheel's force was not a number and was dropped");
            }
            m_totalForce = Vector3.Zero;
            return;
        }
        m_rigidbody.AddForceAtPosition(m_totalForce, transform.position);
    }

    /// <summary>Radius, travel and mass divide the wheel's sums: a bad one stops the wheel rather than poison the body.</summary>
    private bool ShapeIsSound()
    {
        if (m_wheelRadius > 0f && float.IsFinite(m_wheelRadius) && m_suspensionDistance >= 0f &&
            float.IsFinite(m_suspensionDistance) && m_wheelMass > 0f && float.IsFinite(m_wheelMass))
            return true;
        if (!_warnedShape)
        {
            _warnedShape = true;
            Debug.LogWarning($"{name}: radius {m_wheelRadius}, travel {m_suspensionDistance} and mass {m_wheelMass} must be positive; the wheel does nothing");
        }
        return false;
    }

    /// <summary>A curve that cannot be evaluated (zero-width stretches give NaN forces) is replaced by the default one.</summary>
    private void CheckCurves()
    {
        if (!m_forwardFriction.IsValid)
            m_forwardFriction = Replace(m_forwardFriction, "forward");
        if (!m_sidewaysFriction.IsValid)
            m_sidewaysFriction = Replace(m_sidewaysFriction, "sideways");
    }

    private WheelFrictionCurveSource Replace(WheelFrictionCurveSource bad, string which)
    {
        var why = bad.Problem ?? $"the friction curve's stiffness {bad.Stiffness} is not a number";
        Debug.LogWarning($"{name}: {why}; the {which} friction uses the default curve");
        return new WheelFrictionCurveSource();
    }

    private void UpdateSuspension()
    {
        var anchor = m_dummyWheel;
        var origin = anchor.position;
        var length = m_wheelRadius + m_suspensionDistance;
        if (Physics.Raycast(origin, -anchor.up, out var hit, length, Physics.DefaultRaycastLayers,
                QueryTriggerInteraction.Ignore, m_rigidbody))
        {
            m_raycastHit = hit;
            if (!m_isGrounded)
                m_prevPosition = origin;
            m_isGrounded = true;
            m_suspensionCompressionPrev = m_suspensionCompression;
            m_suspensionCompression = m_suspensionDistance + m_wheelRadius - hit.distance;
            GizmoColor = m_suspensionCompression > m_suspensionDistance ? new Color(1f, 0f, 0f) : new Color(0f, 1f, 0f);
        }
        else
        {
            m_suspensionCompression = 0f;
            m_isGrounded = false;
            GizmoColor = new Color(0f, 0f, 1f);
        }
    }

    private void UpdateWheel(float dt)
    {
        var anchor = m_dummyWheel;
        var t = transform;
        anchor.localRotation = Rotation.Euler(0f, m_wheelSteerAngle, 0f);
        m_wheelRotationAngle += m_wheelAngularVelocity * dt;
        t.localRotation = Rotation.Euler(m_wheelRotationAngle, m_wheelSteerAngle, 0f);
        if (anchor != t)
            t.localPosition = anchor.localPosition - Vector3.UnitY * (m_suspensionDistance - m_suspensionCompression);

        // Ground speed along the wheel as of the last slip computation, m/s.
        var groundSpeed = m_wheelRadius * m_wheelAngularVelocity * MathF.PI / 180f - m_forwardSlip;
        if (m_isGrounded)
        {
            // The tyre's force pulls the wheel towards the ground speed, driven or not. A chassis' motor torque
            // follows the towing speed and fades to almost nothing as the tractor stops: a wheel that felt only
            // its motor would keep turning the old way and push back (a tractor could not reverse a trailer
            // it had just pulled forwards).
            m_wheelAngularVelocity += dt * Sign(m_forwardSlip) * m_forwardFriction.Evaluate(m_forwardSlip) /
                                      (-6.2831855f * m_wheelRadius) / m_wheelMass;
        }
        m_wheelAngularVelocity += m_wheelMotorTorque / m_wheelRadius / m_wheelMass * dt;
        // Braking stops the wheel at 0 and never turns it the other way.
        m_wheelAngularVelocity -= Sign(m_wheelAngularVelocity) *
                                  MathF.Min(MathF.Abs(m_wheelAngularVelocity), m_wheelBrakeTorque * m_wheelRadius / m_wheelMass * dt);
        if (m_isGrounded && m_wheelMotorTorque != 0f)
        {
            // A driven wheel feels nothing of the ground in its spin, so the motor alone would spin it up
            // without end: it is held where its slip gives the tyre's peak force.
            var limit = m_forwardFriction.ExtremumSlip;
            var toDegrees = 180f / (MathF.PI * m_wheelRadius);
            m_wheelAngularVelocity = Math.Clamp(m_wheelAngularVelocity, (groundSpeed - limit) * toDegrees, (groundSpeed + limit) * toDegrees);
        }
    }

    private void CalculateSlips(float dt)
    {
        var anchor = m_dummyWheel;
        var position = anchor.position;
        // The body's own velocity at the anchor where there is one, so that a chassis placed somewhere else
        // (hitched, reset) sees no speed from the jump; a kinematic carrier is measured by how far it moved.
        var velocity = m_rigidbody is { } rb && rb.IsAlive && !rb.isKinematic
            ? rb.GetPointVelocity(position)
            : (position - m_prevPosition) / dt;
        m_prevPosition = position;
        m_forwardSlip = m_wheelRadius * m_wheelAngularVelocity * MathF.PI / 180f - Vector3.Dot(velocity, anchor.forward);
        m_sidewaysSlip = Vector3.Dot(velocity, anchor.right);
    }

    private void CalculateForces(float dt)
    {
        var anchor = m_dummyWheel;
        var forward = anchor.forward;
        var right = anchor.right;
        var up = anchor.up;
        var force = forward * (Sign(m_forwardSlip) * m_forwardFriction.Evaluate(m_forwardSlip));
        force += -right * (Sign(m_sidewaysSlip) * m_sidewaysFriction.Evaluate(m_sidewaysSlip));
        force += up * ((m_suspensionCompression - m_suspensionDistance * m_suspensionSpring.TargetPosition) * m_suspensionSpring.Spring);
        force += up * ((m_suspensionCompression - m_suspensionCompressionPrev) / dt * m_suspensionSpring.Damper);
        m_totalForce = force;
    }

    private static float Sign(float x) => x >= 0f ? 1f : -1f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
