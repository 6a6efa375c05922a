using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The rolling chassis of a towed machine, on wheels of the game's own model (<see cref="vo_WheelCollider"/>).
/// While hitched (<see cref="Attacher"/> set by the hitch) it takes its inputs from the towing vehicle: every
/// fixed step it puts the centre of mass on the <see cref="COM"/> marker, runs the anti-roll bars, shows each
/// wheel's travel and spin on its visual wheel, drives the wheels with the tractor's throttle and speed, brakes
/// them when the tractor brakes or stands, and caps its own speed at <see cref="Speed"/>. While unhitched it
/// holds its body where it stands.
/// <para>
/// Units with masses in tonnes: torques kN·m, anti-roll kN per unit of travel difference, speeds m/s. A
/// chassis' figures in kilograms and newtons divide by 1000 (800 N·m, 4000 N·m and 50000 N are the defaults
/// 0.8, 4 and 50 here).
/// </para>
/// </summary>
public partial class vo_Trailler : Behaviour
{
    /// <summary>Below this throttle (either way) the towing vehicle counts as not driving.</summary>
    public const float IdleThrottle = 0.05f;

    /// <summary>Below this towing speed (m/s) an idle tractor's chassis stands on its brakes.</summary>
    public const float StandSpeed = 0.2f;

    /// <summary>Share of the drift from the held point taken back per step while unhitched.</summary>
    private const float HoldBias = 0.2f;

    public Wheel[] wheels = Array.Empty<Wheel>();

    protected Rigidbody? m_rigidBody;

    /// <summary>Centre-of-mass marker: its local position becomes the body's centre of mass. Required.</summary>
    public Transform? COM;

    /// <summary>The towing vehicle; empty while unhitched.</summary>
    protected IVehicleInput? Attacher;

    /// <summary>Speed limit while hitched, m/s.</summary>
    public float Speed = 4f;

    /// <summary>Anti-roll bar stiffness, kN per unit of travel difference (travel as a share of the whole).</summary>
    public float antiRoll = 50f;

    /// <summary>Wheel motor torque at full throttle and 1 m/s, kN·m.</summary>
    public float maxMoterTorque = 0.8f;

    /// <summary>Wheel brake torque, kN·m.</summary>
    public float maxBrakeTorque = 4f;

    private readonly List<vo_WheelCollider> leftWheelColliders = new();
    private readonly List<vo_WheelCollider> rightWheelColliders = new();
#pragma warning disable IDE0052 // the chassis keeps its own transform under the name the trailer's contract gives it
    private Transform? m_transform;
#pragma warning restore IDE0052

    private bool _holding;
    private Vector3 _heldAt;
    private Vector3 _appliedCom;
    private bool _comApplied;
    private bool _warnedNoCom;
    private ConfigurableJoint? _joint;

    /// <summary>
    /// The fastest this machine can be towed, m/s: a towing vehicle should be held to it while this is hitched,
    /// or the chassis' own cap fights the vehicle through the joint.
    /// </summary>
    public float MaxTowSpeed => Speed;

    /// <summary>The towing vehicle, if any.</summary>
    public IVehicleInput? TowingVehicle => Attacher;

    /// <summary>The chassis' rigid body (null until start-up or the hitch found it).</summary>
    public Rigidbody? Body => m_rigidBody;

    /// <summary>Sets the towing vehicle without a joint (the hitch sets <see cref="Attacher"/> itself; tests and benches use this).</summary>
    internal void TowWith(IVehicleInput? vehicle) => Attacher = vehicle;

    public IReadOnlyList<vo_WheelCollider> LeftWheels => leftWheelColliders;

    public IReadOnlyList<vo_WheelCollider> RightWheels => rightWheelColliders;

    protected override void Start()
    {
        m_transform = transform;
        m_rigidBody = GetComponent<Rigidbody>();
        leftWheelColliders.Clear();
        rightWheelColliders.Clear();
        foreach (var w in wheels)
        {
            if (w?.wheelCollider is not { } c)
                continue;
            (c.transform.localPosition.X < 0f ? leftWheelColliders : rightWheelColliders).Add(c);
        }
        if (COM is null)
            WarnNoCom();
    }

    protected override void FixedUpdate()
    {
        var rb = m_rigidBody;
        if (rb is null || !rb.IsAlive)
            return;
        var towing = Attacher;
        if (towing is null || !towing.game_Object.IsAlive)
        {
            Hold(rb);
            return;
        }
        _holding = false;
        ApplyCentreOfMass(rb);
        AntiRollBars();

        var throttle = towing.throttleInput;
        var towSpeed = MathF.Abs(towing.speed);
        // Standing on the brakes below walking pace only while the tractor is not driving: a tractor starting
        // off would otherwise drag a locked chassis.
        var brake = towing.brakeInput >= 0.1f || (towSpeed < StandSpeed && MathF.Abs(throttle) < IdleThrottle);
        foreach (var w in wheels)
        {
            if (w?.wheelCollider is not { } c)
                continue;
            ShowWheel(w);
            c.MotorTorque = maxMoterTorque * throttle * towSpeed;
            if (brake)
            {
                c.BrakeTorque = maxBrakeTorque;
                c.MotorTorque = 0f;
                c.RPM = 0f;
            }
            else
            {
                c.BrakeTorque = 0f;
            }
        }
        if (wheels.Length > 0)
            CapSpeed(rb);
    }

    /// <summary>The wheels place themselves after the chassis' step: their visual wheels catch up before drawing.</summary>
    protected override void LateUpdate()
    {
        foreach (var w in wheels)
            ShowWheel(w);
    }

    /// <summary>The visual wheel takes its collider's local pose (travel, steering and spin).</summary>
    private static void ShowWheel(Wheel? w)
    {
        if (w?.wheelCollider is not { } c || w.wheelTransform is not { } visual)
            return;
        var ct = c.transform;
        visual.localPosition = ct.localPosition;
        visual.localRotation = ct.localRotation;
    }

    /// <summary>
    /// Pushes each left wheel and its right partner towards the same travel: the side whose spring hangs
    /// further out is pushed down, the other up, by the difference times <see cref="antiRoll"/>. Travel is read
    /// in the wheel's suspension anchor (which neither spins nor moves with the spring), 1 for a wheel in the air.
    /// </summary>
    public void AntiRollBars()
    {
        var rb = m_rigidBody;
        if (rb is null || !rb.IsAlive)
            return;
        var pairs = Math.Min(leftWheelColliders.Count, rightWheelColliders.Count);
        for (var i = 0; i < pairs; i++)
        {
            var left = leftWheelColliders[i];
            var right = rightWheelColliders[i];
            var leftGrounded = left.GetGroundHit(out var leftHit);
            var rightGrounded = right.GetGroundHit(out var rightHit);
            var travelLeft = leftGrounded ? TravelAt(left, leftHit.Point) : 1f;
            var travelRight = rightGrounded ? TravelAt(right, rightHit.Point) : 1f;
            var f = (travelLeft - travelRight) * antiRoll;
            if (!float.IsFinite(f))
                continue;
            if (leftGrounded)
                rb.AddForceAtPosition(left.m_dummyWheel.up * -f, left.transform.position);
            if (rightGrounded)
                rb.AddForceAtPosition(right.m_dummyWheel.up * f, right.transform.position);
        }
    }

    private static float TravelAt(vo_WheelCollider wheel, Vector3 groundPoint)
    {
        var d = wheel.SuspensionDistance;
        if (!(d > 0f))
            return 1f;
        var y = wheel.m_dummyWheel.InverseTransformPoint(groundPoint).Y;
        return (-y - wheel.WheelRadius) / d;
    }

    /// <summary>
    /// Fits every wheel collider to its visual wheel: placed half its travel above the wheel's centre, turned as
    /// the wheel, with the radius read from the wheel's meshes. A design-time command: content runs it while it
    /// builds a template, before the wheels wake.
    /// </summary>
    public void AdjustWheelColliders()
    {
        foreach (var w in wheels)
        {
            if (w?.wheelCollider is not { } c)
                continue;
            if (w.wheelTransform is not { } visual)
            {
                Debug.LogError($"{c.name}: A Wheel transform is required");
                continue;
            }
            c.transform.SetPositionAndRotation(visual.position + visual.up * (c.SuspensionDistance * 0.5f), visual.rotation);
            var filters = visual.GetComponentsInChildren<MeshFilter>(true);
            var found = false;
            var bounds = default(Bounds);
            foreach (var filter in filters)
            {
                if (filter.sharedMesh is not { } mesh)
                    continue;
                var scale = filter.transform.lossyScale;
                var b = mesh.bounds;
                var max = b.max * scale;
                var min = b.min * scale;
                if (!found)
                {
                    bounds.SetMinMax(Vector3.Min(min, max), Vector3.Max(min, max));
                    found = true;
                }
                else
                {
                    bounds.Encapsulate(min);
                    bounds.Encapsulate(max);
                }
            }
            if (!found)
            {
                Debug.LogWarning($"{visual.name}: Couldn't calculate radius. There are no meshes in the Wheel transform or its children");
                continue;
            }
            if (MathF.Abs(bounds.extents.Y - bounds.extents.Z) > 0.01f)
                Debug.LogWarning($"{visual.name}: The Wheel mesh might not be a correct wheel. The calculated radius is different along forward and vertical axis.");
            c.WheelRadius = bounds.extents.Y;
        }
    }

    /// <summary>
    /// Unhitched: the body keeps the place where it was left. Its velocity is set each step to take back a
    /// share of any drift from that place (gravity on a slope, a nudge), so it neither creeps nor rolls away;
    /// it still settles on its springs.
    /// </summary>
    private void Hold(Rigidbody rb)
    {
        // Parked kinematic, or already on a joint whose tow has not been handed over yet: the joint leads.
        if (rb.isKinematic || OnAJoint())
        {
            _holding = false;
            return;
        }
        var at = rb.position;
        if (!_holding)
        {
            _holding = true;
            _heldAt = at;
        }
        var dt = Time.deltaTime;
        var back = dt > 0f ? (_heldAt - at) * (HoldBias / dt) : Vector3.Zero;
        rb.velocity = new Vector3(back.X, 0f, back.Z);
        rb.angularVelocity = Vector3.Zero;
    }

    private bool OnAJoint()
    {
        if (_joint is null || !_joint.IsAlive)
            _joint = GetComponent<ConfigurableJoint>();
        return _joint is { } j && j.IsAlive && j.connectedBody is { } other && other.IsAlive;
    }

    private void ApplyCentreOfMass(Rigidbody rb)
    {
        if (COM is null || !COM.gameObject.IsAlive)
        {
            WarnNoCom();
            return;
        }
        var local = COM.localPosition;
        // Moving the centre of mass rebuilds the body's mass properties: only when the marker moved.
        if (_comApplied && local == _appliedCom)
            return;
        rb.centerOfMass = local;
        _appliedCom = local;
        _comApplied = true;
    }

    private void CapSpeed(Rigidbody rb)
    {
        var v = rb.velocity;
        var s = v.Length();
        if (s > Speed && s > 0f)
            rb.velocity = v / s * Speed;
    }

    private void WarnNoCom()
    {
        if (_warnedNoCom)
            return;
        _warnedNoCom = true;
        Debug.LogError($"{name}: a centre-of-mass marker (COM) is required");
    }
}
