using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The drivable machine: engine, brakes and steering on the engine wheels under the machine's rigid body.
/// Everything else in the game drives it through <see cref="IVehicleInput"/>.
/// <para>
/// Input hand-off: the inputs are consumed in this component's <see cref="FixedUpdate"/>. Writers that run
/// every fixed step (the vehicle input component, the autopilot) sit on the same object and are added to the
/// template before this component, so they run first within the step. A writer that runs later in the same
/// fixed step is still honoured: an input written after the driving step re-applies the wheels' torques and
/// steering before the physics step, so the last inputs written in a step are always the ones the physics uses.
/// </para>
/// Units follow the physics layer with masses in tonnes: torques kN·m, forces kN, speeds m/s, angles degrees.
/// </summary>
public partial class vo_VehicleController : Behaviour, IVehicleInput
{
    /// <summary>The machine's wheels; the first is the one published as <see cref="wheelCollider"/>.</summary>
    public Wheel[] wheels = Array.Empty<Wheel>();

    /// <summary>Centre of mass in the root's local space, metres; kept low so a machine at full lock does not roll over.</summary>
    public Vector3 centerOfMass = new(0f, 0.6f, 0f);

    /// <summary>Forward speed limit, m/s.</summary>
    public float maxSpeed = 11f;

    /// <summary>Reverse speed limit, m/s.</summary>
    public float maxReverseSpeed = 4f;

    /// <summary>The engine's torque fades to nothing over this much speed below the limit, m/s.</summary>
    public float speedLimitBand = 1f;

    /// <summary>Drive torque on each driven wheel at full throttle, kN·m.</summary>
    public float motorTorque = 6f;

    /// <summary>Service brake torque on each wheel at full brake, kN·m.</summary>
    public float brakeTorque = 20f;

    /// <summary>Handbrake torque on each handbrake wheel at full handbrake, kN·m.</summary>
    public float handbrakeTorque = 30f;

    /// <summary>
    /// Drag of the transmission on each driven wheel while the throttle is released, kN·m: a released machine
    /// slows down by itself and then stands, like a hydrostatic drive.
    /// </summary>
    public float engineBrakeTorque = 2f;

    /// <summary>Steering angle of the steered wheels at full input when standing, degrees.</summary>
    public float maxSteerAngle = 35f;

    /// <summary>Steering angle at full input at <see cref="maxSpeed"/>, degrees (linear in between).</summary>
    public float steerAngleAtTopSpeed = 10f;

    /// <summary>Aerodynamic drag, kN per (m/s)²: ½ · air density (t/m³) · drag area (m²).</summary>
    public float airDrag = 0.003f;

    private float _steerInput;
    private float _throttleInput;
    private float _brakeInput;
    private float _handbrakeInput;
    private bool _isFuelEnded;
    private float _speed;

    private Rigidbody? _rb;

    // The machine's action slots, where its fuel tank publishes the consumption step.
    private IMachineActions? _machine;

    // Ackermann geometry of each steered wheel: distance to the turning axle (m), lateral offset (m) and
    // which side of that axle it is on (+1 ahead, −1 behind).
    private float[] _steerBase = Array.Empty<float>();
    private float[] _steerOffset = Array.Empty<float>();
    private float[] _steerSide = Array.Empty<float>();

    // The body under the wheels at the last driving step, its pose then and when that was.
    private Rigidbody? _ground;
    private Vector3 _groundPosition;
    private Quaternion _groundRotation = Quaternion.Identity;
    private double _groundAt;

    // The fixed time of the last driving step, to tell a late write within the same step.
    private double _drivenAt = double.NaN;

    public GameObject game_Object => gameObject;

    public float steerInput
    {
        get => _steerInput;
        set
        {
            _steerInput = value;
            ReapplyIfLate();
        }
    }

    public float throttleInput
    {
        get => _throttleInput;
        set
        {
            _throttleInput = value;
            ReapplyIfLate();
        }
    }

    public float brakeInput
    {
        get => _brakeInput;
        set
        {
            _brakeInput = value;
            ReapplyIfLate();
        }
    }

    public float handbrakeInput
    {
        get => _handbrakeInput;
        set
        {
            _handbrakeInput = value;
            ReapplyIfLate();
        }
    }

    public bool isFuelEnded
    {
        get => _isFuelEnded;
        set
        {
            if (value && !_isFuelEnded)
                CutDrive();
            _isFuelEnded = value;
        }
    }

    public bool IsAIActive { get; set; }

    public float speed => _speed;

    public WheelCollider? wheelCollider => wheels.Length > 0 ? wheels[0].collider : null;

    /// <summary>Speed below which a backwards roll counts as reversing, m/s (a creep on the springs does not).</summary>
    public const float ReverseShowSpeed = 0.2f;

    /// <summary>Signed speed along the machine's forward axis in km/h (negative backwards), for the HUD.</summary>
    public float kmh => _speed * 3.6f;

    /// <summary>Rolling backwards, or driving backwards (reverse throttle): what the HUD's reverse indicator shows.</summary>
    public bool isReversing => _speed < -ReverseShowSpeed || _throttleInput < 0f;

    /// <summary>The machine's rigid body (on the root).</summary>
    public Rigidbody? rigidbody => _rb;

    protected override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        _machine = GetComponent<IMachineActions>();
        if (_rb is null)
            Debug.LogError($"{name} (vo_VehicleController): no Rigidbody on the machine's root; it cannot drive");
        else
            _rb.centerOfMass = centerOfMass;
        if (wheels.Length == 0)
            wheels = FindWheels();
        MeasureSteering();
    }

    protected override void FixedUpdate()
    {
        if (_rb is null)
            return;
        _steerInput = Math.Clamp(_steerInput, -1f, 1f);
        _throttleInput = Math.Clamp(_throttleInput, -1f, 1f);
        _brakeInput = Math.Clamp(_brakeInput, 0f, 1f);
        _handbrakeInput = Math.Clamp(_handbrakeInput, 0f, 1f);
        // The engine burns fuel in every step it pulls; this step's burn may leave the machine dry at once.
        if (_throttleInput != 0f && !_isFuelEnded)
            _machine?.FuelDelegate?.Invoke();
        _speed = MeasureSpeed(_rb);
        ApplyToWheels(_steerInput, DriveInput(_throttleInput), _brakeInput, _handbrakeInput);

        var v = _rb.velocity;
        var drag = airDrag * v.Length();
        if (drag > 0f)
            _rb.AddForce(-v * drag);
        _drivenAt = Time.timeAsDouble;
    }

    protected override void LateUpdate()
    {
        foreach (var w in wheels)
        {
            if (w.collider is null || w.model is null)
                continue;
            w.collider.GetWorldPose(out var pos, out var rot);
            w.model.SetPositionAndRotation(pos, rot);
        }
    }

    /// <summary>
    /// Signed forward speed of the body relative to what it stands on. A dynamic body under a wheel gives its
    /// velocity at the machine's centre of mass; a kinematic one (a platform moved by script) reads still
    /// between steps, so its motion is taken from how its pose changed since the last driving step.
    /// </summary>
    private float MeasureSpeed(Rigidbody rb)
    {
        var v = rb.velocity;
        Rigidbody? ground = null;
        foreach (var w in wheels)
        {
            if (w.collider is null || !w.collider.GetGroundHit(out var hit))
                continue;
            ground = hit.collider?.attachedRigidbody;
            break;
        }
        if (ground is not null && ground != rb)
        {
            var com = rb.worldCenterOfMass;
            var now = Time.timeAsDouble;
            if (!ground.isKinematic)
            {
                v -= ground.GetPointVelocity(com);
            }
            else if (ground == _ground && now > _groundAt)
            {
                var carried = ground.position + Vector3.Transform(
                    Vector3.Transform(com - _groundPosition, Quaternion.Inverse(_groundRotation)), ground.rotation);
                v -= (carried - com) / (float)(now - _groundAt);
            }
            _ground = ground;
            _groundPosition = ground.position;
            _groundRotation = ground.rotation;
            _groundAt = now;
        }
        else
        {
            _ground = null;
        }
        return Vector3.Dot(v, transform.forward);
    }

    private void ApplyToWheels(float steer, float throttle, float brake, float handbrake)
    {
        // The engine: full torque up to a band below the limit, none at it; past the limit (downhill) or with the
        // throttle released, the transmission drags.
        var forward = throttle >= 0f;
        var limit = forward ? maxSpeed : maxReverseSpeed;
        var along = forward ? _speed : -_speed;
        var band = MathF.Max(speedLimitBand, 0.01f);
        var drive = throttle * motorTorque * Math.Clamp((limit - along) / band, 0f, 1f);
        var drag = MathF.Abs(throttle) < 1e-3f
            ? engineBrakeTorque
            : engineBrakeTorque * Math.Clamp((along - limit) / band, 0f, 1f);

        var topShare = Math.Clamp(MathF.Abs(_speed) / MathF.Max(maxSpeed, 0.1f), 0f, 1f);
        var lockAngle = maxSteerAngle + (steerAngleAtTopSpeed - maxSteerAngle) * topShare;
        var angle = steer * lockAngle;

        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var c = w.collider;
            if (c is null)
                continue;
            var torque = brake * brakeTorque;
            if (w.handbrake)
                torque += handbrake * handbrakeTorque;
            if (w.motor)
            {
                c.motorTorque = drive;
                torque += drag;
            }
            else
            {
                c.motorTorque = 0f;
            }
            c.brakeTorque = MathF.Max(0f, torque);
            if (w.steer != 0f)
                c.steerAngle = SteerAngle(i, angle * w.steer);
        }
    }

    /// <summary>
    /// The steered wheel's angle for a nominal angle at the middle of its axle: the inner wheel turns more so
    /// that every wheel rolls round the same centre on the line of the fixed axle.
    /// </summary>
    private float SteerAngle(int i, float nominal)
    {
        var b = _steerBase[i];
        if (MathF.Abs(nominal) < 0.01f || b < 0.1f)
            return nominal;
        var rad = MathF.Abs(nominal) * (MathF.PI / 180f);
        var centre = b / MathF.Tan(rad);
        // Positive when the wheel is on the inside of the turn.
        var inside = _steerOffset[i] * MathF.Sign(nominal) * _steerSide[i];
        var arm = MathF.Max(centre - inside, 0.1f);
        return MathF.Sign(nominal) * MathF.Atan(b / arm) * (180f / MathF.PI);
    }

    private void ReapplyIfLate()
    {
        if (_rb is null || !Time.inFixedTimeStep || Time.timeAsDouble != _drivenAt)
            return;
        ApplyToWheels(Math.Clamp(_steerInput, -1f, 1f), DriveInput(Math.Clamp(_throttleInput, -1f, 1f)),
            Math.Clamp(_brakeInput, 0f, 1f), Math.Clamp(_handbrakeInput, 0f, 1f));
    }

    /// <summary>
    /// Out of fuel the engine gives no drive; the brakes, the steering and the speed reading still work, and the
    /// transmission drags as with the throttle released, so a dry machine rolls to a stop.
    /// </summary>
    private float DriveInput(float throttle) => _isFuelEnded ? 0f : throttle;

    private void CutDrive()
    {
        foreach (var w in wheels)
        {
            if (w.collider is not null)
                w.collider.motorTorque = 0f;
        }
    }

    private void MeasureSteering()
    {
        var n = wheels.Length;
        _steerBase = new float[n];
        _steerOffset = new float[n];
        _steerSide = new float[n];
        float fixedZ = 0f;
        var fixedCount = 0;
        var local = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var c = wheels[i].collider;
            if (c is null)
                continue;
            local[i] = transform.InverseTransformPoint(c.transform.TransformPoint(c.center));
            if (wheels[i].steer == 0f)
            {
                fixedZ += local[i].Z;
                fixedCount++;
            }
        }
        // With every wheel steered the machine turns about its centre of mass.
        fixedZ = fixedCount > 0 ? fixedZ / fixedCount : centerOfMass.Z;
        for (var i = 0; i < n; i++)
        {
            if (wheels[i].collider is null || wheels[i].steer == 0f)
                continue;
            var dz = local[i].Z - fixedZ;
            _steerBase[i] = MathF.Abs(dz);
            _steerOffset[i] = local[i].X;
            _steerSide[i] = dz >= 0f ? 1f : -1f;
        }
    }

    /// <summary>With no wheels listed: every wheel below drives, those ahead of the centre of mass steer, the rest hold the handbrake.</summary>
    private Wheel[] FindWheels()
    {
        var found = GetComponentsInChildren<WheelCollider>();
        var list = new Wheel[found.Length];
        for (var i = 0; i < found.Length; i++)
        {
            var c = found[i];
            var z = transform.InverseTransformPoint(c.transform.position).Z;
            var front = z > centerOfMass.Z;
            list[i] = new Wheel(c, c.transform.childCount > 0 ? c.transform.GetChild(0) : null, front ? 1f : 0f, true, !front);
        }
        return list;
    }
}
