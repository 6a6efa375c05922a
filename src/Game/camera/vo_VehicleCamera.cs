using System.Numerics;
using Furrow.Engine;
using EngineRotation = Furrow.Engine.Rotation;

namespace Furrow.Game;

/// <summary>
/// The gameplay camera rig. After all frame updates it follows <see cref="target"/> from behind with a
/// lag in yaw and height, swings to the front while the vehicle reverses, and after
/// <see cref="RotateCam"/> orbits the vehicle for good. The views come from the target's
/// <see cref="CameraViews"/>; <see cref="ChangeCameraView"/> walks through them.
/// </summary>
public partial class vo_VehicleCamera : Behaviour
{
    /// <summary>Speed (m/s) past which the yaw offset flips; inside -1..1 it keeps its side.</summary>
    private const float SwingSpeed = 1f;

    /// <summary>Orbit rate after level completion, degrees per second.</summary>
    private const float OrbitRate = 50f;

    /// <summary>The followed vehicle.</summary>
    public Transform? target;

    /// <summary>Yaw offset added to the vehicle's yaw: 0 behind it, 180 in front of it (degrees).</summary>
    private float Rotation;

    /// <summary>A part of the rig (normally the object carrying the camera) that each view tilts.</summary>
    public GameObject? pivot;

    /// <summary>Horizontal distance behind the target, metres.</summary>
    public float distance = 10f;

    /// <summary>Height above the target's origin, metres.</summary>
    public float height = 5f;

    /// <summary>Upper limit of the manual height offset, metres.</summary>
    public float MaxHeight = 12f;

    /// <summary>Yaw follow rate, 1/s.</summary>
    public float rotationDamping = 3f;

    /// <summary>Height follow rate, 1/s.</summary>
    public float heightDamping = 2f;

    /// <summary>The current target's views.</summary>
    public CamConfig[] cam = Array.Empty<CamConfig>();

    /// <summary>Manual height offset of <see cref="ManualOrbit"/>, metres, within height..MaxHeight.</summary>
    public float tempheight;

    /// <summary>Manual yaw offset of <see cref="ManualOrbit"/>, degrees.</summary>
    public float tempRotation;

    /// <summary>Index of the current view; -1 before the first one is chosen.</summary>
    private int _viewCounter = -1;

    /// <summary>Double-tap timer of <see cref="ResetPosition"/>, seconds; each press adds 1.</summary>
    public float tapGap;

    /// <summary>Orbit mode (level completed); nothing switches it off.</summary>
    public bool isRotate;

    /// <summary>
    /// Swing round to the vehicle's front while it reverses. Read from the player's setting when the rig is
    /// first enabled (<see cref="PlaySettings.CameraReverseSwing"/>).
    /// </summary>
    public bool reverseSwing = true;

    /// <summary>Metres ahead of the target that the current view looks at (<see cref="CamConfig.lookAhead"/>).</summary>
    public float lookAhead;

    /// <summary>The target's drivable vehicle, read for its signed speed.</summary>
    private IVehicleInput? _Controller;

    private bool _enabledOnce;

    /// <summary>Same as <see cref="isRotate"/>.</summary>
    public bool isRotating
    {
        get => isRotate;
        set => isRotate = value;
    }

    protected override void OnEnable()
    {
        if (_enabledOnce)
            return;
        _enabledOnce = true;
        reverseSwing = PlaySettings.CameraReverseSwing;
        tempheight = height;
        if (!Alive(target))
            return;
        if (target!.GetComponent<CameraViews>() is not null)
            ChangeCameraView();
        _Controller = target.GetComponent<IVehicleInput>();
    }

    /// <summary>Follows a new vehicle. With two or more views it starts at view 1, with one at view 0.</summary>
    public void changeTarget(Transform? Traget)
    {
        if (!Alive(Traget))
            return;
        _viewCounter = 0;
        target = Traget;
        if (Traget!.GetComponent<CameraViews>() is not null)
            ChangeCameraView();
        _Controller = Traget.GetComponent<IVehicleInput>();
    }

    /// <summary>Selects the target's next view (wrapping to the first) and places the rig there at once.</summary>
    public void ChangeCameraView()
    {
        if (!Alive(target))
            return;
        var views = target!.GetComponent<CameraViews>();
        if (views is null || views.CamViews is not { Length: > 0 })
            return;
        cam = views.CamViews;
        if (_viewCounter < cam.Length - 1)
            _viewCounter++;
        else
            _viewCounter = 0;

        var view = cam[_viewCounter];
        if (view is null)
            return;
        distance = view.distance;
        height = view.height;
        rotationDamping = view.rotationDamping;
        heightDamping = view.heightDamping;
        lookAhead = view.lookAhead;
        if (Alive(pivot))
            pivot!.transform.localRotation = EngineRotation.Euler(view.pivotRotation);

        var targetPosition = target.position;
        Place(targetPosition, transform.eulerAngles.Y, targetPosition.Y + height);

        transform.SetParent(view.isChild ? target : null, true);
        AudioController.instance?.PlayOnButtonClick();
    }

    /// <summary>Switches to orbiting the vehicle, for the rest of the scene.</summary>
    public void RotateCam() => isRotate = true;

    /// <summary>A second press within 0.5 s of the first clears the manual offsets.</summary>
    public void ResetPosition()
    {
        tapGap += 1f;
        if (tapGap >= 1.5f)
        {
            tapGap = 0f;
            tempheight = height;
            tempRotation = 0f;
        }
    }

    /// <summary>
    /// Places the rig from the manual offsets, steered by the axes "Horizontal1" (3 degrees of yaw per
    /// unit) and "Vertical1" (metres of height). The frame cycle does not call this: a look-around
    /// control may, once per frame after the follow.
    /// </summary>
    public void ManualOrbit()
    {
        if (!Alive(target))
            return;
        var turn = Input.GetAxis("Horizontal1");
        if (turn != 0f)
            tempRotation += 3f * turn;
        var lift = Input.GetAxis("Vertical1");
        if (lift != 0f)
            tempheight = Mathf.Clamp(tempheight + lift, height, MaxHeight);
        var targetPosition = target!.position;
        Place(targetPosition, target.eulerAngles.Y + tempRotation, targetPosition.Y + tempheight);
    }

    protected override void Update()
    {
        if (tapGap > 0f)
            tapGap -= Time.deltaTime;
    }

    // Runs after every Update so the vehicle has already moved this frame.
    protected override void LateUpdate()
    {
        if (isRotate)
            Orbit();
        else
            Follow();
    }

    private void Follow()
    {
        if (!Alive(target))
            return;

        var speed = ControllerSpeed();
        if (!reverseSwing)
            Rotation = 0f;
        else if (Rotation == 0f && speed < -SwingSpeed)
            Rotation = 180f;
        else if (Rotation == 180f && speed > SwingSpeed)
            Rotation = 0f;

        var targetPosition = target!.position;
        var wantedYaw = target.eulerAngles.Y + Rotation;
        var wantedHeight = targetPosition.Y + height;

        var dt = Time.deltaTime;
        var current = transform.position;
        // LerpAngle takes the shorter arc and caps the fraction at 1.
        var yaw = Mathf.LerpAngle(transform.eulerAngles.Y, wantedYaw, rotationDamping * dt);
        var y = Mathf.Lerp(current.Y, wantedHeight, heightDamping * dt);
        Place(targetPosition, yaw, y);
    }

    private void Orbit()
    {
        if (!Alive(target))
            return;
        var targetPosition = target!.position;
        transform.LookAt(targetPosition);
        transform.RotateAround(targetPosition, Vector3.UnitY, OrbitRate * Time.deltaTime);
    }

    /// <summary>
    /// Puts the rig <see cref="distance"/> behind <paramref name="targetPosition"/> along <paramref name="yaw"/>,
    /// at world height <paramref name="y"/>, looking at the point <see cref="lookAhead"/> metres ahead of it.
    /// </summary>
    private void Place(Vector3 targetPosition, float yaw, float y)
    {
        var heading = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad));
        var position = targetPosition - heading * distance;
        position.Y = y;
        transform.position = position;
        transform.LookAt(targetPosition + heading * lookAhead);
    }

    /// <summary>The target's signed speed, m/s; 0 without a live drivable vehicle (never swings).</summary>
    private float ControllerSpeed()
    {
        if (_Controller is null || _Controller is EngineObject { IsAlive: false })
            return 0f;
        return _Controller.speed;
    }
}
