using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A towed implement or trailer: it keeps its own body and wheels and hangs on the tractor's tow pin by a
/// joint that lets it swing (yaw ±90°, pitch ±30°, roll ±10°) but not separate. While hitched its callbacks
/// fill the tractor's machine slots and the tractor is held to the towed machine's speed limit; parked, its
/// body is kinematic so it stays where it was left.
/// </summary>
public class IJointAble : vo_Trailler
{
    public bool isAttached;

    /// <summary>The implement's own hitch point (the drawbar eye).</summary>
    public Transform? attachmentPoint;

    /// <summary>The towing vehicle's points, nearest the hook first; filled at contact.</summary>
    public AttachmentPoint[]? OthervehicleAttachmentPoint;

    /// <summary>Parking stand, shown while unhitched.</summary>
    public GameObject? Stand;

    private ConfigurableJoint? _joint;

    /// <summary>The implement's hitch trigger.</summary>
    public Collider? _Hukcolider;

    private IMachineActions? actions;

    /// <summary>Handed to the vehicle's storage slot (no towed machine shows storage yet).</summary>
    protected GameManager.CommonDelgate? StorageAmountDelegate;

    /// <summary>Handed to the vehicle's task slot: the implement's work toggle.</summary>
    protected GameManager.boolReturnDelatage? TaskDelgate;

    public bool isTask;

    public AudioSource? AttachShound;

    private bool stuck;

    /// <summary>The hook that touched the trigger last (so a detach can ignore it until it has gone).</summary>
    private Collider? _hook;

    private HookMemory _justLeft;

    private vo_VehicleController? _cappedVehicle;
    private float _vehicleTopSpeed;
    private float _atCapFor;
    private bool _capNoted;

    /// <summary>On a joint to some body that the hitch did not make.</summary>
    private bool JoinedElsewhere =>
        _joint is null && GetComponent<ConfigurableJoint>() is { } j && Alive(j) && j.connectedBody is { } other && Alive(other);

    /// <summary>The joint while hitched (for tools and tests).</summary>
    public ConfigurableJoint? Joint => _joint;

    /// <summary>Pitch and yaw and roll limits of the hitch, degrees.</summary>
    public const float PitchLimit = 30f, YawLimit = 90f, RollLimit = 10f;

    /// <summary>Below this speed (m/s) for a second while the tractor pulls, the implement counts as stuck.</summary>
    public const float StuckSpeed = 0.5f;

    /// <summary>The chassis' start-up takes the body (every towed machine, the disk harrow included), then the hitch trigger is armed.</summary>
    protected override void Start()
    {
        base.Start();
        CoroutineHandler.DoDelay(3f, ActiveCollider);
    }

    private Rigidbody? rb => m_rigidBody;

    /// <summary>Contact handler of the hitch trigger: a tractor's hook hitches this implement.</summary>
    public void Receiver(Collider col)
    {
        // Already hitched, or towed by a vehicle some other way: a second contact changes nothing.
        if (col is null || col.tag != "Huk" || isAttached || Attacher is not null || JoinedElsewhere || _justLeft.Blocks(col))
            return;
        var points = AttachmentPoint.Collect(col);
        if (points is null || !HitchRules.TryClaim(points, this))
            return;
        if (_Hukcolider is not null)
            _Hukcolider.enabled = false;
        OthervehicleAttachmentPoint = points;
        _hook = col;
        Attach();
    }

    public virtual void Attach()
    {
        var points = OthervehicleAttachmentPoint;
        if (points is null || points.Length < 2 || points[0].attamentPoint is not { } pin)
            return;
        if (Stand is not null)
            Stand.SetActive(false);
        // Translation only: the drawbar eye onto the tow pin.
        m_rigidBody ??= GetComponent<Rigidbody>();
        if (attachmentPoint is not null)
        {
            var to = transform.position - (attachmentPoint.position - pin.position);
            // Through the body, so the physics pose moves at once and the joint is made at the pin.
            if (rb is not null)
                rb.position = to;
            else
                transform.position = to;
        }
        // Dynamic before the joint holds it: a kinematic implement on the joint would anchor the tractor.
        if (rb is not null)
        {
            rb.isKinematic = false;
            rb.constraints = RigidbodyConstraints.None;
        }
        _joint ??= gameObject.AddComponent<ConfigurableJoint>();
        isAttached = true;
        AttachShound?.Play();
        _joint.connectedBody = points[0].connnetedBody;
        Configure(_joint, pin);
        points[1].isAttached = true;
        CoroutineHandler.DoDelay(0.5f, () =>
        {
            if (isAttached && rb is not null && Alive(rb))
                rb.isKinematic = false;
        });
        Attacher = points[1].GetComponent<IVehicleInput>();
        actions = points[1].GetComponent<IMachineActions>();
        if (actions is not null)
        {
            actions.Deattaching = Detach;
            actions.TaskCheckDelegate = TaskDelgate;
            actions.StorageAmountDelegate = StorageAmountDelegate;
        }
        CapVehicle(points[1].GetComponent<vo_VehicleController>());
        HitchRules.RefreshHud(attached: true);
    }

    /// <summary>
    /// After the towing vehicle was set down somewhere else (a reset): the machine follows at once, straight
    /// behind with its eye on the pin and at rest, instead of being yanked there by the joint.
    /// </summary>
    public void FollowVehicle()
    {
        if (!isAttached || OthervehicleAttachmentPoint is not { Length: >= 2 } points || points[0].attamentPoint is not { } pin)
            return;
        var yaw = points[1].transform.eulerAngles.Y;
        var turn = Rotation.Euler(0f, yaw, 0f);
        var eye = attachmentPoint is not null ? transform.InverseTransformPoint(attachmentPoint.position) : Vector3.Zero;
        var at = pin.position - Vector3.Transform(eye, turn);
        transform.SetPositionAndRotation(at, turn);
        if (rb is not null)
        {
            rb.position = at;
            rb.rotation = turn;
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
    }

    private void Configure(ConfigurableJoint j, Transform pin)
    {
        // The joint joins the drawbar eye to the tow pin itself, so the implement swings about the pin and
        // the two meet even if the body's pose lags the move by a step.
        j.anchor = attachmentPoint is not null ? transform.InverseTransformPoint(attachmentPoint.position) : Vector3.Zero;
        if (j.connectedBody is { } partner)
        {
            j.autoConfigureConnectedAnchor = false;
            j.connectedAnchor = partner.transform.InverseTransformPoint(pin.position);
        }
        else
        {
            j.autoConfigureConnectedAnchor = true;
        }
        j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
        // The hitched pair is kept out of each other's contacts: the drawbar overlaps the tractor's rear.
        j.enableCollision = false;
        j.angularZLimit = new JointLimit(RollLimit);
        j.angularYLimit = new JointLimit(YawLimit);
        j.lowAngularXLimit = new JointLimit(-PitchLimit);
        j.highAngularXLimit = new JointLimit(PitchLimit);
        j.angularXMotion = j.angularYMotion = j.angularZMotion = ConfigurableJointMotion.Limited;
    }

    public void Detach()
    {
        if (_joint is not null)
        {
            DestroyImmediate(_joint);
            _joint = null;
        }
        if (Stand is not null)
            Stand.SetActive(true);
        AttachShound?.Play();
        isAttached = false;
        var points = OthervehicleAttachmentPoint;
        if (points is { Length: >= 2 })
            points[1].isAttached = false;
        HitchRules.Release(points, this);
        _justLeft.Remember(_hook);
        CoroutineHandler.DoDelay(2f, ActiveCollider);
        if (actions is not null)
        {
            actions.Deattaching = null;
            actions.TaskCheckDelegate = null;
            actions.AIDelegate = null;
            actions.StorageAmountDelegate = null;
        }
        actions = null;
        Attacher = null;
        isTask = false;
        ReleaseVehicle();
        if (rb is not null && !rb.isKinematic)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        HitchRules.RefreshHud(attached: false);
    }

    /// <summary>Parks the implement where it stands (unless hitched again) and arms its hitch trigger.</summary>
    protected void ActiveCollider()
    {
        if (!Alive(this))
            return;
        // A chassis that some vehicle drives or holds without the hitch (a test rig, a bench) is not parked.
        if (!isAttached && Attacher is null && !JoinedElsewhere && rb is not null)
            rb.isKinematic = true;
        if (_Hukcolider is not null)
            _Hukcolider.enabled = true;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        _justLeft.Update(attachmentPoint);
        if (!isAttached || Attacher is not { } tractor || rb is null)
            return;
        NoteCap(tractor);
        // The rescue: an implement that stays nearly still for a second while the tractor pulls gets a push.
        if (tractor.throttleInput == 0f || rb.velocity.Length() > StuckSpeed)
            return;
        if (!IsInvoking(StuckTest))
            Invoke(StuckTest, 1f);
        if (stuck)
        {
            rb.velocity = transform.forward * StuckSpeed;
            stuck = false;
            Rescues++;
        }
    }

    private void StuckTest()
    {
        if (isAttached && Attacher is { } tractor && tractor.throttleInput != 0f && rb is not null && rb.velocity.Length() <= StuckSpeed)
            stuck = true;
    }

    /// <summary>True after the stuck test fired and before the push (for tests).</summary>
    public bool IsStuck => stuck;

    /// <summary>Pushes the rescue has given since the machine was made.</summary>
    public int Rescues { get; private set; }

    /// <summary>Holds the towing vehicle to this machine's limit, so the two never fight through the joint.</summary>
    private void CapVehicle(vo_VehicleController? vehicle)
    {
        ReleaseVehicle();
        if (vehicle is null)
            return;
        _cappedVehicle = vehicle;
        _vehicleTopSpeed = vehicle.maxSpeed;
        vehicle.maxSpeed = MathF.Min(vehicle.maxSpeed, Speed);
        _atCapFor = 0f;
        _capNoted = false;
    }

    private void ReleaseVehicle()
    {
        if (_cappedVehicle is not null && Alive(_cappedVehicle))
            _cappedVehicle.maxSpeed = _vehicleTopSpeed;
        _cappedVehicle = null;
    }

    /// <summary>A notice when the towing limit is what holds the player back.</summary>
    private void NoteCap(IVehicleInput tractor)
    {
        if (_capNoted || _cappedVehicle is null)
            return;
        // Full throttle at the limit for two seconds: the player wants more than the hitch allows.
        var pressing = tractor.throttleInput > 0.9f && tractor.speed >= _cappedVehicle.maxSpeed - 0.3f && _vehicleTopSpeed > Speed;
        _atCapFor = pressing ? _atCapFor + Time.fixedDeltaTime : 0f;
        if (_atCapFor >= 2f)
        {
            _capNoted = true;
            Notification.Note(string.Format(HitchRules.CapNotice, Speed * 3.6f, HitchRules.DisplayName(this)));
        }
    }

    protected override void OnDestroy()
    {
        ReleaseVehicle();
        HitchRules.Release(OthervehicleAttachmentPoint, this);
    }
}
