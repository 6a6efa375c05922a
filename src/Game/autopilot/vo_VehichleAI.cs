using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The field autopilot: lays a serpentine path over the field it was offered (<see cref="WPManager"/>),
/// switches the machine's work on and drives the path by writing the vehicle's inputs every fixed step:
/// half throttle, steering at the next waypoint, a timed turning manoeuvre with the work off at the end of
/// every row. It holds the machine while anything on the "Hurdles" layer is in its sensor volume, stops at
/// the end of the path, and hands the machine back when the player steers or presses the button again.
/// </summary>
public partial class vo_VehichleAI : Behaviour
{
    public enum AIStatus
    {
        AI = 0,
        Player = 1,
    }

    public enum AITurns
    {
        /// <summary>Reverse turn: forward, back, forward onto the next row.</summary>
        One = 0,

        /// <summary>Loop turn: swing out away from the next row, then round onto it.</summary>
        Two = 1,
    }

    /// <summary>Name of the layer whose objects hold the autopilot when they are in its sensor volume.</summary>
    public const string HurdlesLayer = "Hurdles";

    /// <summary>Axis level above which the player's steering or pedal takes the machine back.</summary>
    public const float TakeOverThreshold = 0.1f;

    /// <summary>Notice shown when a full grain tank keeps the autopilot from starting.</summary>
    public const string TankFullNotice = "The grain tank is full: empty it into a trailer before the autopilot can drive.";

    public AIStatus vehicleStats = AIStatus.Player;

    /// <summary>Arrival radius at a waypoint, metres.</summary>
    public float waypointMaxDistance = 2f;

    /// <summary>Row spacing handed to the path, metres.</summary>
    public int gap = 4;

    private IVehicleInput? controller;
    private float steerInput;
    private float accelInput;
    private float brakeInput;
    private float handbrakeInput;
    private WPManager? wpManager;
    private Vector3 target;
    private Transform[] wayPoints = Array.Empty<Transform>();
    private int currentWayPoint = 1;

    /// <summary>The field's area object, set by the machine when it offers the autopilot.</summary>
    public Transform? MeshTransfrom;

    private bool isReversing;
    private bool isBrake;
    private bool isTurn;
#pragma warning disable IDE0052 // kept up to date for a debugger's eye: the distance to the target when it was chosen
    private float maxdistance;
#pragma warning restore IDE0052
    private float SteerInverse = 1f;

    /// <summary>Something on the "Hurdles" layer is in the sensor volume.</summary>
    public bool isPaused;

    /// <summary>Which turning manoeuvre ends every row.</summary>
    public AITurns aITurn;

    public bool isTractor = true;
    private Rigidbody? m_rigidbody;
    private IMachineActions? actions;

    /// <summary>Width the machine works (its header), metres; the path's outer rows lie half of it inside the field.</summary>
    public float workWidth;

    /// <summary>The obstacles now in the sensor volume: the machine waits until the last has left.</summary>
    private readonly HashSet<Collider> _hurdles = new();

    /// <summary>Steering a turn holds (full lock or straight) instead of steering at the target; none outside turns.</summary>
    private float? _steerOverride;

    /// <summary>The player's own input component: its axes are the controls that take the machine back.</summary>
    private vo_VehicleInput? _playerInput;

    /// <summary>The player's controls have been idle since the autopilot started.</summary>
    private bool _playerLetGo;

    /// <summary>The running turning manoeuvre, cancelled by a stop.</summary>
    private Coroutine? _turn;

    /// <summary>True while the autopilot drives.</summary>
    public bool IsDriving => vehicleStats == AIStatus.AI;

    /// <summary>The current path's waypoints (empty while idle).</summary>
    internal IReadOnlyList<Transform> WayPoints => wayPoints;

    internal int CurrentWayPoint => currentWayPoint;

    internal bool IsTurning => isTurn;

    internal Vector3 Target => target;

    protected override void OnEnable()
    {
        wpManager ??= FindObjectOfType<WPManager>();
        controller ??= GetComponent<IVehicleInput>();
        m_rigidbody ??= GetComponent<Rigidbody>();
        actions ??= GetComponent<IMachineActions>();
        _playerInput ??= GetComponent<vo_VehicleInput>();
    }

    public void StartAI()
    {
        OnEnable();
        // A second start while driving would lay a second path over the first.
        if (vehicleStats == AIStatus.AI)
            return;
        var harvester = GetComponent<HarvesterController>();
        if (harvester is not null && harvester.isFilled)
        {
            Notification.Note(TankFullNotice);
            return;
        }
        if (controller is null || wpManager is null || MeshTransfrom is null || !MeshTransfrom.gameObject.IsAlive)
            return;
        controller.IsAIActive = true;
        isPaused = _hurdles.Count > 0;
        SteerInverse = 1f;
        if (workWidth > 0f)
            wpManager.workWidth = workWidth;
        wayPoints = wpManager.GenerateWaypoints(gap, MeshTransfrom, transform);
        currentWayPoint = Math.Clamp(currentWayPoint, 0, wayPoints.Length - 1);
        SetTarget(wayPoints[currentWayPoint].position);
        vehicleStats = AIStatus.AI;
        _playerLetGo = false;
        if (actions is not null)
            actions.AIDelegate = StopAI;
        GameManager.instance?.CheckDelegateValues();
        WorkOn();
        // The level's event stream tells when the autopilot takes and hands back the machine.
        GameManager.RaiseLevelEvent("autopilot on");
    }

    public void StopAI()
    {
        isBrake = true;
        CancelInvoke(ResetInputs);
        Invoke(ResetInputs, 1f);
        vehicleStats = AIStatus.Player;
        // A turn cut short must not switch the work back on under the player.
        if (_turn is not null)
        {
            StopCoroutine(_turn);
            _turn = null;
        }
        isTurn = false;
        isReversing = false;
        _steerOverride = null;
        if (wayPoints.Length > 0 && wayPoints[0] is { IsAlive: true } first && first.parent is { } parent)
            Destroy(parent.gameObject);
        wayPoints = Array.Empty<Transform>();
        isPaused = false;
        currentWayPoint = 0;
        if (controller is not null)
            controller.IsAIActive = false;
        if (actions is not null)
            actions.AIDelegate = StartAI;
        GameManager.instance?.CheckDelegateValues();
        WorkOff();
        GameManager.RaiseLevelEvent("autopilot off");
    }

    private void ResetInputs()
    {
        isBrake = false;
        steerInput = accelInput = brakeInput = handbrakeInput = 0f;
        SendInputs();
    }

    protected override void FixedUpdate()
    {
        if (vehicleStats == AIStatus.Player || controller is null)
            return;
        // A dry tank stops the machine: the autopilot hands it back rather than hold a throttle that moves nothing.
        if (PlayerTakesOver() || controller.isFuelEnded)
        {
            StopAI();
            return;
        }
        Movement();
        SendInputs();
    }

    /// <summary>
    /// The player steering or pressing a pedal takes the machine back. Controls already held when the
    /// autopilot started (the pedal that drove the machine onto the field) count only once let go.
    /// </summary>
    private bool PlayerTakesOver()
    {
        var input = _playerInput;
        var active = MathF.Abs(InputController.AxisInput(input?.steerAxis ?? "Horizontal")) > TakeOverThreshold
            || MathF.Abs(InputController.AxisInput(input?.throttleAndBrakeAxis ?? "Vertical")) > TakeOverThreshold;
        if (!active)
            _playerLetGo = true;
        return active && _playerLetGo;
    }

    private void SendInputs()
    {
        if (controller is null || controller is EngineObject { IsAlive: false })
            return;
        controller.throttleInput = accelInput;
        controller.steerInput = steerInput;
        controller.brakeInput = brakeInput;
        controller.handbrakeInput = handbrakeInput;
    }

    private void Movement()
    {
        var position = transform.position;
        var dist = Vector3.Distance(position, target);
        var last = wayPoints.Length - 1;
        if (dist < waypointMaxDistance)
        {
            if (currentWayPoint < last && !isTurn)
            {
                currentWayPoint++;
                SetTarget(wayPoints[currentWayPoint].position);
                if (currentWayPoint % 2 == 0)
                {
                    isBrake = true;
                    isTurn = true;
                    _turn = StartTurn(currentWayPoint);
                }
            }
            else if (currentWayPoint == last && !isTurn && vehicleStats == AIStatus.AI)
            {
                // The target was the last waypoint itself: the whole path has been driven.
                Hold();
                Steer(position);
                SendInputs();
                StopAI();
                return;
            }
        }
        if (isBrake || isPaused)
            Hold();
        else
        {
            accelInput = isReversing ? -0.5f : 0.5f;
            brakeInput = 0f;
            handbrakeInput = 0f;
        }
        Steer(position);
    }

    private void Hold()
    {
        accelInput = 0f;
        brakeInput = 1f;
        handbrakeInput = 1f;
        if (m_rigidbody is not null)
            m_rigidbody.velocity = Vector3.Zero;
    }

    private void Steer(Vector3 position)
    {
        if (_steerOverride is { } held)
        {
            steerInput = held;
            return;
        }
        var aim = new Vector3(target.X, position.Y, target.Z);
        steerInput = SteerFor(transform.InverseTransformPoint(aim), controller!.speed);
        if (SteerInverse == 0f)
            steerInput = 0f;
    }

    /// <summary>
    /// Steering at a target at <paramref name="local"/> in the machine's own space (x right, z forward): full
    /// lock from 10° off the nose, flipped while rolling backwards (<paramref name="speed"/> below 0, m/s).
    /// </summary>
    internal static float SteerFor(Vector3 local, float speed)
    {
        var angle = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        var sign = speed >= 0f ? 1f : -1f;
        return Math.Clamp(angle / 10f, -1f, 1f) * sign;
    }

    private void SetTarget(Vector3 point)
    {
        target = new Vector3(point.X, transform.position.Y, point.Z);
        maxdistance = Vector3.Distance(transform.position, target);
    }

    /// <summary>Switches the machine's work on: one toggle, or two if the first switched it off.</summary>
    private void WorkOn()
    {
        var toggle = actions?.TaskCheckDelegate;
        if (toggle is not null && !toggle())
            toggle();
    }

    private void WorkOff()
    {
        var toggle = actions?.TaskCheckDelegate;
        if (toggle is not null && toggle())
            toggle();
    }

    /// <summary>Obstacle sensor, enter: an object on the "Hurdles" layer holds the machine.</summary>
    public void CollisionEnter(Collider collision)
    {
        if (!IsHurdle(collision))
            return;
        _hurdles.Add(collision);
        isPaused = true;
    }

    /// <summary>Obstacle sensor, leave: the machine drives on once the last obstacle has left.</summary>
    public void CollisionExit(Collider collision)
    {
        // A destroyed obstacle leaves too, though its layer can no longer be read.
        if (!_hurdles.Remove(collision) && !IsHurdle(collision))
            return;
        _hurdles.RemoveWhere(c => !c.IsAlive || !c.enabled || !c.gameObject.activeInHierarchy);
        isPaused = _hurdles.Count > 0;
    }

    /// <summary>
    /// The collider belongs to an obstacle: its object or one of its ancestors up to the root is on the
    /// "Hurdles" layer (the farm's animals stand under the world's object, the machines are roots).
    /// </summary>
    private static bool IsHurdle(Collider collision)
    {
        var layer = LayerMask.NameToLayer(HurdlesLayer);
        if (layer < 0 || !collision.IsAlive)
            return false;
        for (var t = collision.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.layer == layer)
                return true;
        }
        return false;
    }
}
